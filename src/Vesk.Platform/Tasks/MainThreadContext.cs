using System.Collections.Concurrent;

namespace Vesk.Platform;

/// <summary>
/// The main thread's synchronization context: <c>await</c> continuations and work posted from other threads are
/// queued here and run on the main thread once per frame (frame step 6). Work queued while draining runs next frame.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback cb, object? state)> _queue = new();
    private readonly SemaphoreSlim _posted = new(0, int.MaxValue);
    private int _background;
    private readonly object _idle = new();

    public int MainThreadId { get; internal set; } = Environment.CurrentManagedThreadId;
    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;
    public int Pending => _queue.Count;

    public override void Post(SendOrPostCallback d, object? state) { _queue.Enqueue((d, state)); _posted.Release(); }

    /// <summary>Work running on other threads that will post its result here (asynchronous resource loads).</summary>
    public int BackgroundWork => Volatile.Read(ref _background);
    public void BeginBackgroundWork() => Interlocked.Increment(ref _background);

    /// <summary>Ends one piece of background work; call it after posting the work's result, so a waiter finds it queued.</summary>
    public void EndBackgroundWork()
    {
        if (Interlocked.Decrement(ref _background) == 0) lock (_idle) Monitor.PulseAll(_idle);
    }

    /// <summary>
    /// Blocks up to <paramref name="timeout"/> until no background work is running, every piece's result being
    /// queued; true when none is. Fixed-step hosts call it between frames, so off-thread loads take no game time
    /// however slow the machine is and runs come out the same; the time-out only guards against work that never ends.
    /// </summary>
    public bool WaitForBackgroundWork(TimeSpan timeout)
    {
        if (BackgroundWork == 0) return true;
        long deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (_idle)
        {
            while (BackgroundWork > 0)
            {
                long left = deadline - Environment.TickCount64;
                if (left <= 0) return false;
                Monitor.Wait(_idle, TimeSpan.FromMilliseconds(left));
            }
        }
        return true;
    }

    /// <summary>Blocks up to <paramref name="timeout"/> until something is queued; true when something is.</summary>
    public bool WaitForPost(TimeSpan timeout)
    {
        if (!_queue.IsEmpty) return true;
        if (!_posted.Wait(timeout)) return false;
        _posted.Release(); // leave the count for the drain
        return true;
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread) { d(state); return; }
        using var done = new ManualResetEventSlim();
        Exception? error = null;
        Post(_ => { try { d(state); } catch (Exception ex) { error = ex; } finally { done.Set(); } }, null);
        done.Wait();
        if (error is not null) throw new AggregateException(error);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Queues an action for the main thread (safe from any thread).</summary>
    public void Post(Action action) => Post(static s => ((Action)s!)(), action);

    /// <summary>Runs what was queued before the call; each item's error is logged and the rest go on.</summary>
    internal void Drain()
    {
        int n = _queue.Count;
        while (n-- > 0 && _queue.TryDequeue(out var item))
        {
            _posted.Wait(0);
            try { item.cb(item.state); }
            catch (Exception ex) { Log.Exception(ex, "Work posted to the main thread threw"); }
        }
    }
}
