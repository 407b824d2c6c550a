/*
 * Pins down how VScheduler runs timed entries and per-frame callbacks. Tests schedule actions that
 * append to _runs, move time by hand with Scheduler.Step and compare the list, whose order shows
 * the order of the runs. Two rules recur: entries due together run from the newest to the oldest,
 * and an entry that has fired once or been paused with Pause leaves ActiveEvents only at the
 * following step. The last two tests run frames on Host instead, to tie the scheduler to engine
 * time.
 */
using Vesk.Platform;

namespace Vesk.Tests.runtime;

public sealed class VSchedulerTests : RuntimeFixture
{
    private readonly List<string> _runs = [];

    [Fact]
    public void Instance_is_created_once_on_an_object_that_survives_scene_changes()
    {
        VScheduler s = VScheduler.Instance;
        Assert.Same(s, VScheduler.Instance);
        Assert.Equal("VScheduler", s.sceneObject.name);
        Assert.True(s.sceneObject.survivesSceneChange);
    }

    [Fact]
    public void Instance_first_used_on_a_worker_thread_is_a_clear_error()
    {
        Exception? error = null;
        // An exception that escaped a raw thread would end the process, so it is recorded and
        // handed over; Join makes sure it is there before the assert.
        var worker = new Thread(() => error = Record.Exception(() => _ = VScheduler.Instance));
        worker.Start();
        worker.Join();
        Assert.IsType<InvalidOperationException>(error);
        // The failed first use must leave no half-made instance behind.
        Assert.False(VScheduler.HasInstance);
    }

    [Fact]
    public void One_shot_of_one_second_with_steps_of_0_4_runs_in_the_third_step()
    {
        var e = Scheduler.Schedule(1f, () => _runs.Add("a"));
        Scheduler.Step(0.4f);
        Scheduler.Step(0.4f);
        Assert.Empty(_runs);
        // Two steps make 0.8 of 1, and the third brings 1.2. Compared to four places because 0.4
        // is not exact in single precision.
        Assert.Equal(0.2f, e.RemainingTime, 4);
        Scheduler.Step(0.4f);
        Assert.Equal(["a"], _runs);
        // A fired one-shot is paused, not discarded, which is what lets Resume start it again.
        Assert.True(e.IsPause);
        Scheduler.Step(5f);
        Assert.Single(_runs);
        Assert.Empty(Scheduler.ActiveEvents); // left the list at the step after it fired
    }

    [Fact]
    public void Zero_delay_from_frame_code_runs_at_next_step_and_from_inside_a_step_one_step_later()
    {
        Scheduler.Schedule(0, () =>
        {
            _runs.Add("outer");
            // An entry added during a step waits for the next one. An action that schedules itself
            // again with zero delay therefore runs once per step and cannot keep a step from
            // ending.
            Scheduler.Schedule(0, () => _runs.Add("inner"));
        });
        Scheduler.Step(0);
        Assert.Equal(["outer"], _runs);
        Scheduler.Step(0);
        Assert.Equal(["outer", "inner"], _runs);
    }

    [Fact]
    public void Captured_arguments_reach_the_action()
    {
        var one = Scheduler.Schedule(0.5f, (int n, string s) => _runs.Add($"{s}{n}"), 3, "x");
        Scheduler.Schedule(0.5f, (int a, int b, int c, int d, int e, int f, int g) => _runs.Add($"{a + b + c + d + e + f + g}"), 1, 2, 3, 4, 5, 6, 7);
        Assert.Equal((3, "x"), (one.Arg1, one.Arg2));
        Scheduler.Step(0.5f);
        // 28 is the sum of 1 to 7. It comes first because its entry was scheduled later.
        Assert.Equal(["28", "x3"], _runs);
    }

    [Fact]
    public void Negative_delay_runs_as_zero()
    {
        Scheduler.Schedule(-3f, () => _runs.Add("a"));
        Scheduler.Step(0);
        Assert.Equal(["a"], _runs);
    }

