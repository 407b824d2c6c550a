namespace Vesk.Platform;

/// <summary>
/// The listener lists of a UI event: listeners stored in content (<see cref="listeners"/>, called first, in order)
/// and listeners added in code. Listeners added or removed while the event runs take effect from the next call.
/// A listener that throws is logged; the others still run.
/// </summary>
public abstract class UIEventBase<TAction> where TAction : Delegate
{
    public List<PersistentListener> listeners = [];
    private readonly List<TAction> _runtime = [];
    private TAction[] _snapshot = [];
    private bool _snapshotDirty;

    public int listenerCount => listeners.Count + _runtime.Count;

    public void AddListener(TAction action) { ArgumentNullException.ThrowIfNull(action); _runtime.Add(action); _snapshotDirty = true; }
    public void RemoveListener(TAction action) { if (_runtime.Remove(action)) _snapshotDirty = true; }
    /// <summary>Removes the listeners added in code (content listeners stay).</summary>
    public void RemoveAllListeners() { _runtime.Clear(); _snapshotDirty = true; }

    /// <summary>Checks every content listener's target and method now; wrong ones are logged naming <paramref name="owner"/>.</summary>
    public void CheckListeners(Component owner, string eventName)
    {
        if (listeners.Count == 0) return;
        string where = $"{owner}.{eventName}";
        foreach (PersistentListener p in listeners) p.Check(ValueType, where);
    }

    /// <summary>The type of the event's value (none for plain events).</summary>
    protected abstract Type? ValueType { get; }

    /// <summary>Calls the content listeners with the event's value, then each code listener through <paramref name="call"/>.</summary>
    protected void Raise<TState>(object? value, Type? valueType, TState state, Action<TAction, TState> call)
    {
        if (listeners.Count > 0) foreach (PersistentListener p in listeners.ToArray()) p.Invoke(value, valueType);
        if (_snapshotDirty) { _snapshot = [.. _runtime]; _snapshotDirty = false; }
        foreach (TAction a in _snapshot)
        {
            try { call(a, state); }
            catch (Exception ex) { Log.Exception(ex, "UI event listener threw"); }
        }
    }
}

/// <summary>A UI event without a value (a button click).</summary>
public sealed class UIEvent : UIEventBase<Action>
{
    protected override Type? ValueType => null;
    public void Invoke() => Raise(null, null, 0, static (a, _) => a());
}

/// <summary>A UI event with a value (a slider's value, an input field's text).</summary>
public sealed class UIEvent<T> : UIEventBase<Action<T>>
{
    protected override Type? ValueType => typeof(T);
    public void Invoke(T value) => Raise(listeners.Count > 0 ? value : null, typeof(T), value, static (a, v) => a(v));
}
