using System.Runtime.CompilerServices;
using Vesk.Platform;

namespace Vesk;

/// <summary>
/// Component look-ups with add-on-miss and cached forms. The caches are keyed weakly on the scene object, so an
/// object's entries go with it; a cached component that has been destroyed is looked up again.
/// </summary>
public static class VSceneObjectExtensions
{
    private static readonly ConditionalWeakTable<SceneObject, Dictionary<Type, object?>> s_single = new(), s_parent = new(), s_inactiveParent = new(), s_all = new(), s_allParents = new();

    public static T GetOrAddComponent<T>(this SceneObject parent, bool hierachy = false) where T : Component, new() =>
        (T)parent.GetOrAddComponent(typeof(T), hierachy);

    public static Component GetOrAddComponent(this SceneObject parent, Type type, bool hierachy = false)
    {
        ArgumentNullException.ThrowIfNull(parent);
        Component? found = hierachy
            ? FirstInTree(parent, type)
            : parent.GetComponent(type);
        return found ?? parent.AddComponent(type);
    }

    private static Component? FirstInTree(SceneObject root, Type type)
    {
        if (root.GetComponent(type) is { } here) return here;
        foreach (Transform child in root.transform.Children)
            if (FirstInTree(child.sceneObject, type) is { } below) return below;
        return null;
    }

    /// <summary>The component on the object, from the cache; a miss is searched again next time.</summary>
    public static T? GetCachedComponent<T>(this SceneObject obj) where T : class =>
        Single(s_single, obj, static o => o.GetComponent<T>(), storeMiss: false);

    /// <summary>The component on the object or its parents (active ones), from the cache; a miss is searched again.</summary>
    public static T? GetCachedParentComponent<T>(this SceneObject obj) where T : class =>
        Single(s_parent, obj, static o => o.GetComponentInParent<T>(), storeMiss: false);

    /// <summary>The first component on the object or any parent, active or not; a miss is remembered too.</summary>
    public static T? GetCachedInactiveComponentInParent<T>(this SceneObject obj) where T : class =>
        Single(s_inactiveParent, obj, static o =>
        {
            for (Transform? t = o.transform; t is not null; t = t.parent)
                if (t.sceneObject.GetComponent<T>() is { } c) return c;
            return null;
        }, storeMiss: true);

    /// <summary>Every component of the class on the object (the array is cached even when empty).</summary>
    public static T[] GetCachedComponents<T>(this SceneObject obj) where T : class =>
        Many(s_all, obj, static o => o.GetComponents<T>());

    /// <summary>Every component of the class on the object and its parents, nearest first (cached even when empty).</summary>
    public static T[] GetCachedParentComponents<T>(this SceneObject obj) where T : class =>
        Many<T>(s_allParents, obj, static o =>
        {
            var found = new List<T>();
            for (Transform? t = o.transform; t is not null; t = t.parent) found.AddRange(t.sceneObject.GetComponents<T>());
            return [.. found];
        });

    /// <summary>True for a reference whose scene object has been destroyed.</summary>
    public static bool IsDestroyed(this SceneObject? obj) => obj is not null && obj.isDestroyed;

    public static bool IsDestroyed(this Component? component) => component is not null && component.isDestroyed;

    /// <summary>The text of the dropdown's selected option; the empty text when it has no options.</summary>
    public static string GetTextValue(this Dropdown dropdown)
    {
        ArgumentNullException.ThrowIfNull(dropdown);
        return dropdown.selectedText;
    }

    private static T? Single<T>(ConditionalWeakTable<SceneObject, Dictionary<Type, object?>> cache, SceneObject obj, Func<SceneObject, T?> find, bool storeMiss) where T : class
    {
        ArgumentNullException.ThrowIfNull(obj);
        Dictionary<Type, object?> map = cache.GetOrCreateValue(obj);
        lock (map)
        {
            if (map.TryGetValue(typeof(T), out object? hit) && (hit is null || !IsGone(hit))) return (T?)hit;
            T? found = find(obj);
            if (found is not null || storeMiss) map[typeof(T)] = found;
            else map.Remove(typeof(T));
            return found;
        }
    }

    private static T[] Many<T>(ConditionalWeakTable<SceneObject, Dictionary<Type, object?>> cache, SceneObject obj, Func<SceneObject, T[]> find) where T : class
    {
        ArgumentNullException.ThrowIfNull(obj);
        Dictionary<Type, object?> map = cache.GetOrCreateValue(obj);
        lock (map)
        {
            if (map.TryGetValue(typeof(T), out object? hit) && hit is T[] list && !list.Any(c => IsGone(c))) return list;
            T[] found = find(obj);
            map[typeof(T)] = found;
            return found;
        }
    }

    private static bool IsGone(object component) => component is Component c && c.IsDestroyed();
}
