using Vesk.Platform;

namespace Vesk;

/// <summary>
/// The root behaviour of one scene: a subtree of the one engine scene under the scene manager's object. A scene
/// is active while its object is enabled; its enable hook makes it <see cref="Current"/>. Derived scenes override
/// the enable hook (base first) to build what they show and the disable hook to release it.
/// </summary>
public class VScene : ScriptBehaviour
{
    /// <summary>The scene most recently enabled or switched to; none until the first scene is enabled.</summary>
    public static VScene? Current { get; set; }

    private readonly Dictionary<string, SceneObject> _groupObjects = [];

    /// <summary>The name of the scene's root object, which is its key in the scene manager.</summary>
    public string Name
    {
        get => sceneObject.name;
        set => sceneObject.name = value;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Current = this;
    }

    /// <summary>Creates an empty object under the scene and stores it under the name (an earlier one of that name stays in the scene).</summary>
    public void AddGroupObject(string groupName)
    {
        ArgumentNullException.ThrowIfNull(groupName);
        var group = new SceneObject(groupName);
        group.transform.SetParent(transform, worldPositionStays: true);
        _groupObjects[groupName] = group;
    }

    public SceneObject? GetGroupObject(string groupName) =>
        _groupObjects.TryGetValue(groupName, out SceneObject? group) ? group : null;

    /// <exception cref="ArgumentNullException"><paramref name="go"/> is absent.</exception>
    /// <exception cref="KeyNotFoundException">No group of that name is stored.</exception>
    public void AttachToGroup(string groupName, SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        SceneObject group = GetGroupObject(groupName)
            ?? throw new KeyNotFoundException($"Scene \"{Name}\" has no group object \"{groupName}\".");
        go.transform.SetParent(group.transform, worldPositionStays: true);
    }

    /// <summary>Destroys every stored group object at the end of the frame and forgets them.</summary>
    public void ClearGroups()
    {
        foreach (SceneObject group in _groupObjects.Values) SceneObject.Destroy(group);
        _groupObjects.Clear();
    }

    /// <summary>Forgets the current scene (tests).</summary>
    public static void ResetCurrentForTests() => Current = null;
}
