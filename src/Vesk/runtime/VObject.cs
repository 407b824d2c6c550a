using System.Collections;
using System.Reflection;
using System.Runtime.ExceptionServices;
using Vesk.Platform;

namespace Vesk;

/// <summary>
/// Base of the framework's scene components (windows, list items, head-up displays). Adds a process-unique id, a log
/// tag, shortcuts to the scene object's name, layer and transform, movement and turning helpers, a delayed call, calls
/// of methods by name, and event registrations that undo themselves when the object is disabled or destroyed.
/// Hooks: creation and enable do nothing; disable undoes the <see cref="eEntityEventAutoRemove.Disable"/> registrations;
/// destruction (once) undoes the <see cref="eEntityEventAutoRemove.Destroy"/> ones. Overrides call the base first.
/// </summary>
public partial class VObject : ScriptBehaviour
{
    private const float Rad2Deg = 57.29578f;

    /// <summary>A registration to undo automatically; it keeps the handler so only this object's own handler goes.</summary>
    private readonly record struct AutoRemoveRecord(bool isGlobal, eEntityEventAutoRemove mode, string eventName, Delegate handler);

    private long _guid = VUtil.CreateUniqueId();
    private List<AutoRemoveRecord>? _autoRemoveEventNames;
    private bool _destroyed;
    private string? _log_tag;

    /// <summary>Tag for log lines; the short class name until set.</summary>
    public virtual string LogTag { get => _log_tag ??= GetType().Name; set => _log_tag = value; }
    public virtual long Guid { get => _guid; set => _guid = value; }
    public virtual long EntityGuid { get => Guid; set => Guid = value; }
    public virtual string Name { get => sceneObject.name; set => sceneObject.name = value; }
    public virtual int Layer { get => sceneObject.layer; set => sceneObject.layer = value; }
    public virtual bool IsEntity => false;
    public virtual Transform? ParentTransform => transform.parent;
    public virtual Vec3 LocalPosition { get => transform.localPosition; set => transform.localPosition = value; }
    public virtual Vec3 Position { get => transform.position; set => transform.position = value; }
    public virtual Vec3 CenterPosition { get => Position; set => Position = value; }

    /// <summary>Yaw of the local rotation in degrees, in [0, 360); setting it leaves a pure yaw.</summary>
    public virtual float LocalRotationY { get => transform.localRotation.eulerAngles.y; set => transform.localRotation = Quat.Euler(0, value, 0); }
    public virtual Quat LocalRotation { get => transform.localRotation; set => transform.localRotation = value; }
    public virtual float RotationY { get => transform.rotation.eulerAngles.y; set => transform.rotation = Quat.Euler(0, value, 0); }
    public virtual Quat Rotation { get => transform.rotation; set => transform.rotation = value; }

    /// <summary>World forward; setting it turns the object to look along the value with world up.</summary>
    public virtual Vec3 ForwardDirection { get => transform.forward; set => transform.rotation = Quat.LookRotation(value, Vec3.up); }

    /// <summary>The forward direction in the object's local space; setting it turns the local rotation to look along the value.</summary>
    public virtual Vec3 LocalForwardDirection
    {
        get => transform.worldToLocalMatrix.MultiplyVector(transform.forward);
        set => transform.localRotation = Quat.LookRotation(value);
    }

    public virtual Vec3 RightDirection => transform.right;
    public virtual Vec3 UpDirection => transform.up;

