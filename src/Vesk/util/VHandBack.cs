using System.Runtime.ExceptionServices;

namespace Vesk;

/// <summary>Waits for background work, then continues on the main thread with its value or with its error alike.</summary>
internal static class VHandBack
{
    public static async Task<T> ToMainThread<T>(Task<T> work, bool mainThread = true)
    {
        T value = default!;
        ExceptionDispatchInfo? error = null;
        try { value = await work.ConfigureAwait(false); }
        catch (Exception e) { error = ExceptionDispatchInfo.Capture(e); }
        if (mainThread) await VScheduler.WaitMainThread();
        error?.Throw();
        return value;
    }

    public static async Task ToMainThread(Task work, bool mainThread = true)
    {
        ExceptionDispatchInfo? error = null;
        try { await work.ConfigureAwait(false); }
        catch (Exception e) { error = ExceptionDispatchInfo.Capture(e); }
        if (mainThread) await VScheduler.WaitMainThread();
        error?.Throw();
    }
}
