namespace Vesk.Platform;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the parent/children links
/// with sibling order. World values are derived through a cached local-to-world matrix.
/// </summary>
public class Transform : Component
{
    private Vec3 _localPosition;
    private Quat _localRotation = Quat.identity;
    private Vec3 _localScale = Vec3.one;
    private Transform? _parent;
    internal readonly List<Transform> children = [];
    private Mat4 _localToWorld = Mat4.identity;
    private Mat4 _worldToLocal = Mat4.identity;
    private bool _worldDirty = true;
    private bool _inverseDirty = true;
    private bool _degenerate;

    /// <summary>Bumped whenever any transform changes parent or sibling order (the UI redraws in hierarchy order).</summary>
    internal static int HierarchyVersion;

    /// <summary>Bumped on every change of this transform or an ancestor; lets followers cache derived values.</summary>
    public int version { get; private set; }

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root { get { Transform t = this; while (t._parent is not null) t = t._parent; return t; } }
    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    public Vec3 localPosition { get => _localPosition; set { _localPosition = value; Changed(); } }
    public Quat localRotation { get => _localRotation; set { _localRotation = Quat.Normalize(value); Changed(); } }
    public Vec3 localScale { get => _localScale; set { _localScale = value; Changed(); } }
    public Vec3 localEulerAngles { get => _localRotation.eulerAngles; set => localRotation = Quat.Euler(value); }

