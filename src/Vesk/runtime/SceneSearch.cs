using Vesk.Platform;

namespace Vesk;

/// <summary>Walks of the current engine's scene used by the single-instance look-ups.</summary>
internal static class SceneSearch
{
    /// <summary>Every live component of type <typeparamref name="T"/> on objects active in the hierarchy, roots in order, depth-first.</summary>
    public static List<T> ActiveComponents<T>() where T : class
    {
        var found = new List<T>();
        var buffer = new List<T>();
        foreach (SceneObject root in Engine.Current.Roots.ToArray())
        {
            if (root.isDestroyed) continue;
            root.GetComponentsInChildren(buffer, includeInactive: false);
            found.AddRange(buffer);
        }
        return found;
    }

    /// <summary>The first object active in the hierarchy with exactly this name, depth-first from the roots.</summary>
    public static SceneObject? FindActiveByName(string name)
    {
        foreach (SceneObject root in Engine.Current.Roots.ToArray())
        {
            SceneObject? hit = FindIn(root, name);
            if (hit is not null) return hit;
        }
        return null;
    }

    private static SceneObject? FindIn(SceneObject obj, string name)
    {
        if (obj.isDestroyed || !obj.activeInHierarchy) return null;
        if (obj.name == name) return obj;
        foreach (Transform child in obj.transform.Children)
        {
            SceneObject? hit = FindIn(child.sceneObject, name);
            if (hit is not null) return hit;
        }
        return null;
    }
}
