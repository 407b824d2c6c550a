namespace Vesk.Platform;

/// <summary>
/// A part attached to a scene object. Lifecycle (for <see cref="ScriptBehaviour"/>s):
/// creation hook once (when first active in the hierarchy) -> enable hook (each time it becomes active and enabled)
/// -> step before the first frame (once) -> per-frame step / after-each-frame step (every frame while enabled)
/// -> disable hook (each time it stops being active and enabled) -> destruction hook (once, at the end of the frame).
/// </summary>
public abstract class Component
{
    private SceneObject? _owner;

    /// <summary>The scene object this component is attached to.</summary>
    public SceneObject sceneObject => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");
    public Transform transform => sceneObject.transform;
    public string name { get => sceneObject.name; set => sceneObject.name = value; }

    /// <summary>True once destroyed (at the end of the frame of <see cref="SceneObject.Destroy(Component)"/> or at once).</summary>
    public bool isDestroyed { get; internal set; }

    /// <summary>True once the creation hook has run (or would have, for non-script components).</summary>
    internal bool created;

    /// <summary>Its destruction has begun: the hooks it runs on the way out can no longer enable it again.</summary>
    internal bool tearingDown;

    internal void Attach(SceneObject owner) => _owner = owner;
    internal bool IsAttached => _owner is not null;

    public T? GetComponent<T>() where T : class => sceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => sceneObject.TryGetComponent(out component!);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => sceneObject.GetComponentInParent<T>();

    /// <summary>Called by the engine when the hierarchy's active state or the enabled flag may have changed.</summary>
    internal virtual void RefreshEnabledState() { }

    /// <summary>Called when the component is torn down, after the hooks.</summary>
    internal virtual void OnTornDown() { }

    public override string ToString() => _owner is null ? GetType().Name : $"{_owner.GetPath()} ({GetType().Name})";
}

/// <summary>A component that can be switched on and off with <see cref="enabled"/>.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    /// <summary>The enable hook ran and the disable hook has not run since.</summary>
    internal bool hookEnabled;

    /// <summary>Engine-side registration when the behaviour becomes active and enabled (cameras, colliders, renderers).</summary>
    internal virtual void EngineEnable() { }
    internal virtual void EngineDisable() { }

    internal override void RefreshEnabledState() => Engine.Current.Lifecycle.Refresh(this);

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsAttached && !isDestroyed) RefreshEnabledState();
        }
    }

    /// <summary>Sets the flag without running hooks (template building runs them in one pass once the copy is whole).</summary>
    internal void SetEnabledSilently(bool value) => _enabled = value;

    /// <summary>Enabled and its scene object active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _enabled && IsAttached && !isDestroyed && !tearingDown && sceneObject.activeInHierarchy;
}
