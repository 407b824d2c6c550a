/*
 * Checks how VScheduler brings work from other threads to the main thread, by RunOnMainScheduler
 * for actions and by WaitMainThread and Wait for async methods. The test thread is the main
 * thread, so queued work waits until the test steps frames or quits the engine. Reading Scheduler
 * first creates the instance; tests about posting without a scheduler leave that out.
 * PostFromWorker returns once the action is posted, which lets a test decide what happens next.
 */
using Vesk.Platform;

namespace Vesk.Tests.runtime;

public sealed class MainThreadHandOverTests : RuntimeFixture
{
    private int MainId => Host.Engine.SyncContext.MainThreadId;

    [Fact]
    public void On_the_main_thread_work_runs_at_once()
    {
        bool ran = false;
        VScheduler.RunOnMainScheduler(() => ran = true);
        Assert.True(ran);
    }

    [Fact]
    public void Several_threads_posting_thousands_of_actions_lose_none_and_all_run_on_the_main_thread()
    {
        _ = Scheduler;
        const int threads = 4, perThread = 5000;
        int ran = 0, offMain = 0; // written only on the main thread, so a plain increment must be exact
        // The barrier lets the four threads start posting together, so they compete for the queue.
        // 4 times 5000 actions make the 20000 expected below.
        using var start = new Barrier(threads);
        var workers = Enumerable.Range(0, threads).Select(_ => new Thread(() =>
        {
            start.SignalAndWait();
            for (int i = 0; i < perThread; i++)
                VScheduler.RunOnMainScheduler(() =>
                {
                    if (Environment.CurrentManagedThreadId != MainId) offMain++;
                    ran++;
                });
        })).ToList();
        workers.ForEach(w => w.Start());

        // Frames keep draining while the workers still post.
        bool allPosted = false;
        while (!allPosted)
        {
            Host.RunFrames(1);
            allPosted = workers.TrueForAll(w => !w.IsAlive);
        }
        // A worker can post its last actions after the frame has drained the queue and still be
        // dead when the loop looks. This frame picks those up.
        Host.RunFrames(1);

        Assert.Equal(threads * perThread, ran);
        Assert.Equal(0, offMain);
        Assert.Equal(0, VScheduler.PendingMainThreadCommands);
    }

    [Fact]
    public void Work_posted_before_anyone_used_the_scheduler_still_runs()
    {
        int ran = 0;
        var worker = new Thread(() => VScheduler.RunOnMainScheduler(() => ran++));
        worker.Start();
        worker.Join();
        // Posting from a worker must not create the scheduler, as that belongs to the main thread.
        // The action stays queued until the host steps frames.
        Assert.False(VScheduler.HasInstance);
        Assert.True(Host.RunUntil(() => ran == 1, 1f));
    }

    [Fact]
    public void Handed_over_work_wakes_a_host_that_waits_for_main_thread_work()
    {
        _ = Scheduler;
        bool ran = false;
        PostFromWorker(() => ran = true);
        // No frame budget: the host only steps when its main-thread context is woken.
        Host.RealTimeGrace = TimeSpan.FromSeconds(5);
        Assert.True(Host.RunUntil(() => ran, timeoutSeconds: 0));
    }

    [Fact]
    public void Work_queued_at_quit_runs_and_work_posted_after_quit_is_dropped_with_a_notice()
    {
        _ = Scheduler;
        int ran = 0;
        PostFromWorker(() => ran++);
        // No frame runs between the quit and the check, so the quit notice itself has to empty the
        // queue.
        Host.Engine.NotifyQuit();
        Assert.Equal(1, ran); // already queued: run on the way out, not lost

        PostFromWorker(() => ran++);
        Host.RunFrames(2);
        Assert.Equal(1, ran);
        Assert.True(Host.LogLines.Contains("posted after quit was dropped", LogLevel.Notice));
    }

    [Fact]
    public void Work_posted_after_a_quit_that_came_before_any_scheduler_is_dropped_with_a_notice()
    {
        // With no scheduler ever created, nothing would come to drain the queue. The post must
        // therefore be refused and reported, and the pending count must stay at zero.
        Host.Engine.NotifyQuit();
        int ran = 0;
        PostFromWorker(() => ran++);
        Host.RunFrames(2);
        Assert.Equal(0, ran);
        Assert.True(Host.LogLines.Contains("posted after quit was dropped", LogLevel.Notice));
        Assert.Equal(0, VScheduler.PendingMainThreadCommands);
    }

