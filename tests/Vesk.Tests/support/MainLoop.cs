using Vesk.Platform;

namespace Vesk.Tests.Support;

/// <summary>Runs engine frames on the test thread (the main thread) until a task ends.</summary>
public static class MainLoop
{
    /// <summary>Frames until <paramref name="task"/> is over; the real-time limit only guards against a hang.</summary>
    public static void RunUntilDone(HeadlessHost host, Task task)
    {
        if (!host.RunUntilDone(() => task.IsCompleted)) throw new TimeoutException("The operation did not finish; the main loop gave up.");
        host.RunFrames(1);   // lets continuations queued at the very end run
    }

    public static T Result<T>(HeadlessHost host, Task<T> task)
    {
        RunUntilDone(host, task);
        return task.GetAwaiter().GetResult();
    }
}
