namespace Vesk;

/// <summary>
/// Something asynchronous code awaits to continue on the main thread, at once (<see cref="Delay"/> 0) or after a
/// number of scaled seconds: <c>await VScheduler.WaitMainThread();</c>, <c>await VScheduler.Wait(2);</c>.
/// </summary>
public sealed class WaitForMainThread
{
    public WaitForMainThread() { }
    public WaitForMainThread(float delay) => Delay = delay;

    /// <summary>Scaled seconds to wait on the main thread before continuing.</summary>
    public float Delay { get; private set; }
}
