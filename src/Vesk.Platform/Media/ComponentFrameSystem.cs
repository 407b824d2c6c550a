namespace Vesk.Platform;

/// <summary>
/// Steps every enabled component of one kind once per frame (components add themselves while enabled). A
/// failing component is logged and the others still step.
/// </summary>
public abstract class ComponentFrameSystem<T> : IFrameSystem where T : Component
{
    private readonly List<T> _items = [];

    public abstract FramePhase Phase { get; }
    public int Count => _items.Count;

    internal void Add(T item) { if (!_items.Contains(item)) _items.Add(item); }
    internal void Remove(T item) => _items.Remove(item);

    public void Step()
    {
        float dt = Time.deltaTime, udt = Time.unscaledDeltaTime;
        for (int i = 0; i < _items.Count; i++)
        {
            try { StepOne(_items[i], dt, udt); }
            catch (Exception ex) { Log.Exception(ex, $"{typeof(T).Name} {_items[i]} failed"); }
        }
    }

    protected abstract void StepOne(T item, float scaledDelta, float unscaledDelta);
}