    [Fact]
    public void Repeat_catches_up_every_elapsed_period_and_keeps_the_rest()
    {
        var e = Scheduler.Repeat(0.1f, () => _runs.Add("tick"))!;
        // 0.35 holds three periods of 0.1 and leaves 0.05. That rest counts towards the fourth
        // tick, so another 0.05 is enough; were it dropped, a repeating entry would drift later
        // with uneven steps.
        Scheduler.Step(0.35f);
        Assert.Equal(3, _runs.Count);
        Assert.Equal(0.05f, e.CurrentTime, 3);
        Scheduler.Step(0.05f);
        Assert.Equal(4, _runs.Count);
    }

    [Fact]
    public void Repeat_with_delay_not_positive_logs_calls_once_and_returns_null()
    {
        VScheduledEventInst<int>? e = Scheduler.Repeat(0, (int n) => _runs.Add($"n{n}"), 7);
        Assert.Null(e);
        // The action ran inside Repeat itself, before any step. Callers have to expect null here,
        // as there is no entry to pause or cancel.
        Assert.Equal(["n7"], _runs);
        Assert.True(Host.LogLines.Contains("<color=red>[Warning] Repeat Delay is Zero. Function Call Just Once.</color>"));
        Scheduler.Step(1);
        Assert.Single(_runs);
    }

    [Fact]
    public void Entries_due_in_the_same_step_run_latest_activated_first()
    {
        Scheduler.Schedule(0.5f, () => _runs.Add("first"));
        Scheduler.Schedule(0.5f, () => _runs.Add("second"));
        Scheduler.Schedule(0.5f, () => _runs.Add("third"));
        Scheduler.Step(1);
        Assert.Equal(["third", "second", "first"], _runs);
    }

    [Fact]
    public void Pause_and_resume_in_one_step_keep_the_place_and_remaining_time_reads_zero_while_paused()
    {
        var a = Scheduler.Schedule(1f, () => _runs.Add("a"));
        var b = Scheduler.Schedule(1f, () => _runs.Add("b"));
        a.Pause();
        Assert.Equal(0, a.RemainingTime);
        // Resumed before the step that would have taken it out, so a keeps its place ahead of b in
        // the list and, as the older entry, runs after it.
        a.Resume();
        Scheduler.Step(1);
        Assert.Equal(["b", "a"], _runs); // a is still before b in the list
        Assert.Equal([a, b], Scheduler.ActiveEvents); // they leave at the next step
    }

    [Fact]
    public void Entry_resumed_after_its_removal_goes_to_the_end()
    {
        var a = Scheduler.Schedule(1f, () => _runs.Add("a"));
        var b = Scheduler.Schedule(1f, () => _runs.Add("b"));
        a.Pause();
        // A step of zero length carries out the removal without moving time. Resume then has to
        // add a again, which puts it behind b.
        Scheduler.Step(0);
        a.Resume();
        Assert.Equal([b, a], Scheduler.ActiveEvents);
    }

    [Fact]
    public void Resume_of_a_fired_one_shot_rearms_it_for_a_full_duration()
    {
        var a = Scheduler.Schedule(1f, () => _runs.Add("a"));
        Scheduler.Step(1);
        // The elapsed time starts from zero, so the first 0.5 is not enough and the second
        // completes the new duration.
        a.Resume();
        Scheduler.Step(0.5f);
        Assert.Single(_runs);
        Scheduler.Step(0.5f);
        Assert.Equal(2, _runs.Count);
    }

    [Fact]
    public void Finish_runs_the_action_at_once_and_stops_the_entry()
    {
        var a = Scheduler.Schedule(10f, () => _runs.Add("a"));
        // The action runs inside this call. The step of 20 passes the delay of 10 to show that it
        // does not run a second time.
        a.Finish();
        Assert.Equal(["a"], _runs);
        Scheduler.Step(20);
        Assert.Single(_runs);
    }

