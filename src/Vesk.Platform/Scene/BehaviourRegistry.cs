using System.Collections.Concurrent;
using System.Reflection;

namespace Vesk.Platform;

/// <summary>
/// The engine's lists of enabled behaviours for the step before the first frame, the per-frame step and the
/// after-each-frame step, ordered by <see cref="RunOrderAttribute"/> then registration. Changes made while a list
/// is being walked are applied after the walk, so a step never skips or repeats a behaviour.
/// </summary>
internal sealed class BehaviourRegistry
{
    private static readonly ConcurrentDictionary<Type, (int order, bool update, bool after)> TypeInfo = new();

    private readonly StepList _update = new(static b => b.OnUpdate(), "per-frame step", static b => ref b.inUpdateList);
    private readonly StepList _after = new(static b => b.OnAfterUpdate(), "after-each-frame step", static b => ref b.inAfterUpdateList);
    private List<ScriptBehaviour> _starts = [];
    private List<ScriptBehaviour> _startsRunning = [];
    private readonly HashSet<ScriptBehaviour> _alive = [];
    private long _registrations;

    public int UpdateCount => _update.Count;

    public void Enabled(ScriptBehaviour b)
    {
        (int order, bool update, bool after) = Info(b.GetType());
        if (b.registration == 0) b.registration = ++_registrations;
        _alive.Add(b);
        if (!b.started && !b.startQueued) { b.startQueued = true; _starts.Add(b); }
        if (update) _update.Add(b, order);
        if (after) _after.Add(b, order);
    }

    public void Disabled(ScriptBehaviour b)
    {
        // Entries stay in the lists until the next compaction; the walk skips behaviours that are not enabled.
        _update.MarkRemoved();
        _after.MarkRemoved();
        if (b.isDestroyed) _alive.Remove(b);
    }

    public void Destroyed(ScriptBehaviour b) => _alive.Remove(b);

    public void RunStarts()
    {
        while (_starts.Count > 0)
        {
            (_starts, _startsRunning) = (_startsRunning, _starts);
            foreach (ScriptBehaviour b in _startsRunning)
            {
                b.startQueued = false;
                if (b.started || !b.hookEnabled) continue; // re-queued on its next enable
                b.started = true;
                try { b.OnStart(); }
                catch (Exception ex) { Log.Exception(ex, $"{b.GetType().Name} on {b.sceneObject.GetPath()}: step before the first frame threw"); }
            }
            _startsRunning.Clear();
        }
    }

    public void RunUpdates() => _update.Run();
    public void RunAfterUpdates() => _after.Run();

    /// <summary>Every behaviour that was enabled at least once and is not destroyed (for the quit notification).</summary>
    public ScriptBehaviour[] Alive() => [.. _alive.Where(b => !b.isDestroyed).OrderBy(b => b.registration)];

    private static (int, bool, bool) Info(Type t) => TypeInfo.GetOrAdd(t, static type =>
    {
        int order = type.GetCustomAttribute<RunOrderAttribute>(true)?.Order ?? 0;
        return (order, Overrides(type, nameof(ScriptBehaviour.OnUpdate)), Overrides(type, nameof(ScriptBehaviour.OnAfterUpdate)));
    });

    private static bool Overrides(Type type, string method)
    {
        // The hook itself takes no parameters; methods of the same name with parameters are the class's own.
        MethodInfo? m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.GetBaseDefinition().DeclaringType != m.DeclaringType;
    }

    private delegate ref bool FlagOf(ScriptBehaviour b);

    /// <summary>One ordered step list with deferred insertion and lazy removal.</summary>
    private sealed class StepList(Action<ScriptBehaviour> call, string stepName, FlagOf flag)
    {
        private readonly List<(int order, long reg, ScriptBehaviour b)> _items = [];
        private readonly List<(int order, long reg, ScriptBehaviour b)> _pending = [];
        private bool _running, _dirty;

        public int Count => _items.Count;

        public void Add(ScriptBehaviour b, int order)
        {
            ref bool present = ref flag(b);
            if (present) return; // still in the list from before its last disable
            present = true;
            if (_running) _pending.Add((order, b.registration, b));
            else Insert((order, b.registration, b));
        }

        public void MarkRemoved() => _dirty = true;

        private void Insert((int order, long reg, ScriptBehaviour b) item)
        {
            int lo = 0, hi = _items.Count;
            while (lo < hi)
            {
                int mid = (lo + hi) >> 1;
                var m = _items[mid];
                if (m.order < item.order || (m.order == item.order && m.reg < item.reg)) lo = mid + 1; else hi = mid;
            }
            _items.Insert(lo, item);
        }

        public void Run()
        {
            _running = true;
            try
            {
                int n = _items.Count;
                for (int i = 0; i < n; i++)
                {
                    ScriptBehaviour b = _items[i].b;
                    if (!b.hookEnabled || !b.started) continue;
                    try { call(b); }
                    catch (Exception ex) { Log.Exception(ex, $"{b.GetType().Name} on {(b.isDestroyed ? "(destroyed)" : b.sceneObject.GetPath())}: {stepName} threw"); }
                }
            }
            finally { _running = false; }
            if (_dirty) Compact();
            if (_pending.Count > 0)
            {
                foreach (var p in _pending) Insert(p);
                _pending.Clear();
            }
        }

        private void Compact()
        {
            _dirty = false;
            for (int i = _items.Count - 1; i >= 0; i--)
            {
                ScriptBehaviour b = _items[i].b;
                if (b.hookEnabled) continue;
                flag(b) = false;
                _items.RemoveAt(i);
            }
        }
    }
}
