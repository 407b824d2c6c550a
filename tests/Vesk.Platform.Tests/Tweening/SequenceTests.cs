namespace Vesk.Platform.Tests.Tweening;

public class SequenceTests
{
    private readonly List<string> _journal = [];

    private ValueTween<float> Step(string name, Func<float> get, Action<float> set, float to, float duration) =>
        Tweens.To(get, set, to, duration)
            .OnStart(() => _journal.Add($"{name}.start"))
            .OnComplete(() => _journal.Add($"{name}.complete"));

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.25f)]
    [InlineData(10f)]   // one frame passes the whole sequence: callbacks still come in time order
    public void Callbacks_run_in_time_order_whatever_the_frame_length(float frameStep)
    {
        using var host = new HeadlessHost(fixedStep: frameStep);
        float a = 0, b = 0, c = 0;
        Sequence seq = Tweens.Sequence()
            .OnStart(() => _journal.Add("seq.start"))
            .OnComplete(() => _journal.Add("seq.complete"));
        seq.Append(Step("A", () => a, v => a = v, 1f, 0.8f))
           .AppendCallback(() => _journal.Add($"callback a={a}"))
           .Append(Step("B", () => b, v => b = v, 1f, 1f))
           .Join(Step("C", () => c, v => c = v, 1f, 0.5f))
           .InsertCallback(0.4f, () => _journal.Add("at0.4"));

        host.RunUntil(() => seq.isComplete, 5f);

        Assert.Equal(
            ["seq.start", "A.start", "at0.4", "A.complete", "callback a=1", "B.start", "C.start", "C.complete", "B.complete", "seq.complete"],
            _journal);
        Assert.Equal(1.8f, seq.duration, 5);
        Assert.Equal((1f, 1f, 1f), (a, b, c));
    }

    [Fact]
    public void A_fade_in_then_out_with_start_and_completion_callbacks()
    {
        // The level banner: when the sequence starts the panel goes to alpha 0 and shows; it fades in over 0.8 s
        // (quadratic ease-in); on completion a 1.2 s fade out runs, and its completion hides the panel.
        using var host = new HeadlessHost(fixedStep: 0.1f);
        float alpha = 0.7f;
        bool shown = false;
        Tweens.Sequence()
            .OnStart(() => { alpha = 0f; shown = true; })
            .Append(Tweens.To(() => alpha, v => alpha = v, 1f, 0.8f).SetEase(Ease.InQuad))
            .OnComplete(() => Tweens.To(() => alpha, v => alpha = v, 0f, 1.2f).SetEase(Ease.InQuad).OnComplete(() => shown = false));

        host.RunFrames(4);
        Assert.True(shown);
        Assert.Equal(0.25f, alpha, 4);          // from the 0 set by the start callback, not from 0.7
        host.RunFrames(4);
        Assert.Equal(1f, alpha);
        host.RunFrames(6);                      // the fade out is made in frame 8 and moves from frame 9 on
        Assert.Equal(1f - 0.25f, alpha, 4);
        Assert.True(shown);
        host.RunFrames(6);
        Assert.Equal((0f, false), (alpha, shown));
    }

    [Fact]
    public void Insert_places_a_tween_at_a_time_and_loops_restart_every_part()
    {
        using var host = new HeadlessHost(fixedStep: 0.1f);
        float a = 0, b = 0;
        int loops = 0;
        Sequence seq = Tweens.Sequence()
            .Append(Tweens.To(() => a, v => a = v, 1f, 1f))
            .Insert(0.5f, Tweens.To(() => b, v => b = v, 2f, 1f))
            .AppendCallback(() => loops++)
            .SetLoops(2);
        Assert.Equal(1.5f, seq.duration, 5);

        host.RunFrames(7);
        Assert.Equal((0.7f, 0.4f), (MathF.Round(a, 4), MathF.Round(b, 4)));
        host.RunFrames(8 + 2);                  // into the second loop by 0.2 s
        Assert.Equal(1, loops);
        Assert.Equal(0.2f, a, 4);
        Assert.Equal(0f, b, 4);                 // not yet restarted: it starts at 0.5 s into the loop
        host.RunUntil(() => seq.isComplete, 5f);
        Assert.Equal((1f, 2f, 2), (a, b, loops));
    }

    [Fact]
    public void A_tween_can_join_only_one_new_sequence()
    {
        using var host = new HeadlessHost();
        float x = 0;
        ValueTween<float> t = Tweens.To(() => x, v => x = v, 1f, 1f);
        Tweens.Sequence().Append(t);
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(t));
        Assert.Throws<InvalidOperationException>(() => t.SetDelay(1f));
    }
}