    [Fact]
    public void Cancelled_by_another_action_in_the_same_step_does_not_fire()
    {
        VScheduledEventInst? victim = null;
        victim = Scheduler.Schedule(1f, () => _runs.Add("victim"));
        // Activated later, so it runs first in the step and cancels the victim before the victim's turn.
        Scheduler.Schedule(1f, () => { _runs.Add("killer"); VScheduler.Cancel(ref victim); });
        Scheduler.Step(1);
        Assert.Equal(["killer"], _runs);
        Assert.Null(victim);
    }

    [Fact]
    public void Cancel_then_resume_before_the_next_step_still_leaves_and_never_fires()
    {
        VScheduledEventInst? e = Scheduler.Schedule(1f, () => _runs.Add("a"));
        // Cancel sets the variable passed by ref to null, so a second reference is needed to reach
        // the entry afterwards.
        VScheduledEventInst kept = e;
        VScheduler.Cancel(ref e);
        kept.Resume();
        Scheduler.Step(2);
        Assert.Empty(_runs);
        Assert.Empty(Scheduler.ActiveEvents);
        VScheduledEventInst? none = null;
        VScheduler.Cancel(ref none); // an absent variable: nothing happens
    }

    [Theory]
    [InlineData("reset-play")]   // a timer re-armed from 0 (VEventTimer.Play does this)
    [InlineData("pause-resume")] // paused and resumed: the pause's removal goes, the cancel's stays
    public void Cancelled_entry_rearmed_before_the_next_step_follows_its_removal_queue(string rearm)
    {
        VScheduledEventInst? e = Scheduler.Schedule(1f, () => _runs.Add("a"));
        VScheduledEventInst kept = e;
        VScheduler.Cancel(ref e);
        if (rearm == "reset-play") { kept.Reset(1f); kept.Play(); }
        else { kept.Pause(); kept.Resume(); }
        Scheduler.Step(2);
        if (rearm == "reset-play")
        {
            // Re-arming took it out of the removal queue: it stays active and fires, never a silent entry that stays.
            Assert.Equal(["a"], _runs);
        }
        else
        {
            Assert.Empty(_runs);
            Assert.Empty(Scheduler.ActiveEvents);
        }
        // In the reset-play case the entry fired in the step before, and this step lets it leave
        // the list like any finished one-shot.
        Scheduler.Step(2);
        Assert.Empty(Scheduler.ActiveEvents);
    }

    [Fact]
    public void Reset_pauses_by_the_flag_and_play_rearms_from_zero()
    {
        var a = Scheduler.Repeat(1f, () => _runs.Add("a"))!;
        Scheduler.Step(0.6f);
        // The 0.6 already elapsed is dropped: after Play the entry needs the full new duration,
        // 1.9 + 0.1 = 2. Unlike Pause, Reset queues no removal, so the entry stays listed while it
        // is skipped.
        a.Reset(2f);
        Scheduler.Step(5);
        Assert.Empty(_runs);
        Assert.Contains(a, Scheduler.ActiveEvents); // skipped, but still listed
        a.Play();
        Scheduler.Step(1.9f);
        Assert.Empty(_runs);
        Scheduler.Step(0.1f);
        Assert.Single(_runs);
    }

    public static TheoryData<string> SelfChanges => ["zero duration", "negative duration", "pause", "stop", "cancel", "one-shot"];

    [Theory, MemberData(nameof(SelfChanges))]
    public void Repeat_action_that_changes_its_own_entry_ends_the_catch_up(string change)
    {
        // Declared before the call so that the action can capture it; it is assigned by the time
        // the first step runs the action.
        VScheduledEventInst? self = null;
        self = Scheduler.Repeat(0.1f, () =>
        {
            _runs.Add("tick");
            switch (change)
            {
                case "zero duration": self!.Duration = 0; break;
                case "negative duration": self!.Duration = -1; break;
                case "pause": self!.Pause(); break;
                case "stop": self!.Stop(); break;
                // Cancels through a copy, so that self is not set to null from inside its own
                // action.
                case "cancel": { VScheduledEventInst? v = self; VScheduler.Cancel(ref v); break; }
                // Play arms the entry from zero as a one-shot, so the periods still left in this
                // step no longer count.
                case "one-shot": self!.Play(); break;
            }
        });
        Scheduler.Step(1f); // ten periods elapsed, but the action changed its entry after the first
        Assert.Single(_runs);
    }

