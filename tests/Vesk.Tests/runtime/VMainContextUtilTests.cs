using Vesk.Platform;

namespace Vesk.Tests.runtime;

/// <summary>Starting a host records the main thread and its queue for the framework, whichever thread runs the host.</summary>
public sealed class VMainContextUtilTests : RuntimeFixture
{
    [Fact]
    public void Starting_a_host_installs_its_main_thread_and_queue()
    {
        Assert.True(VMainContextUtil.IsInstalled);
        Assert.Same(Host.Engine.SyncContext, VMainContextUtil.MainSyncContext);
        Assert.Equal(Environment.CurrentManagedThreadId, VMainContextUtil.MainThreadId);
        Assert.True(VMainContextUtil.IsMainThread);
    }

    [Fact]
    public void A_host_that_runs_its_loop_on_a_thread_of_its_own_gets_work_posted_to_the_captured_context_on_that_thread()
    {
        // The desktop host creates its engine and runs its frames on the thread that started it; here a second
        // thread plays that part, while framework code on a worker captures the main context.
        int hostThread = 0, ranOn = 0;
        bool wasInstalled = false, sawWorkerAsMain = true;
        var done = new ManualResetEventSlim();
        var hostLoop = new Thread(() =>
        {
            // A loaded machine may start the worker late; the host waits in real time for its post, not in frames.
            using var host = new HeadlessHost { RealTimeGrace = TimeSpan.FromSeconds(60) };
            hostThread = Environment.CurrentManagedThreadId;
            wasInstalled = VMainContextUtil.IsInstalled && VMainContextUtil.MainThreadId == hostThread;
            var worker = Task.Run(() =>
            {
                sawWorkerAsMain = VMainContextUtil.IsMainThread;
                SynchronizationContext captured = VMainContextUtil.MainSyncContext;
                captured.Post(_ => { ranOn = Environment.CurrentManagedThreadId; done.Set(); }, null);
            });
            host.RunUntil(() => done.IsSet, 30f);
            worker.Wait(TimeSpan.FromSeconds(30));
        });
        hostLoop.Start();
        Assert.True(hostLoop.Join(TimeSpan.FromSeconds(60)), "the host thread did not end");

        Assert.True(wasInstalled);
        Assert.False(sawWorkerAsMain);
        Assert.True(done.IsSet);
        Assert.Equal(hostThread, ranOn);
        Assert.NotEqual(Environment.CurrentManagedThreadId, ranOn);
    }

    [Fact]
    public void After_a_reset_the_engines_own_queue_serves_until_the_next_host_installs_its_own()
    {
        VMainContextUtil.ResetForTests();
        Assert.False(VMainContextUtil.IsInstalled);   // falls back to the engine's own queue meanwhile
        Assert.Same(Host.Engine.SyncContext, VMainContextUtil.MainSyncContext);

        using var next = new HeadlessHost();
        Assert.True(VMainContextUtil.IsInstalled);
        Assert.Same(next.Engine.SyncContext, VMainContextUtil.MainSyncContext);
    }
}
