/*
 * Checks single tweens, and a few sequences, as the host steps them: start values, delays, loops,
 * pausing, ending early, errors and allocation. A tween made by the X helper drives the shared
 * field _x, the host advances in 0.1 s frames, and the value is compared with the one due at that
 * time. Tweens run without a start call, and Tweens.System.Count shows whether ended ones have
 * been dropped.
 */
namespace Vesk.Platform.Tests.Tweening;

public class TweenTests : IDisposable
{
    private readonly HeadlessHost _host = new(fixedStep: 0.1f);
    private float _x;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Passes a getter, not a value: the start value is read when the tween starts, so a test may
    /// still set _x after calling this.
    /// </summary>
    private ValueTween<float> X(float to, float duration) => Tweens.To(() => _x, v => _x = v, to, duration);

    [Fact]
    public void A_tween_moves_from_the_value_it_finds_to_the_end_and_completes_once()
    {
        _x = 2f;
        int completions = 0;
        X(4f, 1f).OnComplete(() => completions++);
        _host.RunFrames(5);
        // Half of the way from 2 to 4. The second half ends the tween, and three further frames
        // must not complete it again.
        Assert.Equal(3f, _x, 5);
        _host.RunFrames(5);
        Assert.Equal((4f, 1), (_x, completions));
        _host.RunFrames(3);
        Assert.Equal(1, completions);
        Assert.Equal(0, Tweens.System.Count);
    }

    [Fact]
    public void The_start_value_is_read_when_the_delay_is_over()
    {
        ValueTween<float> t = X(10f, 1f).SetDelay(0.5f);
        _host.RunFrames(3);
        Assert.False(t.isStarted);
        _x = 5f; // changed during the delay
        // Two frames finish the 0.5 s delay and five cover half of the tween, so _x is 5 + (10 -
        // 5) * 0.5 = 7.5. A start value read at creation would give 5.
        _host.RunFrames(2 + 5);
        Assert.Equal(7.5f, _x, 4);
        Assert.Equal(5f, t.startValue);
    }

    /// <summary>
    /// At 1.2 s the second loop is 0.2 in: Restart gives 0.2, while Yoyo runs backwards and gives
    /// 0.8. The last loop's end does not count as a completed step, so three loops report 2.
    /// </summary>
    [Theory]
    [InlineData(LoopKind.Restart, 3, 1.5f, 0.5f, 1)]
    [InlineData(LoopKind.Yoyo, 3, 1.5f, 0.5f, 1)]
    [InlineData(LoopKind.Restart, 3, 1.2f, 0.2f, 1)]
    [InlineData(LoopKind.Yoyo, 3, 1.2f, 0.8f, 1)]
    [InlineData(LoopKind.Restart, 3, 3f, 1f, 2)]    // ends at the last loop's end
    [InlineData(LoopKind.Yoyo, 3, 3f, 1f, 2)]       // forward, back, forward
    [InlineData(LoopKind.Yoyo, 2, 2f, 0f, 1)]       // forward, back
    public void Loops_restart_or_swing(LoopKind kind, int loops, float atSeconds, float expected, int stepsCompleted)
    {
        _x = 0f;
        int steps = 0;
        X(1f, 1f).SetLoops(loops, kind).OnStepComplete(() => steps++);
        _host.RunSeconds(atSeconds);
        Assert.Equal(expected, _x, 4);
        Assert.Equal(stepsCompleted, steps);
    }

    [Fact]
    public void Scaled_tweens_stop_with_the_clock_and_unscaled_ones_go_on()
    {
        float y = 0f;
        X(1f, 1f);
        // Both tweens see the same five frames, but with the scale at 0 only the unscaled one
        // gathers time, 5 * 0.1 = 0.5.
        Tweens.To(() => y, v => y = v, 1f, 1f).SetUnscaled();
        Time.timeScale = 0f;
        _host.RunFrames(5);
        Assert.Equal((0f, 0.5f), (_x, MathF.Round(y, 4)));
    }

    [Fact]
    public void Kill_stops_without_callbacks_and_kill_with_completion_jumps_to_the_end()
    {
        _x = 0f;
        bool completed = false;
        ValueTween<float> t = X(1f, 1f).OnComplete(() => completed = true);
        _host.RunFrames(3);
        t.Kill();
        _host.RunFrames(10);
        Assert.Equal((0.3f, false), (MathF.Round(_x, 4), completed));

        float y = 0f;
        // No frame runs between creation and the check, so the jump to the end and the callback
        // must both happen inside the Kill call, even for a tween that has not started.
        Tweens.To(() => y, v => y = v, 1f, 1f).OnComplete(() => completed = true).Kill(complete: true);
        Assert.Equal((1f, true), (y, completed));
    }