    [Fact]
    public void Repeat_with_a_period_below_the_resolution_of_the_elapsed_time_runs_once_per_step_instead_of_hanging()
    {
        // Taking the period off would never bring the elapsed time down, so the catch-up has to
        // stop when the value no longer changes.
        Scheduler.Repeat(1e-9f, () => _runs.Add("tick")); // 1 - 1e-9 is 1 in single precision
        Scheduler.Step(1f);
        Scheduler.Step(1f);
        Assert.Equal(2, _runs.Count);
    }

    [Fact]
    public void Throwing_entries_and_callbacks_are_logged_and_the_rest_still_run_every_step()
    {
        // The throwing entries are scheduled on both sides of the one-shot. The newest throws
        // before its turn and the oldest after it, so a failure that ended the step would show in
        // _runs.
        Scheduler.Repeat(0.1f, () => throw new InvalidOperationException("repeat boom"));
        Scheduler.Schedule(0.1f, () => _runs.Add("older one-shot"));
        Scheduler.Repeat(0.1f, () => throw new InvalidOperationException("newest boom"));
        Scheduler.AddUpdatable(() => _runs.Add("callback"));
        Scheduler.AddUpdatable(() => throw new InvalidOperationException("callback boom"));

        Scheduler.Step(0.1f);
        Scheduler.Step(0.1f);

        // The one-shot comes before the callback, so timed entries run ahead of per-frame
        // callbacks. The throwing callback was added last and thus runs before the recording one
        // in both steps.
        Assert.Equal(["older one-shot", "callback", "callback"], _runs);
        Assert.True(Host.LogLines.Contains("newest boom", LogLevel.Error));
        Assert.True(Host.LogLines.Contains("repeat boom", LogLevel.Error));
        Assert.True(Host.LogLines.Contains("callback boom", LogLevel.Error));
    }

    [Fact]
    public void Per_frame_callbacks_run_last_added_first_and_cancelled_ones_stop_at_the_next_step()
    {
        // Kept in variables because CancelUpdatable is given the same delegate that was added.
        Action a = () => _runs.Add("a");
        Action b = () => _runs.Add("b");
        Scheduler.AddUpdatable(a);
        Scheduler.AddUpdatable(b);
        Scheduler.Step(0);
        Assert.Equal(["b", "a"], _runs);
        Scheduler.CancelUpdatable(b);
        _runs.Clear();
        Scheduler.Step(0);
        Assert.Equal(["a"], _runs);
    }

    [Theory]
    [InlineData(1f, 1f, 10)]    // 1 s at 0.1 s frames
    [InlineData(0.5f, 1f, 20)]  // half engine speed: twice the frames
    [InlineData(1f, 2f, 5)]     // the entry's own speed factor
    public void Delays_follow_engine_time_scale_and_the_entrys_speed(float engineScale, float entrySpeed, int frames)
    {
        // With frames of 0.1 s, a scale of 0.5 advances the entry by 0.05 per frame, so a delay of
        // 1 takes 20 frames; a speed of 2 advances it by 0.2, which takes 5.
        Time.timeScale = engineScale;
        var e = Scheduler.Schedule(1f, () => _runs.Add("a"));
        e.SetPlaySpeed(entrySpeed);
        Host.RunFrames(frames - 1);
        Assert.Empty(_runs);
        Host.RunFrames(2); // one frame of slack for float sums
        Assert.Single(_runs);
        Assert.Equal(Time.deltaTime, Scheduler.DeltaTime);
    }

    [Fact]
    public void Scheduled_entries_run_in_the_frame_loop()
    {
        // 0.25 falls between two frames of 0.1, so the entry is due in the third, well within the
        // limit of 1.
        Scheduler.Schedule(0.25f, () => _runs.Add("a"));
        Assert.True(Host.RunUntil(() => _runs.Count == 1, 1f));
    }
}
