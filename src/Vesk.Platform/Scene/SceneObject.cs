namespace Vesk.Platform;

/// <summary>
/// An object of the engine's scene hierarchy: a name, an own active flag, a layer, a transform, an ordered list of
/// components, and a flag that keeps it through scene changes.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private int _layer;

    public string name { get; set; }
    public Transform transform { get; private set; }
    public bool isDestroyed { get; internal set; }
    internal bool destroyQueued;

    /// <summary>Kept when the engine scene changes (persistent managers).</summary>
    public bool survivesSceneChange { get; set; }

    /// <summary>Free text label (for example "MainCamera").</summary>
    public string tag { get; set; } = "";

    /// <summary>Creates a root object with a plain transform, active, in the current engine.</summary>
    public SceneObject(string name = "New Object") : this(name, null) { }

    internal SceneObject(string name, Transform? parent)
    {
        if (parent is { isDestroyed: true })
            throw new InvalidOperationException($"Cannot create {name} under {parent.sceneObject.name}: that object is destroyed.");
        this.name = name;
        transform = new Transform();
        transform.Attach(this);
        transform.created = true;
        _components.Add(transform);
        if (parent is null) Engine.Current.Roots.Add(this);
        else transform.SetParentRaw(parent);
    }

    /// <summary>Creates an object under <paramref name="parent"/> (none = a root).</summary>
    public static SceneObject Create(string name, Transform? parent = null) => new(name, parent);

    public int layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is 0..31.");
            _layer = value;
        }
    }

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy
    {
        get
        {
            for (Transform? t = transform; t is not null; t = t.parent)
                if (!t.sceneObject._activeSelf) return false;
            return !isDestroyed;
        }
    }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>Switches the own active flag; hooks of the subtree run inside the call.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || isDestroyed) return;
        _activeSelf = value;
        HierarchyChanged();
    }

    /// <summary>Sets the own active flag without running hooks (template building runs them in one pass).</summary>
    internal void SetActiveSilently(bool value) => _activeSelf = value;

    internal void HierarchyChanged()
    {
        bool isActive = activeInHierarchy;
        // An object moved while its old parent's activation or deactivation is still running hooks may not have had
        // its own yet, and that walk will not reach it at its new place: it is always brought up to date here (the
        // walk does nothing where the hooks already agree).
        Engine.Current.Lifecycle.RefreshSubtree(this, isActive);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component class.", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        Engine.Current.Lifecycle.ComponentAdded(c);
        return c;
    }

    /// <summary>Attaches a component without running hooks (template building runs them later in one pass).</summary>
    internal void AttachComponent(Component c)
    {
        if (c is Transform t)
        {
            // A rect transform (or other transform kind) replaces the plain one, keeping links and local values.
            t.Attach(this);
            t.TakeOver(transform);
            ReplaceTransformLinks(transform, t);
            _components[0] = t;
            transform = t;
            t.created = true;
            return;
        }
        c.Attach(this);
        _components.Add(c);
    }

    private static void ReplaceTransformLinks(Transform old, Transform replacement)
    {
        if (old.parent is { } p)
        {
            int i = p.children.IndexOf(old);
            if (i >= 0) p.children[i] = replacement;
        }
        foreach (Transform child in replacement.children) child.SetParentRawLink(replacement);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in _components) if (c is T t && !c.isDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (Component c in _components) if (type.IsInstanceOfType(c) && !c.isDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class => (component = GetComponent<T>()) is not null;

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (Component c in _components) if (c is T t && !c.isDestroyed) list.Add(t);
        return [.. list];
    }

    /// <summary>This object's component or the first one found depth-first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        T? own = GetComponent<T>();
        if (own is not null) return own;
        foreach (Transform child in transform.children)
        {
            T? found = child.sceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return [.. list];
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (Component c in _components) if (c is T t && !c.isDestroyed) list.Add(t);
        foreach (Transform child in transform.children) child.sceneObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>This object's component or the nearest ancestor's.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = transform; t is not null; t = t.parent)
        {
            T? found = t.sceneObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>"Root/Child/Grandchild".</summary>
    public string GetPath()
    {
        var parts = new List<string>();
        for (Transform? t = transform; t is not null; t = t.parent) parts.Add(t.sceneObject.name);
        parts.Reverse();
        return string.Join("/", parts);
    }

    /// <summary>Finds a root object by name, or a path "Root/Child" from the roots.</summary>
    public static SceneObject? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string trimmed = path.TrimStart('/');
        int slash = trimmed.IndexOf('/');
        string rootName = slash < 0 ? trimmed : trimmed[..slash];
        foreach (SceneObject r in Engine.Current.Roots)
        {
            if (r.name != rootName || r.isDestroyed) continue;
            if (slash < 0) return r;
            Transform? t = r.transform.Find(trimmed[(slash + 1)..]);
            if (t is not null) return t.sceneObject;
        }
        return null;
    }

    /// <summary>Destroys the object and its subtree at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.isDestroyed || obj.destroyQueued) return;
        obj.destroyQueued = true;
        Engine.Current.Lifecycle.QueueDestroy(obj);
    }

    /// <summary>Destroys a component at the end of the frame (a transform cannot be removed alone).</summary>
    public static void Destroy(Component? component)
    {
        if (component is null || component.isDestroyed) return;
        if (component is Transform) throw new InvalidOperationException("A transform cannot be destroyed on its own; destroy its scene object.");
        Engine.Current.Lifecycle.QueueDestroy(component);
    }

    /// <summary>Destroys the object and its subtree now: disable and destruction hooks run inside the call.</summary>
    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj is null || obj.isDestroyed) return;
        Engine.Current.Lifecycle.TearDown(obj);
    }

    public static void DestroyImmediate(Component? component)
    {
        if (component is null || component.isDestroyed) return;
        Engine.Current.Lifecycle.TearDown(component);
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    public override string ToString() => isDestroyed ? GetPath() + " (destroyed)" : GetPath();
}
