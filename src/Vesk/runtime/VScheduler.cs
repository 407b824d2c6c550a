using Vesk.Platform;

namespace Vesk;

/// <summary>
/// Runs delayed and repeated actions on the main loop and hands work from other threads to the main thread.
/// Its step runs once per frame in the per-frame steps, after game code (run order 100), so an entry scheduled with
/// delay 0 from game code runs later in the same frame and one scheduled from inside the step runs the next frame.
/// A step: (1) read the frame's scaled delta time, (2) run work handed over from other threads, (3) take out the
/// entries queued for removal, (4) advance the active entries from the last to the first, (5) take out the cancelled
/// per-frame callbacks, (6) run the per-frame callbacks from the last to the first. A throwing action or callback is
/// logged and the others go on.
/// </summary>
[RunOrder(100)]
public sealed partial class VScheduler : ScriptBehaviour
{
    public const string ObjectName = "VScheduler";

    private static VScheduler? _instance;
    private static readonly object _syncobj = new();
    private static Engine? _engine;
    // One hand-over queue per engine, reachable from any thread without a lock.
    private static System.Runtime.CompilerServices.ConditionalWeakTable<Engine, MainThreadCommands> _commandsByEngine = new();

    private readonly List<VScheduledEvent> _active_events = [];
    private readonly List<VScheduledEvent> _remove_events = [];
    private readonly List<Action> _updateObjects = [];
    private readonly List<Action> _removeObjects = [];
    private float _delta_time;

    /// <summary>The scheduler, found in the scene or created (on an object that survives scene changes) on first use, which must be on the main thread.</summary>
    public static VScheduler Instance
    {
        get
        {
            VScheduler? s = _instance;
            if (s is not null && !s.isDestroyed && ReferenceEquals(_engine, Engine.Current)) return s;
            lock (_syncobj)
            {
                ForgetOtherEngine();
                if (_instance is null || _instance.isDestroyed)
                {
                    _instance = null;
                    if (!VMainContextUtil.IsMainThread)
                        throw new InvalidOperationException("VScheduler.Instance is first used on a worker thread; create the scheduler on the main thread (use RunOnMainScheduler from other threads).");
                    List<VScheduler> found = SceneSearch.ActiveComponents<VScheduler>();
                    VScheduler created = found.Count > 0 ? found[0] : new SceneObject(ObjectName).AddComponent<VScheduler>();
                    _instance = created;
                    created.sceneObject.survivesSceneChange = true;
                }
                return _instance;
            }
        }
    }

    /// <summary>True when a live scheduler exists for the current engine.</summary>
    public static bool HasInstance => _instance is { isDestroyed: false } && ReferenceEquals(_engine, Engine.Current);

    public IReadOnlyList<VScheduledEvent> ActiveEvents => _active_events;
    public IReadOnlyList<VScheduledEvent> RemoveEvents => _remove_events;
    public float DeltaTime => _delta_time;

    /// <summary>Work handed over from other threads that has not run yet.</summary>
    public static int PendingMainThreadCommands => Commands.Pending;

    private static MainThreadCommands Commands => _commandsByEngine.GetValue(Engine.Current, static _ => new MainThreadCommands());

    private static void ForgetOtherEngine()
    {
        if (ReferenceEquals(_engine, Engine.Current)) return;
        _engine = Engine.Current;
        _instance = null;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        lock (_syncobj)
        {
            ForgetOtherEngine();
            if (_instance is null || _instance.isDestroyed) _instance = this;
        }
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        Step(Time.deltaTime);
    }

    /// <summary>The quit notification: work already handed over still runs, later work is dropped with a notice.</summary>
    protected override void OnQuit()
    {
        base.OnQuit();
        if (ReferenceEquals(_instance, this)) Commands.Close();
    }