    [Fact]
    public void Work_that_quits_the_application_from_inside_the_hand_over_loses_nothing()
    {
        _ = Scheduler;
        var ran = new List<string>();
        // This action quits while its own batch is being worked through, and quitting empties the
        // queue as well. The second action must still run, once and after the first.
        PostFromWorker(() => { ran.Add("quit"); Host.Engine.NotifyQuit(); });
        PostFromWorker(() => ran.Add("after quit in the same batch"));
        Host.RunFrames(1);
        Assert.Equal(["quit", "after quit in the same batch"], ran);
    }

    [Fact]
    public void Throwing_handed_over_work_is_logged_and_the_rest_runs()
    {
        _ = Scheduler;
        int ran = 0;
        // An exception in one action is caught and logged as an error; if it left the loop, the
        // action behind it would be lost.
        PostFromWorker(() => throw new InvalidOperationException("worker boom"));
        PostFromWorker(() => ran++);
        Host.RunFrames(1);
        Assert.Equal(1, ran);
        Assert.True(Host.LogLines.Contains("worker boom", LogLevel.Error));
    }

    [Fact]
    public void Awaiting_WaitMainThread_on_the_main_thread_continues_at_once_without_nesting()
    {
        int depthAtEnd = -1;
        async Task Loop()
        {
            // If each await resumed through a nested call, 100,000 rounds would pile up on the
            // stack. The depth after the loop may differ from the caller's by ten frames at most,
            // and the task must finish with no frame stepped.
            for (int i = 0; i < 100_000; i++) await VScheduler.WaitMainThread();
            depthAtEnd = new System.Diagnostics.StackTrace().FrameCount;
        }
        int depthHere = new System.Diagnostics.StackTrace().FrameCount;
        Task t = Loop();
        Assert.True(t.IsCompletedSuccessfully);
        Assert.InRange(depthAtEnd, depthHere, depthHere + 10);
    }

    [Fact]
    public void Awaiting_from_a_worker_resumes_on_the_main_thread()
    {
        _ = Scheduler;
        int resumedOn = -1;
        async Task Work()
        {
            // ConfigureAwait(false) keeps the method from returning to the main thread by itself,
            // so the switch has to come from WaitMainThread.
            await Task.Run(() => Thread.Sleep(1)).ConfigureAwait(false);
            await VScheduler.WaitMainThread();
            resumedOn = Environment.CurrentManagedThreadId;
        }
        Task t = Work();
        // The test keeps stepping frames while it waits. Blocking on the task would hold the very
        // thread the task needs to resume on.
        Assert.True(PumpUntil(() => t.IsCompleted));
        Assert.True(t.IsCompletedSuccessfully);
        Assert.Equal(MainId, resumedOn);
    }

    [Fact]
    public void Awaiting_Wait_continues_on_the_main_thread_after_scaled_seconds()
    {
        _ = Scheduler;
        float resumedAt = -1;
        int resumedOn = -1;
        async Task Work()
        {
            await VScheduler.Wait(2f);
            // The time is taken inside the continuation, so frames stepped after it do not count.
            resumedAt = Time.time;
            resumedOn = Environment.CurrentManagedThreadId;
        }
        Time.timeScale = 2f; // 2 scaled seconds take 1 real second
        float startedAt = Time.time;
        Task t = Work();
        Assert.True(PumpUntil(() => t.IsCompleted));
        Assert.Equal(MainId, resumedOn);
        Assert.InRange(resumedAt - startedAt, 2f, 2.2f + 1e-3f); // one frame (0.2 scaled s) of slack
    }

    private bool PumpUntil(Func<bool> condition) => Host.RunUntilDone(condition);

    private static void PostFromWorker(Action a)
    {
        // Joining the worker means the action is already posted on return, and two calls in a row
        // post in that order.
        var w = new Thread(() => VScheduler.RunOnMainScheduler(a));
        w.Start();
        w.Join();
    }
}
