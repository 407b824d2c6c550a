using Vesk.Platform;

namespace Vesk;

/// <summary>Creating, parenting, resetting, searching and layering scene objects.</summary>
public static partial class VUtil
{
    public static SceneObject CreateSceneObject(string name, Transform? parentTM = null, bool resetTM = true)
    {
        SceneObject obj = SceneObject.Create(name);
        if (parentTM is not null) obj.transform.SetParent(parentTM, worldPositionStays: false);
        if (resetTM) ResetTransform(obj.transform);
        return obj;
    }

    /// <summary>Local position zero, local rotation identity and, when <paramref name="scale"/>, local scale one.</summary>
    public static void ResetTransform(Transform tm, bool scale = true)
    {
        ArgumentNullException.ThrowIfNull(tm);
        tm.localPosition = Vec3.zero;
        tm.localRotation = Quat.identity;
        if (scale) tm.localScale = Vec3.one;
    }

    public static void SetParent(Transform? parent, Transform child, bool resetTM = false)
    {
        ArgumentNullException.ThrowIfNull(child);
        child.SetParent(parent, worldPositionStays: !resetTM);
        if (resetTM) ResetTransform(child);
    }

    public static void SetParent(SceneObject? parent, SceneObject child, bool resetTM = false) =>
        SetParent(parent?.transform, (child ?? throw new ArgumentNullException(nameof(child))).transform, resetTM);

    /// <summary>
    /// Destroys every child, from the last to the first, at once or at the end of the frame, then detaches them so
    /// the parent has no children from now on.
    /// </summary>
    public static void DestroyAllChildren(Transform parent, bool destroyImmediate = false)
    {
        ArgumentNullException.ThrowIfNull(parent);
        Transform[] children = [.. parent.Children];
        for (int i = children.Length - 1; i >= 0; i--)
        {
            if (destroyImmediate) SceneObject.DestroyImmediate(children[i].sceneObject);
            else SceneObject.Destroy(children[i].sceneObject);
        }
        foreach (Transform child in children)
        {
            if (child.sceneObject.isDestroyed || child.parent != parent) continue;
            // A child of a hidden parent stays hidden as a root: its hooks must not wake it on its way out.
            if (!child.sceneObject.activeInHierarchy) child.sceneObject.SetActive(false);
            child.SetParent(null);
        }
    }

    /// <summary>The first descendant named <paramref name="objName"/>, depth-first in child order (a child before its own descendants).</summary>
    public static Transform? FindTransform(Transform parent, string objName)
    {
        ArgumentNullException.ThrowIfNull(parent);
        foreach (Transform child in parent.Children)
        {
            if (child.sceneObject.name == objName) return child;
            Transform? deeper = FindTransform(child, objName);
            if (deeper is not null) return deeper;
        }
        return null;
    }

    /// <summary>Every descendant named <paramref name="objName"/>, depth-first.</summary>
    public static List<Transform> CollectTransforms(Transform parentTM, string objName)
    {
        ArgumentNullException.ThrowIfNull(parentTM);
        var found = new List<Transform>();
        Collect(parentTM, objName, found);
        return found;
    }

    private static void Collect(Transform parent, string objName, List<Transform> found)
    {
        foreach (Transform child in parent.Children)
        {
            if (child.sceneObject.name == objName) found.Add(child);
            Collect(child, objName, found);
        }
    }

    /// <summary>The component <typeparamref name="T"/> of the first descendant named <paramref name="objName"/> that has one.</summary>
    public static T? FindTransformComponent<T>(Transform parent, string objName) where T : class =>
        CollectTransforms(parent, objName).Select(t => t.sceneObject.GetComponent<T>()).FirstOrDefault(c => c is not null);

    public static List<T> CollectTransformComponent<T>(Transform parentTM, string objName) where T : class =>
        [.. CollectTransforms(parentTM, objName).Select(t => t.sceneObject.GetComponent<T>()).OfType<T>()];

    /// <summary>Every component <typeparamref name="T"/> on <paramref name="parent"/> and its descendants, inactive ones included.</summary>
    public static T[] GetComponentForType<T>(Transform parent) where T : class =>
        (parent ?? throw new ArgumentNullException(nameof(parent))).sceneObject.GetComponentsInChildren<T>(includeInactive: true);

    /// <summary>Sets the layer of <paramref name="root"/> and all its descendants.</summary>
    public static void MoveToLayer(Transform root, int layer)
    {
        ArgumentNullException.ThrowIfNull(root);
        root.sceneObject.layer = layer;
        foreach (Transform child in root.Children) MoveToLayer(child, layer);
    }

    /// <summary>As <see cref="MoveToLayer(Transform, int)"/> by layer name; an unknown name changes nothing and answers false.</summary>
    public static bool MoveToLayer(Transform root, string layerName)
    {
        int layer = VLayerNames.NameToLayer(layerName);
        if (layer < 0) return false;
        MoveToLayer(root, layer);
        return true;
    }

    public static bool SetLayer(SceneObject root, string layerName) =>
        MoveToLayer((root ?? throw new ArgumentNullException(nameof(root))).transform, layerName);

    public static bool InLayerMask(int layermask, int layer) => (layermask & (1 << (layer & 31))) != 0;
}

public static class LayerExtensions
{
    public static bool Contains(this int mask, int layer) => VUtil.InLayerMask(mask, layer);
}