    [Theory]
    [InlineData("update", "complete", 1f, 1)]
    [InlineData("update", "kill+complete", 1f, 1)]
    [InlineData("update", "kill", 0.3f, 0)]
    [InlineData("loop", "complete", 1f, 1)]        // the first loop's end: the whole tween ends there
    [InlineData("loop", "kill+complete", 1f, 1)]
    [InlineData("start", "complete", 1f, 1)]
    [InlineData("start", "kill", 0f, 0)]
    public void A_tween_ended_from_its_own_callback_ends_once(string callback, string action, float expected, int completions)
    {
        _x = 0f;
        int completed = 0, updatesAfter = 0;
        ValueTween<float>? t = null;
        // Called from inside the tween's own callbacks, so the tween ends while the system is
        // still stepping it. By then t has been assigned, as callbacks first run with the frames
        // below.
        void End()
        {
            if (action == "complete") t!.Complete();
            else t!.Kill(complete: action == "kill+complete");
        }
        // Three loops in the loop case, because the last loop's end raises no step callback; the
        // first end must have others after it.
        t = X(1f, 1f).SetLoops(callback == "loop" ? 3 : 1).OnComplete(() => completed++);
        // Counts update calls that arrive once the tween is no longer active; there must be none.
        t.OnUpdate(() => { if (!t.isActive) updatesAfter++; });
        // First true in frame 3, when _x is about 0.3, which is the value a plain kill leaves
        // behind. The limit lies between two frames' values, so rounding cannot shift the frame.
        if (callback == "update") t.OnUpdate(() => { if (_x > 0.25f) End(); });
        else if (callback == "loop") t.OnStepComplete(End);
        else t.OnStart(End);

        _host.RunFrames(15);

        Assert.Equal(expected, _x, 4);
        Assert.Equal(completions, completed);
        Assert.Equal(0, updatesAfter);
        Assert.False(t.isActive);
        Assert.Equal(0, Tweens.System.Count);
    }

    [Fact]
    public void A_sequence_completed_from_a_callback_of_one_of_its_steps_runs_every_later_step_once()
    {
        float a = 0, b = 0;
        var journal = new List<string>();
        Sequence? seq = null;
        // Completing the sequence from A's callback happens in the middle of the sequence's own
        // step. The remaining parts must run at once and in order, and the interrupted step must
        // not run them again. Twenty frames outlast the full 1.5 s, so a second run would show in
        // the journal.
        seq = Tweens.Sequence()
            .Append(Tweens.To(() => a, v => a = v, 1f, 0.5f).OnComplete(() => { journal.Add("a"); seq!.Complete(); }))
            .AppendCallback(() => journal.Add("callback"))
            .Append(Tweens.To(() => b, v => b = v, 1f, 1f).OnComplete(() => journal.Add("b")))
            .OnComplete(() => journal.Add("seq"));

        _host.RunFrames(20);

        Assert.Equal(["a", "callback", "b", "seq"], journal);
        Assert.Equal((1f, 1f), (a, b));
    }

    [Fact]
    public void Pause_holds_the_tween_and_complete_finishes_it_now()
    {
        _x = 0f;
        ValueTween<float> t = X(1f, 1f);
        _host.RunFrames(2);
        t.Pause();
        _host.RunFrames(5);
        Assert.Equal(0.2f, _x, 4);
        t.Play();
        // The five paused frames are not caught up: two frames before and two after the pause make
        // 0.4.
        _host.RunFrames(2);
        Assert.Equal(0.4f, _x, 4);
        t.Complete();
        Assert.Equal((1f, true), (_x, t.isComplete));
    }

