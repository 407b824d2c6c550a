/*
 * Drives a headless host frame by frame and compares what the engine did with an exact expected
 * result. Small behaviours append entries to the static Journal from their hooks, so one list
 * shows the interleaving across objects; the constructor empties it because it outlives the test
 * instance. The time and input tests read the static Time and Input state instead, which the
 * frames advance. Objects and scripted input must be in place before the RunFrames call that is to
 * see them.
 */
using System.Collections;
using Vesk.Platform;

namespace Vesk.Platform.Tests.Scene;

/// <summary>The steps of one frame in their order, run order between classes, time, input edges and quitting.</summary>
public class FrameOrderTests : IDisposable
{
    private static readonly List<string> Journal = [];
    private readonly HeadlessHost _host = new(fixedStep: 0.05f);

    public FrameOrderTests() => Journal.Clear();
    public void Dispose() => _host.Dispose();

    [RunOrder(100)] public sealed class Late : Stepper;
    [RunOrder(-100)] public sealed class Early : Stepper;
    public sealed class Middle : Stepper;

    public abstract class Stepper : ScriptBehaviour
    {
        protected internal override void OnUpdate() => Journal.Add($"{name}.update");
        protected internal override void OnAfterUpdate() => Journal.Add($"{name}.after");
        protected internal override void OnQuit() => Journal.Add($"{name}.quit");
    }

    [Fact]
    public void Steps_follow_the_run_order_then_the_order_of_registration()
    {
        // Created as L, M1, E, M2 but run as E (-100), M1 and M2 (no attribute), then L (100); the
        // two Middle objects keep their creation order. All updates finish before the first
        // after-update step.
        SceneObject.Create("L").AddComponent<Late>();
        SceneObject.Create("M1").AddComponent<Middle>();
        SceneObject.Create("E").AddComponent<Early>();
        SceneObject.Create("M2").AddComponent<Middle>();
        _host.RunFrames(1);
        Assert.Equal(["E.update", "M1.update", "M2.update", "L.update", "E.after", "M1.after", "M2.after", "L.after"], Journal);
    }

    public sealed class FrameProbe : ScriptBehaviour
    {
        public SceneObject? Doomed;
        protected internal override void OnStart() => Journal.Add("start");

        protected internal override void OnUpdate()
        {
            if (Time.frameCount != 1) return;
            Journal.Add("update");
            StartTask(Routine());
            SynchronizationContext.Current!.Post(_ => Journal.Add("posted"), null);
            // This only schedules the teardown: "destroyed" is journalled after this frame's
            // "after@1".
            SceneObject.Destroy(Doomed);
        }

        private static IEnumerator Routine() { yield return null; Journal.Add("task"); }
        protected internal override void OnAfterUpdate() { if (Time.frameCount <= 2) Journal.Add($"after@{Time.frameCount}"); }
    }

    public sealed class DestroyProbe : ScriptBehaviour
    {
        protected internal override void OnDestroy() => Journal.Add("destroyed");
    }

    [Fact]
    public void One_frame_runs_start_update_tasks_posted_work_after_steps_then_teardown()
    {
        var probe = SceneObject.Create("Probe").AddComponent<FrameProbe>();
        probe.Doomed = SceneObject.Create("Doomed");
        probe.Doomed.AddComponent<DestroyProbe>();
        _host.RunFrames(2);
        // The task's first step runs inside the start call; it resumes in the next frame's task step.
        Assert.Equal(["start", "update", "posted", "after@1", "destroyed", "task", "after@2"], Journal);
    }

    [Fact]
    public void Time_caps_the_real_step_scales_it_and_counts_frames()
    {
        Time.timeScale = 0.5f;
        // Calls the engine directly with a real step of 0.5 s: the unscaled step is capped at 0.1,
        // the scale of 0.5 makes the game step 0.05, and realtimeSinceStartup keeps the full 0.5.
        _host.Engine.RunFrame(0.5, new InputFrame());          // a long stall
        Assert.Equal(0.1f, Time.unscaledDeltaTime, 5);
        Assert.Equal(0.05f, Time.deltaTime, 5);
        Assert.Equal(0.5f, Time.realtimeSinceStartup, 5);
        _host.RunFrames(2);                                     // 0.05 s each
        Assert.Equal(3, Time.frameCount);
        // The first frame gave 0.05 and the next two 0.05 * 0.5 = 0.025 each, so game time is 0.1;
        // unscaled time is 0.1 + 2 * 0.05 = 0.2.
        Assert.Equal(0.05f + 0.05f, Time.time, 4);
        Assert.Equal(0.1f + 0.1f, Time.unscaledTime, 4);
        Time.timeScale = -3;
        Assert.Equal(0f, Time.timeScale);
    }