    public Vec3 position
    {
        get { Mat4 m = localToWorldMatrix; return new Vec3(m.m03, m.m13, m.m23); }
        set => localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quat rotation
    {
        get => _parent is null ? _localRotation : _parent.rotation * _localRotation;
        set => localRotation = _parent is null ? value : _parent.rotation.inverse * value;
    }

    public Vec3 eulerAngles { get => rotation.eulerAngles; set => rotation = Quat.Euler(value); }

    /// <summary>World scale, ignoring any skew from rotated non-uniform parents.</summary>
    public Vec3 lossyScale => _parent is null ? _localScale : Vec3.Scale(_parent.lossyScale, _localScale);

    public Vec3 forward => rotation * Vec3.forward;
    public Vec3 right => rotation * Vec3.right;
    public Vec3 up => rotation * Vec3.up;

    public Mat4 localToWorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                Mat4 local = Mat4.TRS(_localPosition, _localRotation, _localScale);
                _localToWorld = _parent is null ? local : _parent.localToWorldMatrix * local;
                _worldDirty = false;
            }
            return _localToWorld;
        }
    }

    public Mat4 worldToLocalMatrix
    {
        get
        {
            if (_worldDirty || _inverseDirty) UpdateInverse();
            return _worldToLocal;
        }
    }

    /// <summary>The world-to-local matrix, by reference (ray casts read it per collider); degenerate when a scale of zero leaves none.</summary>
    internal ref readonly Mat4 WorldToLocal(out bool degenerate)
    {
        if (_worldDirty || _inverseDirty) UpdateInverse();
        degenerate = _degenerate;
        return ref _worldToLocal;
    }

    private void UpdateInverse()
    {
        Mat4 m = localToWorldMatrix;
        _degenerate = MathF.Abs(m.Determinant3()) < 1e-12f;
        _worldToLocal = m.InverseAffine();
        _inverseDirty = false;
    }

    public Vec3 TransformPoint(Vec3 local) => localToWorldMatrix.MultiplyPoint(local);
    public Vec3 InverseTransformPoint(Vec3 world) => worldToLocalMatrix.MultiplyPoint(world);
    public Vec3 TransformDirection(Vec3 local) => rotation * local;
    public Vec3 InverseTransformDirection(Vec3 world) => rotation.inverse * world;
    public Vec3 TransformVector(Vec3 local) => localToWorldMatrix.MultiplyVector(local);
    public Vec3 InverseTransformVector(Vec3 world) => worldToLocalMatrix.MultiplyVector(world);

    public void SetPositionAndRotation(Vec3 worldPosition, Quat worldRotation) { rotation = worldRotation; position = worldPosition; }
    public void Translate(Vec3 delta) => localPosition += delta;
    public void Rotate(Vec3 eulerDegrees) => localRotation = _localRotation * Quat.Euler(eulerDegrees);

    /// <summary>
    /// Moves this transform under <paramref name="newParent"/> (none = a root), as its last child.
    /// With <paramref name="worldPositionStays"/> the world position, rotation and scale are kept.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        for (Transform? t = newParent; t is not null; t = t._parent)
            if (t == this) throw new InvalidOperationException($"Cannot make {sceneObject.GetPath()} a child of its own descendant.");
        // Under a destroyed parent an object would be neither in the scene nor ever torn down.
        if (newParent is { isDestroyed: true })
            throw new InvalidOperationException($"Cannot put {sceneObject.GetPath()} under {newParent.sceneObject.name}: that object is destroyed.");

        Vec3 worldPos = default, worldScale = default; Quat worldRot = default;
        if (worldPositionStays) { worldPos = position; worldRot = rotation; worldScale = lossyScale; }

        SceneObject obj = sceneObject;
        DetachFromParent();
        _parent = newParent;
        if (newParent is null) Engine.Current.Roots.Add(obj);
        else newParent.children.Add(this);

        if (worldPositionStays)
        {
            _localRotation = newParent is null ? worldRot : Quat.Normalize(newParent.rotation.inverse * worldRot);
            Vec3 ps = newParent?.lossyScale ?? Vec3.one;
            _localScale = new Vec3(Div(worldScale.x, ps.x), Div(worldScale.y, ps.y), Div(worldScale.z, ps.z));
            _worldDirty = true;
            _inverseDirty = true;
            _localPosition = newParent is null ? worldPos : newParent.InverseTransformPoint(worldPos);
        }
        Changed();
        HierarchyVersion++;
        OnParentChanged();
        obj.HierarchyChanged();
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    internal void DetachFromParent()
    {
        if (_parent is null) Engine.Current.Roots.Remove(sceneObject);
        else _parent.children.Remove(this);
    }

    internal void SetParentRaw(Transform? newParent)
    {
        _parent = newParent;
        newParent?.children.Add(this);
        Changed();
    }

    internal void SetParentRawLink(Transform newParent) { _parent = newParent; }

    public int GetSiblingIndex() => _parent is null ? Engine.Current.Roots.IndexOf(sceneObject) : _parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            List<SceneObject> roots = Engine.Current.Roots;
            roots.Remove(sceneObject);
            roots.Insert(Math.Clamp(index, 0, roots.Count), sceneObject);
        }
        else
        {
            _parent.children.Remove(this);
            _parent.children.Insert(Math.Clamp(index, 0, _parent.children.Count), this);
        }
        HierarchyVersion++;
        OnSiblingOrderChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t is not null; t = t._parent) if (t == other) return true;
        return false;
    }

    /// <summary>Finds a descendant by name or by a path of names separated by '/' ("Panel/Button/Label").</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        Transform current = this;
        foreach (string part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (Transform c in current.children) if (c.sceneObject.name == part) { next = c; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Copies local values and links from the transform this one replaces (a scene object gets a rect transform).</summary>
    internal virtual void TakeOver(Transform old)
    {
        _localPosition = old._localPosition; _localRotation = old._localRotation; _localScale = old._localScale;
        _parent = old._parent;
        children.AddRange(old.children);
        version = old.version;
        Changed();
    }

    protected void Changed()
    {
        version++;
        _worldDirty = true;
        _inverseDirty = true;
        OnTransformChanged();
        foreach (Transform c in children) c.Changed();
    }

    /// <summary>Runs after this transform or an ancestor moved (rect transforms recompute their layout here).</summary>
    protected virtual void OnTransformChanged() { }
    protected virtual void OnParentChanged() { }
    protected virtual void OnSiblingOrderChanged() { }
}
