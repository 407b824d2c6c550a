namespace Vesk.Platform;

/// <summary>
/// A UI event without a value (a button click): listeners stored in content (<see cref="listeners"/>, called
/// first, in order) and listeners added in code. Listeners added or removed while the event runs take effect
/// from the next call. A listener that throws is logged; the others still run.
/// </summary>
public sealed class UIEvent
{
    public List<PersistentListener> listeners = [];
    private readonly List<Action> _runtime = [];
    private Action[] _snapshot = [];
    private bool _snapshotDirty;

    public int listenerCount => listeners.Count + _runtime.Count;

    public void AddListener(Action action) { ArgumentNullException.ThrowIfNull(action); _runtime.Add(action); _snapshotDirty = true; }
    public void RemoveListener(Action action) { if (_runtime.Remove(action)) _snapshotDirty = true; }
    /// <summary>Removes the listeners added in code (content listeners stay).</summary>
    public void RemoveAllListeners() { _runtime.Clear(); _snapshotDirty = true; }

    public void Invoke()
    {
        foreach (PersistentListener p in listeners.ToArray()) p.Invoke(null, null);
        if (_snapshotDirty) { _snapshot = [.. _runtime]; _snapshotDirty = false; }
        foreach (Action a in _snapshot)
        {
            try { a(); }
            catch (Exception ex) { Log.Exception(ex, "UI event listener threw"); }
        }
    }
}

/// <summary>A UI event with a value (a slider's value, an input field's text). See <see cref="UIEvent"/>.</summary>
public sealed class UIEvent<T>
{
    public List<PersistentListener> listeners = [];
    private readonly List<Action<T>> _runtime = [];
    private Action<T>[] _snapshot = [];
    private bool _snapshotDirty;

    public int listenerCount => listeners.Count + _runtime.Count;

    public void AddListener(Action<T> action) { ArgumentNullException.ThrowIfNull(action); _runtime.Add(action); _snapshotDirty = true; }
    public void RemoveListener(Action<T> action) { if (_runtime.Remove(action)) _snapshotDirty = true; }
    public void RemoveAllListeners() { _runtime.Clear(); _snapshotDirty = true; }

    public void Invoke(T value)
    {
        if (listeners.Count > 0) foreach (PersistentListener p in listeners.ToArray()) p.Invoke(value, typeof(T));
        if (_snapshotDirty) { _snapshot = [.. _runtime]; _snapshotDirty = false; }
        foreach (Action<T> a in _snapshot)
        {
            try { a(value); }
            catch (Exception ex) { Log.Exception(ex, "UI event listener threw"); }
        }
    }
}