    /// <summary>Game code may name its own methods like the hooks, with other parameters.</summary>
    public sealed class Overloaded : ScriptBehaviour
    {
        protected internal override void OnUpdate() => Journal.Add("update");
        protected internal override void OnAfterUpdate() => Journal.Add("after");
        public void OnUpdate(float seconds) => Journal.Add($"own {seconds}");
        public void OnAfterUpdate(string why) => Journal.Add(why);
    }

    [Fact]
    public void A_behaviour_with_overloads_of_the_step_names_gets_its_steps()
    {
        SceneObject.Create("O").AddComponent<Overloaded>();
        _host.RunFrames(1);
        Assert.Equal(["update", "after"], Journal);
    }

    /// <summary>
    /// Steps of 0.25 and 0.5 exceed the 0.1 cap that applies to a real step, yet deltaTime equals
    /// them, so a headless frame is not capped. Two seconds take 120, 8 or 4 frames.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    public void A_headless_frame_lasts_its_fixed_step_and_RunSeconds_runs_that_much_game_time(float step)
    {
        using var host = new HeadlessHost(fixedStep: step);
        host.RunSeconds(2f);
        Assert.Equal(step, Time.deltaTime, 5);
        Assert.Equal(2f, Time.time, 3);
    }

    [Fact]
    public void Pointer_and_key_edges_last_one_frame_and_typed_text_and_the_wheel_are_cleared()
    {
        var seen = new List<string>();
        // Sampled at FrameEnded, while the frame's edges are still set. D, H and U mark button
        // down, held and up; a and k mark key down and held.
        _host.FrameEnded += () => seen.Add(
            $"{(Input.GetMouseButtonDown(0) ? "D" : "")}{(Input.GetMouseButton(0) ? "H" : "")}{(Input.GetMouseButtonUp(0) ? "U" : "")}" +
            $"{(Input.GetKeyDown(Key.A) ? "a" : "")}{(Input.GetKey(Key.A) ? "k" : "")}|{Input.inputString}|{Input.mouseScrollDelta.y}|{Input.mousePosition.x}");
        _host.PointerDown(10, 20);
        _host.KeyDown(Key.A);
        _host.Type("가");
        _host.Wheel(2);
        // Frame 1 shows both presses, the text and the wheel; frame 2 keeps only the held states
        // and the pointer position. After the release, frame 3 has the up edge and frame 4 has
        // lost it, while A stays held.
        _host.RunFrames(2);
        _host.PointerUp();
        _host.RunFrames(2);
        Assert.Equal(["DHak|가|2|10", "Hk||0|10", "Uk||0|10", "k||0|10"], seen);
        Assert.False(Input.GetMouseButtonDown(7));
        Assert.False(Input.GetKey(Key.None));
    }

    [Fact]
    public void A_quit_request_notifies_every_live_behaviour_once_after_the_frame()
    {
        SceneObject.Create("M1").AddComponent<Middle>();
        SceneObject.Create("M2").AddComponent<Middle>();
        int events = 0;
        Application.quitting += () => events++;
        _host.RunFrames(1);
        // Between frames this only sets the request; isQuitting and the quit hooks follow the next
        // frame's steps. The second frame run below must not add another quit entry or event.
        Application.Quit();
        Assert.True(Application.quitRequested);
        Assert.False(Application.isQuitting);
        Journal.Clear();
        _host.RunFrames(2);
        Assert.True(Application.isQuitting);
        Assert.Equal(1, events);
        Assert.Equal(2, Journal.Count(e => e.EndsWith(".quit")));
        Assert.Equal(["M1.update", "M2.update", "M1.after", "M2.after", "M1.quit", "M2.quit"], Journal.Take(6));
    }
}
