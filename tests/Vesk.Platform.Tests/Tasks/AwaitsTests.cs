/*
 * Checks that asynchronous code and work from other threads come back to the thread that runs the
 * frames, and that errors of tasks nobody awaits reach the log. Each test records thread ids,
 * frame numbers or log lines while the host is stepped by hand at 0.1 s a frame.
 */
using Vesk.Platform;

namespace Vesk.Platform.Tests.Tasks;

public class AwaitsTests : IDisposable
{
    private readonly HeadlessHost _host = new(fixedStep: 0.1f);
    public void Dispose() => _host.Dispose();

    [Fact]
    public void Awaited_waits_and_worker_results_resume_on_the_main_thread_in_frame_order()
    {
        int main = Environment.CurrentManagedThreadId;
        var seen = new List<(string step, long frame, bool onMain)>();

        // Runs on the calling thread up to its first await, in frame 0. NextFrame resumes in frame
        // 1, and 0.5 s is five more frames, so frame 6. The worker's frame is not checked because
        // it depends on the thread pool.
        async Task Flow()
        {
            await Awaits.NextFrame();
            seen.Add(("next-frame", Time.frameCount, Environment.CurrentManagedThreadId == main));
            await Awaits.Seconds(0.5f);
            seen.Add(("half-second", Time.frameCount, Environment.CurrentManagedThreadId == main));
            int value = await Task.Run(() => 42);
            seen.Add(($"worker-{value}", Time.frameCount, Environment.CurrentManagedThreadId == main));
        }

        Task flow = Flow();
        Assert.True(_host.RunUntil(() => flow.IsCompleted, 5f));
        Assert.True(flow.IsCompletedSuccessfully);
        Assert.Equal(["next-frame", "half-second", "worker-42"], seen.Select(s => s.step));
        Assert.All(seen, s => Assert.True(s.onMain, $"{s.step} resumed off the main thread"));
        Assert.Equal(1, seen[0].frame);
        Assert.Equal(6, seen[1].frame);
    }

    [Fact]
    public void Work_posted_from_many_threads_runs_once_each_on_the_main_thread()
    {
        int main = Environment.CurrentManagedThreadId;
        int ran = 0, offMain = 0;
        // Parallel.For returns only when all 4000 posts are queued, so a single frame has to run
        // the lot. The plain ran++ is enough as long as the work stays on one thread.
        Parallel.For(0, 4000, _ => _host.Engine.SyncContext.Post(() =>
        {
            ran++;
            if (Environment.CurrentManagedThreadId != main) offMain++;
        }));
        _host.RunFrames(1);
        Assert.Equal(4000, ran);
        Assert.Equal(0, offMain);
    }

    [Fact]
    public void Forget_logs_the_error_of_an_operation_nobody_awaits()
    {
        var failing = Task.FromException(new InvalidOperationException("nobody awaited me"));
        failing.Forget("background save");
        // Holds the worker back until Forget has been called, so this task fails afterwards, while
        // the first one had already failed beforehand.
        using var gate = new ManualResetEventSlim();
        var later = Task.Run(() => { gate.Wait(); throw new TimeoutException("late failure"); });
        later.Forget();
        gate.Set();
        // The failure is logged from the thread pool, which a loaded machine can keep waiting for seconds.
        SpinWait.SpinUntil(() => _host.LogLines.Contains("late failure"), TimeSpan.FromSeconds(30));
        Assert.True(_host.LogLines.Contains("background save", LogLevel.Error));
        Assert.True(_host.LogLines.Contains("late failure", LogLevel.Error));
    }
}
