using Vesk.Platform;

namespace Vesk;

/// <summary>
/// One asset by name and source type. Loads the engine object behind the name from the resource store and copies
/// it into the scene when it is a stored template. A stored template is what stands for a scene-object asset here:
/// loading for <see cref="Template"/> (or for <see cref="object"/>) raises <see cref="VEvents.OnSceneObjectAssetLoaded"/>.
/// Only <see cref="eAssetType.BuiltinResources"/> loads; every other type yields none and keeps what was loaded.
/// </summary>
public sealed class VAsset
{
    private readonly eAssetType _assetType;
    private readonly string _assetName;
    private object? _implAsset;

    public VAsset(eAssetType asset_type, string asset_name)
    {
        _assetType = asset_type;
        _assetName = asset_name;
    }

    public string AssetName => _assetName;
    public eAssetType AssetType => _assetType;
    public bool IsLoaded => _implAsset is not null;

    /// <summary>Loads from the store now. Every call goes to the store again (the store keeps its own cache).</summary>
    public T? Load<T>() where T : class
    {
        T? result = null;
        if (_assetType == eAssetType.BuiltinResources)
        {
            _implAsset = Engine.Current.Resources.Load(_assetName, typeof(T));
            result = (T?)_implAsset;
        }
        RaiseLoaded<T>(result);
        return result;
    }

    /// <summary>Loads from the store on a worker; the result arrives on the main thread in a later frame.</summary>
    public async Task<T?> LoadAsync<T>() where T : class
    {
        T? result = null;
        if (_assetType == eAssetType.BuiltinResources)
        {
            _implAsset = await Engine.Current.Resources.LoadAsync(_assetName, typeof(T));
            result = (T?)_implAsset;
        }
        RaiseLoaded<T>(result);
        return result;
    }

    /// <summary>A copy of the loaded template at a world position and rotation under <paramref name="parent"/>.</summary>
    /// <exception cref="InvalidOperationException">The loaded asset is not a template.</exception>
    public SceneObject? Instantiate(Vec3 pos, Quat rot, Transform? parent = null)
    {
        if (_implAsset is null || _assetType != eAssetType.BuiltinResources) return null;
        if (_implAsset is not Template template)
            throw new InvalidOperationException($"\"{_assetName}\" is a {_implAsset.GetType().Name}, not a template; it cannot be copied into the scene.");
        return template.Instantiate(parent, pos, rot);
    }

    /// <summary>As <see cref="Instantiate"/>, with a copying error written as a notice and none as the result. Completes within the call.</summary>
    public Task<SceneObject?> InstantiateAsync(Vec3 pos, Quat rot, Transform? parent = null)
    {
        if (_assetType != eAssetType.BuiltinResources) return Task.FromResult<SceneObject?>(null);
        try { return Task.FromResult(Instantiate(pos, rot, parent)); }
        catch (Exception ex)
        {
            VLogger.Write_NOTICE("[VAsset][{0}]{1}", _assetName, ex.Message);
            return Task.FromResult<SceneObject?>(null);
        }
    }

    // Downloadable content is not part of this store: fixed answers.
    public float GetLoadProgress() => 0f;
    public bool IsLoadDone() => false;
    public void Release() { }
    public static bool AddressableResourceExists(string key) => false;
    public static Task DownloadAllAssets(List<string> keys) => Task.CompletedTask;
    public static float GetDownloadPercent() => 0f;

    private static void RaiseLoaded<T>(T? result) where T : class
    {
        if (typeof(T).IsAssignableFrom(typeof(Template)))
            VEventHandler.ExecuteEvent(VEvents.OnSceneObjectAssetLoaded, result as Template);
    }

    public override string ToString() => $"VAsset {_assetType} \"{_assetName}\"{(IsLoaded ? " (loaded)" : "")}";
}
