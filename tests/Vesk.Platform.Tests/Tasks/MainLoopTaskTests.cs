/*
 * Checks tasks written as iterators that the main loop resumes frame by frame: when they start,
 * how long each kind of wait lasts, and what ends them. Most tests run the Steps iterator on a
 * Runner behaviour, which writes "step@frame" entries to the Runner's journal, and then compare
 * the journal with the expected frames. Frames last 0.1 s and counting starts at frame 0.
 */
using System.Collections;
using Vesk.Platform;

namespace Vesk.Platform.Tests.Tasks;

public class MainLoopTaskTests : IDisposable
{
    private readonly HeadlessHost _host = new(fixedStep: 0.1f);
    private readonly Runner _runner;

    /// <summary>
    /// The host's field initializer runs before this body, so there is a scene to create the Runner
    /// in.
    /// </summary>
    public MainLoopTaskTests() => _runner = SceneObject.Create("Runner").AddComponent<Runner>();
    public void Dispose() => _host.Dispose();

    public sealed class Runner : ScriptBehaviour
    {
        public readonly List<string> Journal = [];
    }

    /// <summary>
    /// Nothing here runs until the task is started, as with any iterator. An entry is written
    /// before its wait begins, so entry i + 1 shows the frame in which wait i was over.
    /// </summary>
    private IEnumerator Steps(params object?[] waits)
    {
        for (int i = 0; i < waits.Length; i++)
        {
            _runner.Journal.Add($"{i}@{Time.frameCount}");
            yield return waits[i];
        }
        _runner.Journal.Add($"end@{Time.frameCount}");
    }

    [Fact]
    public void First_step_runs_inside_the_start_call_and_a_null_wait_is_one_frame()
    {
        _runner.StartTask(Steps(null, null));
        Assert.Equal(["0@0"], _runner.Journal);
        _host.RunFrames(3);
        Assert.Equal(["0@0", "1@1", "end@2"], _runner.Journal);
    }

    /// <summary>
    /// At scale 0.5 a frame adds only 0.05 s of scaled time, so 0.3 s takes 6 frames, while the
    /// unscaled wait still takes 3.
    /// </summary>
    public static TheoryData<string, float, int> SecondWaits => new()
    {
        // kind, time scale, frame at which the 0.3 s wait is over (0.1 s frames)
        { "scaled", 1f, 3 },
        { "scaled", 0.5f, 6 },
        { "unscaled", 0.5f, 3 },
    };

    [Theory, MemberData(nameof(SecondWaits))]
    public void Second_waits_follow_their_clock(string kind, float scale, int expectedFrame)
    {
        Time.timeScale = scale;
        WaitInstruction wait = kind == "scaled" ? new WaitSeconds(0.3f) : new WaitSecondsUnscaled(0.3f);
        _runner.StartTask(Steps(wait));
        _host.RunFrames(10);
        Assert.Equal(["0@0", $"end@{expectedFrame}"], _runner.Journal);
    }

    [Fact]
    public void A_paused_clock_holds_a_scaled_wait_for_ever()
    {
        Time.timeScale = 0;
        // The first entry is written by the start call itself; after that each frame adds zero
        // scaled time, so the wait gets no nearer to its end.
        _runner.StartTask(Steps(new WaitSeconds(0.1f)));
        _host.RunFrames(50);
        Assert.Equal(["0@0"], _runner.Journal);
    }

    [Fact]
    public void Waiting_on_another_task_and_on_a_condition()
    {
        bool flag = false;
        MainLoopTask inner = _runner.StartTask(Steps(null, null, null)); // ends at frame 3
        _runner.StartTask(Outer());
        IEnumerator Outer()
        {
            // The inner task was started first and ends in frame 3, and the outer one must go on
            // in that same frame, not one later.
            yield return inner;
            _runner.Journal.Add($"after-inner@{Time.frameCount}");
            yield return new WaitUntil(() => flag);
            _runner.Journal.Add($"after-flag@{Time.frameCount}");
        }
        _host.RunFrames(5);
        Assert.Contains("after-inner@3", _runner.Journal);
        Assert.DoesNotContain(_runner.Journal, e => e.StartsWith("after-flag"));
        // Set between frames 5 and 6, so the condition is first found true in frame 6.
        flag = true;
        _host.RunFrames(1);
        Assert.Contains("after-flag@6", _runner.Journal);
    }

    [Fact]
    public void Nested_routines_run_to_their_end_before_the_outer_one_goes_on()
    {
        IEnumerator Inner() { _runner.Journal.Add("inner-a"); yield return null; _runner.Journal.Add("inner-b"); }
        // Yields the bare iterator, not a started task: the outer routine must drive it to its
        // end. The start call writes outer-a and inner-a, and the null wait delays the rest by a
        // frame.
        IEnumerator Outer() { _runner.Journal.Add("outer-a"); yield return Inner(); _runner.Journal.Add("outer-b"); }
        _runner.StartTask(Outer());
        _host.RunFrames(2);
        Assert.Equal(["outer-a", "inner-a", "inner-b", "outer-b"], _runner.Journal);
    }

    [Theory]
    [InlineData("disable", 2)]
    [InlineData("deactivate", 2)]
    [InlineData("destroy", 3)] // destruction happens at the end of the frame, after tasks resumed once more
    public void Tasks_end_when_their_behaviour_stops(string how, int stepsRun)
    {
        MainLoopTask task = _runner.StartTask(Steps(null, null, null, null));
        // The journal now holds 0@0 and 1@1. Disabling or deactivating ends the task before it can
        // write more, while destroying lets frame 2 add 2@2.
        _host.RunFrames(1);
        switch (how)
        {
            case "disable": _runner.enabled = false; break;
            case "deactivate": _runner.sceneObject.SetActive(false); break;
            default: SceneObject.Destroy(_runner.sceneObject); break;
        }
        _host.RunFrames(5);
        Assert.True(task.IsDone);
        Assert.Equal(new[] { "0@0", "1@1", "2@2" }.Take(stepsRun), _runner.Journal);
        // Stopped tasks must also leave the engine's list, not merely be marked as done.
        Assert.Equal(0, _host.Engine.TaskCount);
    }

    [Fact]
    public void An_error_ends_only_its_task_and_is_logged()
    {
        IEnumerator Failing() { yield return null; throw new InvalidOperationException("task failed on purpose"); }
        MainLoopTask bad = _runner.StartTask(Failing());
        // Started after the failing task, so it gets its turn in frame 1 only if the error does
        // not break off the loop over the tasks.
        MainLoopTask good = _runner.StartTask(Steps(null, null));
        _host.RunFrames(3);
        Assert.True(bad.IsDone);
        Assert.IsType<InvalidOperationException>(bad.Error);
        Assert.Contains("end@2", _runner.Journal);
        Assert.True(_host.LogLines.Contains("task failed on purpose", LogLevel.Error));
        Assert.True(good.IsDone);
    }
}