    /// <summary>One step of the scheduler with <paramref name="deltaTime"/> scaled seconds.</summary>
    internal void Step(float deltaTime)
    {
        _delta_time = deltaTime;
        if (ReferenceEquals(_instance, this)) Commands.Drain();

        if (_remove_events.Count > 0) ApplyRemovals();

        // Walk down from the count at the start: entries activated during the walk are first advanced next step.
        for (int i = _active_events.Count - 1; i >= 0; i--)
        {
            if (i >= _active_events.Count) continue;
            VScheduledEvent e = _active_events[i];
            try { e.Advance(_delta_time); }
            catch (Exception ex) { Log.Exception(ex, $"Scheduled action threw ({e})"); }
        }

        if (_removeObjects.Count > 0)
        {
            foreach (Action r in _removeObjects) _updateObjects.Remove(r);
            _removeObjects.Clear();
        }

        for (int i = _updateObjects.Count - 1; i >= 0; i--)
        {
            if (i >= _updateObjects.Count) continue;
            Action callback = _updateObjects[i];
            try { callback(); }
            catch (Exception ex) { Log.Exception(ex, $"Per-frame callback threw ({callback.Method.DeclaringType?.Name}.{callback.Method.Name})"); }
        }
    }

    private void ApplyRemovals()
    {
        // One pass keeps the order of the rest and costs O(n) however many entries leave.
        int kept = 0;
        for (int i = 0; i < _active_events.Count; i++)
        {
            VScheduledEvent e = _active_events[i];
            if (e.removeMarks > 0)
            {
                e.inActiveList = false;
                e.cancelled = false;
                continue;
            }
            _active_events[kept++] = e;
        }
        _active_events.RemoveRange(kept, _active_events.Count - kept);
        foreach (VScheduledEvent e in _remove_events) e.removeMarks = 0;
        _remove_events.Clear();
    }

    internal void QueueRemoval(VScheduledEvent e)
    {
        _remove_events.Add(e);
        e.removeMarks++;
    }

    internal void Activate(VScheduledEvent e)
    {
        if (e.removeMarks > 0)
        {
            _remove_events.Remove(e);
            // With no removal left queued, a cancel no longer applies: the entry stays active and must advance.
            if (--e.removeMarks == 0) e.cancelled = false;
        }
        if (e.inActiveList) return;
        _active_events.Add(e);
        e.inActiveList = true;
    }

    /// <summary>Queues the entry for removal at the start of the next step (it no longer fires) and clears the variable.</summary>
    public static void Cancel<TEvent>(ref TEvent? entry) where TEvent : VScheduledEvent
    {
        if (entry is { inActiveList: true })
        {
            entry.cancelled = true;
            entry.Scheduler.QueueRemoval(entry);
        }
        entry = null;
    }

    /// <summary>A wait of <paramref name="duration"/> scaled seconds for <c>await</c>; continues on the main thread.</summary>
    public static WaitForMainThread Wait(float duration) => new(duration);

    /// <summary>A wait for <c>await</c> that continues on the main thread (at once when already there).</summary>
    public static WaitForMainThread WaitMainThread() => new();

    public void AddUpdatable(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _updateObjects.Add(callback);
    }

    /// <summary>Queues a per-frame callback for removal at the next step.</summary>
    public void CancelUpdatable(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _removeObjects.Add(callback);
    }

    public void AddMainThreadCommand(Action fun) => RunOnMainScheduler(fun);

    /// <summary>
    /// Runs <paramref name="action"/> at once on the main thread; from any other thread queues it for the scheduler's
    /// next step. After quit, work from other threads is dropped with a notice.
    /// </summary>
    public static void RunOnMainScheduler(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (VMainContextUtil.IsMainThread)
        {
            action();
            return;
        }
        // Quitting before any scheduler existed: no step will ever run the work, so say so instead of keeping it.
        if (!HasInstance && Application.isQuitting)
        {
            MainThreadCommands.Dropped(action);
            return;
        }
        MainThreadCommands commands = Commands;
        if (!commands.Post(action, out bool first)) return;
        // Nobody may have used the scheduler yet: have the main thread create it so the queue drains.
        if (!HasInstance && commands.TryClaimCreationRequest())
            VMainContextUtil.MainSyncContext.Post(static _ => _ = Instance, null);
        // A main loop that sleeps until its context gets work (a host idling between frames) must wake for this too;
        // one nudge per batch keeps the cost of a flood of posts down.
        else if (first)
            VMainContextUtil.MainSyncContext.Post(static _ => { }, null);
    }

    /// <summary>Forgets the scheduler and drops queued hand-over work (tests).</summary>
    public static void ResetSchedulerForTests()
    {
        lock (_syncobj)
        {
            _instance = null;
            _engine = null;
            _commandsByEngine = new();
        }
    }
}
