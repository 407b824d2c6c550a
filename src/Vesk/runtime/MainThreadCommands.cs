using Vesk.Platform;

namespace Vesk;

/// <summary>
/// Work that other threads hand to the main thread, drained in the scheduler's step. A locked double buffer: posting
/// is one short lock from any thread, draining swaps the buffers and runs the batch outside the lock. Once closed (the
/// application is quitting) what was queued has run and later posts are dropped with a notice.
/// </summary>
internal sealed class MainThreadCommands
{
    private readonly object _gate = new();
    private List<Action> _incoming = [];
    private List<Action> _running = [];
    private bool _closed;
    private bool _draining; // main thread only: work that quits the application runs inside a drain
    private int _creationRequested;

    /// <summary>True for the first caller only: that one asks the main thread to create the scheduler.</summary>
    public bool TryClaimCreationRequest() => Interlocked.Exchange(ref _creationRequested, 1) == 0;

    public int Pending { get { lock (_gate) return _incoming.Count; } }

    /// <summary>
    /// Queues work; false (with a notice) when the queue is closed. <paramref name="first"/> is true for the work that
    /// found the queue empty: its poster wakes the main loop, later ones ride on that wake-up.
    /// </summary>
    public bool Post(Action action, out bool first)
    {
        lock (_gate)
        {
            first = _incoming.Count == 0;
            if (!_closed) { _incoming.Add(action); return true; }
        }
        first = false;
        Dropped(action);
        return false;
    }

    /// <summary>The notice for work that arrives once the application is quitting.</summary>
    public static void Dropped(Action action) =>
        Log.Notice($"Work for the main thread posted after quit was dropped: {Describe(action)}");

    /// <summary>Runs what was queued before the call, on the calling (main) thread; each item's error is logged and the rest go on.</summary>
    public void Drain()
    {
        if (_draining) return; // the outer drain is still walking its batch
        lock (_gate)
        {
            if (_incoming.Count == 0) return;
            (_incoming, _running) = (_running, _incoming);
        }
        _draining = true;
        try
        {
            foreach (Action a in _running) Run(a);
        }
        finally
        {
            _running.Clear();
            _draining = false;
        }
    }

    /// <summary>Runs what is still queued, then refuses further work.</summary>
    public void Close()
    {
        Drain();
        List<Action> late;
        lock (_gate)
        {
            _closed = true;
            late = _incoming;
            _incoming = [];
        }
        // Posted before the close but not yet run (or the close came from inside a drain): still before quit, so it runs.
        foreach (Action a in late) Run(a);
    }

    private static void Run(Action a)
    {
        try { a(); }
        catch (Exception ex) { Log.Exception(ex, $"Work handed to the main thread threw ({Describe(a)})"); }
    }

    private static string Describe(Action a) => $"{a.Method.DeclaringType?.Name}.{a.Method.Name}";
}