    [Fact]
    public void A_tween_made_during_a_frame_first_moves_in_the_next_frame()
    {
        var maker = SceneObject.Create("maker").AddComponent<TweenMaker>();
        maker.Make = () => X(1f, 1f);
        _x = 0f;
        _host.RunFrames(1); // made in this frame's per-frame step
        Assert.Equal(0f, _x);
        _host.RunFrames(1);
        Assert.Equal(0.1f, _x, 5);
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_ends_quietly()
    {
        SceneObject box = SceneObject.Create("box");
        bool completed = false;
        // The object is destroyed with the tween about 0.3 s in. The tween must leave the system
        // without completing and without a warning about its missing target.
        box.transform.MoveTo(new Vec3(10, 0, 0), 1f).OnComplete(() => completed = true);
        _host.RunFrames(3);
        SceneObject.Destroy(box);
        _host.RunFrames(10);
        Assert.False(completed);
        Assert.Equal(0, Tweens.System.Count);
        Assert.Empty(_host.LogLines.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_throwing_setter_ends_its_tween_with_a_log_line_and_spares_the_others()
    {
        _x = 0f;
        // Made before the healthy tween, so an error that broke off the stepping would leave _x at
        // 0. The count of 1 at the end is the healthy tween, still half-way.
        Tweens.To(() => 0f, _ => throw new InvalidOperationException("target gone"), 1f, 1f);
        X(1f, 1f);
        _host.RunFrames(5);
        Assert.Equal(0.5f, _x, 4);
        Assert.Contains(_host.LogLines.Messages(LogLevel.Error), m => m.Contains("target gone"));
        Assert.Equal(1, Tweens.System.Count);
    }

    [Fact]
    public void Vector_and_colour_tweens_reach_their_ends_and_overshoot_with_back_eases()
    {
        var sr = SceneObject.Create("s").AddComponent<SpriteRenderer>();
        sr.color = new ColorF(1, 1, 1, 1);
        sr.ColorTo(new ColorF(0, 0.5f, 1, 0), 1f);
        sr.transform.ScaleTo(new Vec3(3, 3, 3), 1f).SetEase(Ease.OutBack);
        _host.RunFrames(5);
        Assert.Equal(0.5f, sr.color.r, 4);
        // The bound is 1 + 2 * 0.75 - 0.01 = 2.49. OutBack at 0.5 is about 1.0877, so the scale is
        // near 3.18, already beyond its target of 3.
        Assert.True(sr.transform.localScale.x > 1f + 2f * Easing.Evaluate(Ease.OutQuad, 0.5f) - 0.01f);
        _host.RunFrames(5);
        Assert.Equal(new ColorF(0, 0.5f, 1, 0), sr.color);
        Assert.Equal(new Vec3(3, 3, 3), sr.transform.localScale);
    }

    [Fact]
    public void Stepping_many_running_tweens_and_sequences_allocates_nothing()
    {
        var values = new float[500];
        for (int i = 0; i < values.Length; i++)
        {
            // Each closure needs its own index, since the loop variable is shared and would have
            // moved on by the time the lambdas run.
            int k = i;
            // Endless loops keep the tweens running throughout the measurement. The durations vary
            // from 0.3 to 0.7 s, so loop ends fall in different frames, and the varied eases bring
            // many curves into the measured steps.
            Tweens.To(() => values[k], v => values[k] = v, 1f, 0.3f + i % 5 * 0.1f).SetEase((Ease)(i % 31)).SetLoops(-1, LoopKind.Yoyo).OnUpdate(static () => { });
        }
        for (int i = 0; i < 50; i++)
        {
            var sr = SceneObject.Create($"fader{i}").AddComponent<SpriteRenderer>();
            Tweens.Sequence().Append(sr.FadeTo(0f, 0.3f)).AppendCallback(static () => { }).Join(sr.transform.MoveTo(Vec3.one, 0.2f)).Append(sr.FadeTo(1f, 0.3f)).SetLoops(-1);
        }
        _host.RunFrames(3); // warm up: every tween has started
        TweenSystem system = Tweens.System;
        // Calls the system's step directly, so the rest of the frame is not measured. A window
        // passes below 100 * 24 = 2400 bytes, too little for even one small object per step.
        Allocations.AssertNonePerStep(system.Step, 100, "stepping 550 tweens");
        // 500 tweens plus 50 sequences: the tweens inside a sequence are not counted separately.
        Assert.Equal(550, system.Count);
    }

    private sealed class TweenMaker : ScriptBehaviour
    {
        public Action? Make;
        /// <summary>
        /// Make is cleared after its call, so the tween is made in one frame only and not anew in
        /// each.
        /// </summary>
        protected internal override void OnUpdate() { Make?.Invoke(); Make = null; }
    }
}