    protected override void OnDisable()
    {
        base.OnDisable();
        UnregisterAutoEvents(eEntityEventAutoRemove.Disable);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_destroyed) return;
        UnregisterAutoEvents(eEntityEventAutoRemove.Destroy);
        // Registered while disabled and never enabled, the disable hook never ran: no handler may outlive the object.
        UnregisterAutoEvents(eEntityEventAutoRemove.Disable);
        _autoRemoveEventNames = null;
        _destroyed = true;
    }

    /// <summary>Destroys the scene object at the end of the frame (disable then destruction hooks run then).</summary>
    public virtual void Destroy() => SceneObject.Destroy(sceneObject);

    // ---- movement ----

    /// <summary>Moves the local position <paramref name="movement"/> towards <paramref name="target"/>; true (and placed on it) once it arrives.</summary>
    public virtual bool MoveTowards(Vec3 target, float movement, bool lookAt = false, float checkDist = 0.1f) =>
        Move(target, movement, lookAt, checkDist, IsArriveDestination);

    /// <summary>As <see cref="MoveTowards"/>, with arrival measured in the XZ plane.</summary>
    public virtual bool MoveTowardsXZ(Vec3 target, float movement, bool lookAt = false, float checkDist = 0.1f) =>
        Move(target, movement, lookAt, checkDist, IsArriveDestinationXZ);

    private bool Move(Vec3 target, float movement, bool lookAt, float checkDist, Func<Vec3, Vec3, Vec3, float, bool> arrived)
    {
        Vec3 current = LocalPosition;
        Vec3 dir = (target - current).normalized;
        Vec3 next = current + dir * movement;
        if (arrived(current, target, next, checkDist))
        {
            LocalPosition = target;
            return true;
        }
        if (lookAt) LocalRotation = Quat.LookRotation(dir);
        LocalPosition = next;
        return false;
    }

    /// <summary>True when <paramref name="cur_pos"/> is within <paramref name="checkDist"/> of the destination or the step to <paramref name="nextPos"/> would pass it.</summary>
    public static bool IsArriveDestination(Vec3 cur_pos, Vec3 dest_pos, Vec3 nextPos, float checkDist = 0.1f)
    {
        if (Vec3.Distance(cur_pos, dest_pos) < checkDist) return true;
        return Overshoots(dest_pos - cur_pos, dest_pos - nextPos);
    }

    /// <summary>As <see cref="IsArriveDestination"/>, in the XZ plane (heights ignored).</summary>
    public static bool IsArriveDestinationXZ(Vec3 cur_pos, Vec3 dest_pos, Vec3 nextPos, float checkDist = 0.1f)
    {
        if (VUtil.DistanceXZ(cur_pos, dest_pos) < checkDist) return true;
        var a = new Vec3(dest_pos.x - cur_pos.x, 0, dest_pos.z - cur_pos.z);
        var b = new Vec3(dest_pos.x - nextPos.x, 0, dest_pos.z - nextPos.z);
        return Overshoots(a, b);
    }

    /// <summary>The way left before (a) and after (b) the step point in opposite directions: the step passes the destination.</summary>
    private static bool Overshoots(Vec3 a, Vec3 b)
    {
        float lengths = MathF.Sqrt(a.sqrMagnitude * b.sqrMagnitude);
        if (lengths < 1e-15f) return false;
        float cos = Math.Clamp(Vec3.Dot(a, b) / lengths, -1f, 1f);
        return MathF.Acos(cos) * Rad2Deg > 90f;
    }

    /// <summary>Turns the local rotation part of the way (<paramref name="t"/>) towards <paramref name="target"/> about the vertical; nothing within 0.1 in the XZ plane.</summary>
    public void RotateTowards(Vec3 target, float t)
    {
        Vec3 p = Position;
        var d = new Vec3(target.x - p.x, 0, target.z - p.z);
        if (d.magnitude < 0.1f) return;
        LocalRotation = Quat.Slerp(LocalRotation, Quat.LookRotation(d), t);
    }

    public void LookAt(VObject target, bool interpolate = false, float rotationSpeed = 1f)
    {
        ArgumentNullException.ThrowIfNull(target);
        LookAt(target.Position, interpolate, rotationSpeed);
    }

    /// <summary>Turns to face <paramref name="pos"/>, at once or (interpolated) by frame time × <paramref name="rotationSpeed"/>.</summary>
    public void LookAt(Vec3 pos, bool interpolate = false, float rotationSpeed = 1f)
    {
        Vec3 dir = (pos - Position).normalized;
        if (dir.magnitude <= 0.1f) return;
        if (interpolate) dir = VUtil.SlerpDirection(transform.forward, dir, Time.deltaTime * rotationSpeed);
        Rotation = Quat.LookRotation(dir);
    }

    /// <summary>World rotation = <paramref name="rotation"/>; <paramref name="interpolate"/> has no effect.</summary>
    public void LookRotation(Quat rotation, bool interpolate = false)
    {
        _ = interpolate;
        Rotation = rotation;
    }

    /// <summary>Signed angle in degrees, in (−180, 180], of a world direction from the object's forward; positive to its right.</summary>
    public float GetAngleFromForward(Vec3 worldDirection)
    {
        Vec3 local = transform.InverseTransformDirection(worldDirection);
        return MathF.Atan2(local.x, local.z) * Rad2Deg;
    }

    public virtual void SetParent(Transform? parent) => transform.SetParent(parent);
    public virtual void SetParent(Component? parent) => transform.SetParent(parent?.transform);
    public virtual void SetParent(SceneObject? go) => transform.SetParent(go?.transform);

    /// <summary>Local position zero, local rotation identity and, when <paramref name="scale"/>, local scale one.</summary>
    public virtual void ResetTransform(bool scale = true)
    {
        transform.localPosition = Vec3.zero;
        transform.localRotation = Quat.identity;
        if (scale) transform.localScale = Vec3.one;
    }

    // ---- calls by name ----

    /// <summary>The id is not used: the method is looked up on this object.</summary>
    public virtual object? InvokeMethod(long component_guid, string methodName, object?[]? argus)
    {
        _ = component_guid;
        return InvokeMethod(methodName, argus);
    }

    /// <summary>Calls the instance method of that name (public or not) with <paramref name="argus"/>; null when there is none. The method's own error reaches the caller unwrapped.</summary>
    public object? InvokeMethod(string methodName, object?[]? argus)
    {
        MethodInfo? m = FindMethod(methodName);
        if (m is null) return null;
        try { return m.Invoke(this, argus); }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
            throw;
        }
    }

    public MethodInfo? FindMethod(string methodName)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        return VReflection.FindMethod(GetType(), methodName);
    }

    public bool HasMethod(string methodName) => FindMethod(methodName) is not null;

    // ---- delayed call ----

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="delay"/> scaled seconds, unless this object is disabled or destroyed first.</summary>
    public void DelayRun(float delay, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        StartTask(DelayRoutine(delay, callback));
    }

    private static IEnumerator DelayRoutine(float delay, Action callback)
    {
        yield return new WaitSeconds(delay);
        callback();
    }

    // ---- events with automatic removal ----

    /// <summary>Registers a handler of any signature for an event keyed on this object's scene object.</summary>
    public void RegisterEntityEvent(string eventName, Delegate handler, eEntityEventAutoRemove autoRemove = eEntityEventAutoRemove.Disable)
    {
        // Recorded only once registered: a refused registration (another signature) leaves nothing to undo.
        VEventHandler.RegisterEvent(sceneObject, eventName, handler);
        Record(false, autoRemove, eventName, handler);
    }

    /// <summary>Registers a handler of any signature for a global event.</summary>
    public void RegisterGlobalEvent(string eventName, Delegate handler, eEntityEventAutoRemove autoRemove = eEntityEventAutoRemove.Disable)
    {
        VEventHandler.RegisterEvent(eventName, handler);
        Record(true, autoRemove, eventName, handler);
    }

    private void Record(bool isGlobal, eEntityEventAutoRemove autoRemove, string eventName, Delegate handler)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        ArgumentNullException.ThrowIfNull(handler);
        if (autoRemove == eEntityEventAutoRemove.None) return;
        (_autoRemoveEventNames ??= []).Add(new AutoRemoveRecord(isGlobal, autoRemove, eventName, handler));
    }

    /// <summary>
    /// Undoes the recorded registrations of <paramref name="removeEvent"/>: each takes out this object's own handler
    /// only, so other registrants of the same name keep theirs. It never fails half way, even when the name has
    /// since been dropped and registered again with another signature.
    /// </summary>
    public void UnregisterAutoEvents(eEntityEventAutoRemove removeEvent)
    {
        if (_autoRemoveEventNames is null) return;
        SceneObject key = sceneObject;
        foreach (AutoRemoveRecord r in _autoRemoveEventNames)
        {
            if (r.mode != removeEvent) continue;
            VEventHandler.UnregisterIfPresent(r.isGlobal ? null : key, r.eventName, r.handler);
        }
        _autoRemoveEventNames.RemoveAll(r => r.mode == removeEvent);
    }

}
