using System.Runtime.CompilerServices;
using Vesk.Platform;

namespace Vesk;

/// <summary>
/// Awaiting this continues on the engine's main thread: at once when already there, otherwise through the main
/// thread's work queue (drained once per frame).
/// </summary>
internal readonly struct VMainThreadHop : INotifyCompletion
{
    public VMainThreadHop GetAwaiter() => this;
    public bool IsCompleted => Engine.Current.SyncContext.IsMainThread;
    public void OnCompleted(Action continuation) => Engine.Current.SyncContext.Post(continuation);
    public void GetResult() { }
}
