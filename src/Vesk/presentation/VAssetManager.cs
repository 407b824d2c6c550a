using Vesk.Platform;

namespace Vesk;

/// <summary>
/// The framework's entry point for loading stored assets by name and for copying stored templates into the scene.
/// Requests that name no source type use <see cref="DefaultAssetType"/>. Records asked for with <c>caching</c> are
/// kept by name alone (whatever their type) until <see cref="ReleaseCachingAssets"/>. Missing assets are none,
/// never an error.
/// </summary>
public static class VAssetManager
{
    /// <summary>The file extension of stored templates, appended to window paths for <see cref="eAssetType.AddressableAsset"/>.</summary>
    public const string TemplateFileExtension = ".tpl.json";

    private static readonly Dictionary<string, VAsset> _cachingAssets = [];

    /// <summary>Source type of the requests that name none; <see cref="eAssetType.AddressableAsset"/> until set.</summary>
    public static eAssetType DefaultAssetType { get; set; } = eAssetType.AddressableAsset;

    public static IReadOnlyDictionary<string, VAsset> CachingAssets => _cachingAssets;

    public static VAsset GetAsset(string assetName, bool caching = false) => GetAsset(DefaultAssetType, assetName, caching);

    public static VAsset GetAsset(eAssetType asset_type, string assetName, bool caching = false)
    {
        ArgumentNullException.ThrowIfNull(assetName);
        if (caching && _cachingAssets.TryGetValue(assetName, out VAsset? cached)) return cached;
        var asset = new VAsset(asset_type, assetName);
        if (caching) _cachingAssets[assetName] = asset;
        return asset;
    }

    public static T? Load<T>(string assetName, bool caching = false) where T : class => Load<T>(DefaultAssetType, assetName, caching);

    public static T? Load<T>(eAssetType asset_type, string assetName, bool caching = false) where T : class =>
        GetAsset(asset_type, assetName, caching).Load<T>();

    public static Task<T?> LoadAsync<T>(string assetName, bool caching = false) where T : class => LoadAsync<T>(DefaultAssetType, assetName, caching);

    public static Task<T?> LoadAsync<T>(eAssetType asset_type, string assetName, bool caching = false) where T : class =>
        GetAsset(asset_type, assetName, caching).LoadAsync<T>();

    /// <summary>A copy of the template <paramref name="assetName"/>; never cached. An error while copying reaches the caller.</summary>
    public static SceneObject? Instantiate(eAssetType asset_type, string assetName, Vec3 pos, Quat rot, Transform? parent = null)
    {
        if (string.IsNullOrEmpty(assetName)) return null;
        VAsset asset = GetAsset(asset_type, assetName, caching: false);
        if (!asset.IsLoaded) asset.Load<Template>();
        return asset.Instantiate(pos, rot, parent);
    }

    public static T? Instantiate<T>(string assetName) where T : class =>
        Instantiate<T>(DefaultAssetType, assetName, Vec3.zero, Quat.identity);

    public static T? Instantiate<T>(eAssetType asset_type, string assetName) where T : class =>
        Instantiate<T>(asset_type, assetName, Vec3.zero, Quat.identity);

    public static T? Instantiate<T>(string assetName, Vec3 pos, Quat rot, Transform? parent = null) where T : class =>
        Instantiate<T>(DefaultAssetType, assetName, pos, rot, parent);

    /// <summary>The copy's component <typeparamref name="T"/> (the copy itself for <see cref="SceneObject"/>), or none.</summary>
    public static T? Instantiate<T>(eAssetType asset_type, string assetName, Vec3 pos, Quat rot, Transform? parent = null) where T : class =>
        Pick<T>(Instantiate(asset_type, assetName, pos, rot, parent));

    public static Task<SceneObject?> InstantiateAsync(string assetName) =>
        InstantiateAsync(DefaultAssetType, assetName, Vec3.zero, Quat.identity, null, caching: false);

    public static Task<SceneObject?> InstantiateAsync(eAssetType asset_type, string assetName) =>
        InstantiateAsync(asset_type, assetName, Vec3.zero, Quat.identity, null, caching: false);

    public static Task<SceneObject?> InstantiateAsync(string assetName, Vec3 pos, Quat rot, Transform? parent = null, bool caching = false) =>
        InstantiateAsync(DefaultAssetType, assetName, pos, rot, parent, caching);

    /// <summary>Loads the template (unless its record is loaded already) on a later frame, then copies it.</summary>
    public static async Task<SceneObject?> InstantiateAsync(eAssetType asset_type, string assetName, Vec3 pos, Quat rot, Transform? parent = null, bool caching = false)
    {
        if (string.IsNullOrEmpty(assetName)) return null;
        VAsset asset = GetAsset(asset_type, assetName, caching);
        if (!asset.IsLoaded) await asset.LoadAsync<Template>();
        return await asset.InstantiateAsync(pos, rot, parent);
    }

    public static Task<T?> InstantiateAsync<T>(string assetName) where T : class =>
        InstantiateAsync<T>(DefaultAssetType, assetName, Vec3.zero, Quat.identity, null, caching: false);

    public static Task<T?> InstantiateAsync<T>(eAssetType asset_type, string assetName) where T : class =>
        InstantiateAsync<T>(asset_type, assetName, Vec3.zero, Quat.identity, null, caching: false);

    public static Task<T?> InstantiateAsync<T>(string assetName, Vec3 pos, Quat rot, Transform? parent = null, bool caching = false) where T : class =>
        InstantiateAsync<T>(DefaultAssetType, assetName, pos, rot, parent, caching);

    /// <summary>The copy itself for <see cref="SceneObject"/>, else its component <typeparamref name="T"/>; a copy without one stays in the scene.</summary>
    public static async Task<T?> InstantiateAsync<T>(eAssetType asset_type, string assetName, Vec3 pos, Quat rot, Transform? parent = null, bool caching = false) where T : class =>
        Pick<T>(await InstantiateAsync(asset_type, assetName, pos, rot, parent, caching));

    /// <summary>Kept for callers of downloadable content; the cache is not touched.</summary>
    public static void ReleaseAsset(string assetName) { }

    /// <summary>Empties the cache, then lets the store drop every asset nothing references any more.</summary>
    public static void ReleaseCachingAssets()
    {
        foreach (VAsset asset in _cachingAssets.Values) asset.Release();
        _cachingAssets.Clear();
        Engine.Current.Resources.UnloadUnusedAssets();
    }

    public static Task DownloadAllAssets(List<string>? downloadAssetKeys) =>
        downloadAssetKeys is null ? Task.CompletedTask : VAsset.DownloadAllAssets(downloadAssetKeys);

    public static float GetDownloadPercent() => 0f;

    /// <summary>Empties the cache and puts the default type back (tests).</summary>
    public static void ResetForTests()
    {
        _cachingAssets.Clear();
        DefaultAssetType = eAssetType.AddressableAsset;
    }

    private static T? Pick<T>(SceneObject? obj) where T : class =>
        obj is null ? null : obj as T ?? obj.GetComponent<T>();
}
