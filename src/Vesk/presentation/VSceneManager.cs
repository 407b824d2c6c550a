using Vesk.Platform;

namespace Vesk;

/// <summary>
/// Switches between the scenes that live side by side under this object. At creation it registers every
/// <see cref="VScene"/> below it (disabled ones too) by name and disables all but the start scene; before its
/// first frame it switches to the start scene. A switch disables the current scene's object and enables the new
/// one within the call, so the returned operation is complete when the call returns. Fading around a switch is
/// the caller's business.
/// </summary>
public class VSceneManager : ScriptBehaviour
{
    public static VSceneManager? Instance { get; private set; }

    /// <summary>False until <see cref="CheckIfMobile"/>; then true for the rest of the process.</summary>
    public static bool isMobile { get; private set; }

    private readonly Dictionary<string, VScene> _scenes = [];

    /// <summary>The scene shown before the first frame; set in the scene data, may be absent.</summary>
    [Serialized] private VScene? _startScene = null;

    public IReadOnlyDictionary<string, VScene> Scenes => _scenes;

    public VScene? ActiveScene
    {
        get => VScene.Current;
        set => VScene.Current = value;
    }

    public VScene? StartScene => _startScene;

    protected override void OnCreate()
    {
        base.OnCreate();
        Instance = this;
        CollectScenes();
    }

    protected override void OnStart()
    {
        base.OnStart();
        if (_startScene is not null) ChangeScene(_startScene).Forget("VSceneManager start scene");
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (Instance == this) Instance = null;
    }

    private void CollectScenes()
    {
        foreach (VScene scene in GetComponentsInChildren<VScene>(includeInactive: true))
        {
            if (_scenes.TryGetValue(scene.Name, out VScene? earlier) && earlier != scene)
                VLogger.Write_NOTICE("VSceneManager: two scenes are named \"{0}\"; the later one ({1}) is registered.", scene.Name, scene.sceneObject.GetPath());
            AddScene(scene);
        }
        foreach (VScene scene in _scenes.Values)
            if (scene != _startScene) scene.sceneObject.SetActive(false);
    }

    /// <summary>
    /// Switches to <paramref name="scene"/>: false for an absent scene (logged) or the current one (re-enabled);
    /// else the current scene is disabled, the new one enabled, <paramref name="fun_changed"/> called, and true.
    /// <paramref name="fun_progress"/> and <paramref name="use_fade"/> have no effect: the switch completes at once.
    /// </summary>
    public Task<bool> ChangeScene(VScene? scene, Action? fun_changed = null, Action<float>? fun_progress = null, bool use_fade = false)
    {
        if (scene is null || scene.isDestroyed)
        {
            VLogger.Write_ERROR("NULL scene");
            return Task.FromResult(false);
        }
        if (scene == VScene.Current)
        {
            scene.sceneObject.SetActive(true);
            return Task.FromResult(false);
        }
        VScene? old = VScene.Current;
        if (old is not null && !old.isDestroyed) old.sceneObject.SetActive(false);
        VScene.Current = scene;
        if (!scene.sceneObject.activeSelf) scene.sceneObject.SetActive(true);
        try { fun_changed?.Invoke(); }
        catch (Exception ex) { return Task.FromException<bool>(ex); }
        return Task.FromResult(true);
    }

    /// <summary>Switches to the scene registered under exactly <paramref name="scene_name"/>.</summary>
    public Task<bool> ChangeScene(string scene_name, Action? fun_changed = null, Action<float>? fun_progress = null, bool use_fade = false) =>
        ChangeScene(FindScene(scene_name), fun_changed);

    /// <summary>Switches to the scene named with the simple class name of <typeparamref name="T"/>.</summary>
    public Task<bool> ChangeScene<T>(Action? fun_changed = null, Action<float>? fun_progress = null, bool use_fade = false) where T : VScene =>
        ChangeScene(typeof(T).Name, fun_changed);

    /// <summary>Registers <paramref name="scene"/> under its name, replacing an entry of that name.</summary>
    public void AddScene(VScene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        _scenes[scene.Name] = scene;
    }

    /// <summary>Unregisters <paramref name="scene"/> and destroys its object at the end of the frame.</summary>
    public void RemoveScene(VScene? scene)
    {
        if (scene is null) return;
        // Only this scene's own entry: another scene that took the name keeps its registration.
        if (_scenes.TryGetValue(scene.Name, out VScene? entry) && entry == scene) _scenes.Remove(scene.Name);
        SceneObject.Destroy(scene.sceneObject);
    }

    public VScene? FindScene(string key) =>
        key is not null && _scenes.TryGetValue(key, out VScene? scene) ? scene : null;

    /// <summary>The first registered scene (registration order while nothing was removed), or none.</summary>
    public VScene? GetFirstScene()
    {
        foreach (VScene scene in _scenes.Values) return scene;
        return null;
    }

    /// <summary>The build targets phones and tablets: there is nothing to test at run time.</summary>
    public static void CheckIfMobile() => isMobile = true;

    /// <summary>Forgets the manager and the mobile flag (tests).</summary>
    public static void ResetForTests()
    {
        Instance = null;
        isMobile = false;
    }
}
