using Vesk.Platform;

namespace Vesk;

// Entries that windows list under a container.
public partial class VWindow_base
{
    /// <summary>
    /// Copies the stored template <paramref name="item_template"/> at the world origin, moves the copy under
    /// <paramref name="parentTM"/>, enables it and, with <paramref name="resetTM"/>, zeroes its local position and sets
    /// its local scale to one. A destroyed container is refused before anything is copied. A copy without a <typeparamref name="T"/> is destroyed again and the result is none.
    /// </summary>
    public static T? AddListItem<T>(Template item_template, Transform parentTM, bool resetTM = true) where T : Component
    {
        ArgumentNullException.ThrowIfNull(item_template);
        ArgumentNullException.ThrowIfNull(parentTM);
        // Checked before copying: a copy made first would be left behind at the scene root.
        if (parentTM.isDestroyed || parentTM.sceneObject.isDestroyed)
            throw new InvalidOperationException($"AddListItem: the container \"{parentTM.sceneObject.name}\" is destroyed; nothing was added.");
        SceneObject copy = item_template.Instantiate(null, Vec3.zero, Quat.identity);
        T? item = copy.GetComponent<T>();
        if (item is null)
        {
            VLogger.Write_NOTICE("AddListItem: template \"{0}\" has no {1}; nothing was added.", item_template.path, typeof(T).Name);
            SceneObject.Destroy(copy);
            return null;
        }
        item.transform.SetParent(parentTM, worldPositionStays: true);
        item.sceneObject.SetActive(true);
        if (resetTM)
        {
            item.transform.localPosition = Vec3.zero;
            item.transform.localScale = Vec3.one;
        }
        return item;
    }

    /// <summary>The components <typeparamref name="T"/> of the direct children, read lazily (the child count is read at each step).</summary>
    public static IEnumerable<T> GetListItems<T>(Transform parentTM) where T : class
    {
        ArgumentNullException.ThrowIfNull(parentTM);
        for (int i = 0; i < parentTM.childCount; i++)
            if (parentTM.GetChild(i).GetComponent<T>() is { } item) yield return item;
    }

    /// <summary>Destroys (end of frame) every child whose component <typeparamref name="T"/> satisfies <paramref name="pred"/>.</summary>
    public static void RemoveListItem<T>(Transform parentTM, Func<T, bool> pred) where T : class
    {
        ArgumentNullException.ThrowIfNull(parentTM);
        ArgumentNullException.ThrowIfNull(pred);
        for (int i = parentTM.childCount - 1; i >= 0; i--)
        {
            Transform child = parentTM.GetChild(i);
            if (child.GetComponent<T>() is { } item && pred(item)) SceneObject.Destroy(child.sceneObject);
        }
    }

    /// <summary>Destroys every child (end of frame) and detaches them now, so <paramref name="parentTM"/> has no children on return.</summary>
    public static void ClearListItem(Transform parentTM) => VUtil.DestroyAllChildren(parentTM);
}
