namespace Vesk.Platform;

/// <summary>
/// Awaitable waits on the main loop for <c>async</c> code: they complete in frame step 5 and the continuation runs
/// on the main thread (through <see cref="MainThreadContext"/>), and the error wrapper for operations nobody awaits.
/// </summary>
public static class Awaits
{
    /// <summary>Completes on the next frame.</summary>
    public static Task NextFrame() => Engine.Current.Tasks.Await(null);

    /// <summary>Completes after the given seconds of scaled frame time.</summary>
    public static Task Seconds(float seconds) => Engine.Current.Tasks.Await(new WaitSeconds(seconds));

    /// <summary>Completes after the given real seconds.</summary>
    public static Task SecondsUnscaled(float seconds) => Engine.Current.Tasks.Await(new WaitSecondsUnscaled(seconds));

    /// <summary>Completes in the first frame in which the condition holds.</summary>
    public static Task Until(Func<bool> condition) => Engine.Current.Tasks.Await(new WaitUntil(condition));

    /// <summary>Completes when the wait instruction is over.</summary>
    public static Task For(WaitInstruction wait) => Engine.Current.Tasks.Await(wait);

    /// <summary>Runs an operation nobody awaits: its error (not a cancellation) is written to the log.</summary>
    public static void Forget(this Task task, string? context = null)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.IsCompleted) { Report(task, context); return; }
        task.ContinueWith(static (t, c) => Report(t, (string?)c), context, CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    public static void Forget<T>(this Task<T> task, string? context = null) => ((Task)task).Forget(context);

    private static void Report(Task t, string? context)
    {
        if (t.IsFaulted && t.Exception is { } agg)
            Log.Exception(agg.InnerExceptions.Count == 1 ? agg.InnerException! : agg, context ?? "Unobserved asynchronous operation failed");
    }
}
