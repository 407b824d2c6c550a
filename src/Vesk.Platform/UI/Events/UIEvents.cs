namespace Vesk.Platform;

/// <summary>Sends UI events to receivers: on one object, or on the nearest object up the hierarchy that has one.</summary>
public static class UIEvents
{
    /// <summary>Runs <paramref name="call"/> on every enabled receiver of <typeparamref name="T"/> on the object; true when there was one.</summary>
    public static bool Execute<T>(SceneObject? obj, UIEventData data, Action<T, UIEventData> call) where T : class, IUIEventTarget
    {
        if (obj is null || obj.isDestroyed || !obj.activeInHierarchy) return false;
        IReadOnlyList<Component> comps = obj.Components;
        bool any = false;
        // Index loop: a handler may add components; those added now do not get this event.
        for (int i = 0, n = comps.Count; i < n && i < comps.Count; i++)
        {
            if (comps[i] is not T target || !IsLive(comps[i])) continue;
            any = true;
            try { call(target, data); }
            catch (Exception ex) { Log.Exception(ex, $"{comps[i].GetType().Name} on {obj.GetPath()}: {typeof(T).Name} handler threw"); }
        }
        return any;
    }

    /// <summary>
    /// Runs <paramref name="call"/> on every receiver on the object that is not destroyed, even while the object is
    /// being switched off (a control that loses the selection as it hides still hears of it).
    /// </summary>
    internal static void ExecuteOnLeaving<T>(SceneObject obj, UIEventData data, Action<T, UIEventData> call) where T : class, IUIEventTarget
    {
        if (obj.isDestroyed) return;
        IReadOnlyList<Component> comps = obj.Components;
        for (int i = 0, n = comps.Count; i < n && i < comps.Count; i++)
        {
            if (comps[i] is not T target || comps[i].isDestroyed) continue;
            try { call(target, data); }
            catch (Exception ex) { Log.Exception(ex, $"{comps[i].GetType().Name} on {obj.GetPath()}: {typeof(T).Name} handler threw"); }
        }
    }

    /// <summary>Sends to the nearest object from <paramref name="start"/> upwards that has a receiver; returns that object.</summary>
    public static SceneObject? ExecuteUp<T>(SceneObject? start, UIEventData data, Action<T, UIEventData> call) where T : class, IUIEventTarget
    {
        SceneObject? target = FindTarget<T>(start);
        if (target is not null) Execute(target, data, call);
        return target;
    }

    /// <summary>The nearest object from <paramref name="start"/> upwards with an enabled receiver of <typeparamref name="T"/>.</summary>
    public static SceneObject? FindTarget<T>(SceneObject? start) where T : class, IUIEventTarget
    {
        for (Transform? t = start?.transform; t is not null; t = t.parent)
            if (Has<T>(t.sceneObject)) return t.sceneObject;
        return null;
    }

    public static bool Has<T>(SceneObject obj) where T : class, IUIEventTarget
    {
        IReadOnlyList<Component> comps = obj.Components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is T && IsLive(comps[i])) return true;
        return false;
    }

    private static bool IsLive(Component c) => !c.isDestroyed && (c is not Behaviour b || b.isActiveAndEnabled);
}
