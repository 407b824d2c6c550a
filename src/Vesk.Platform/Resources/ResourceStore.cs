namespace Vesk.Platform;

/// <summary>
/// The resource store rooted at the content folder: loads by path without extension, synchronously or
/// asynchronously (completing on a later frame), with a cache. The file's extension picks the loader
/// (".tpl.json" template, ".png"/".jpg"/".svg" picture, ".bytes" text asset; other subsystems add theirs).
/// A missing or unreadable resource is none plus one log line naming the file; nothing is thrown.
/// Paths never leave the root: "..", absolute paths and drive letters are refused.
/// </summary>
public sealed class ResourceStore
{
    private readonly List<IResourceLoader> _loaders = [];
    private readonly Dictionary<(string path, Type type), CacheEntry> _cache = [];
    private readonly object _gate = new();

    public ResourceStore(string root)
    {
        Root = Path.GetFullPath(root);
        AddLoader(new TemplateLoader());
        AddLoader(new PictureLoader());
        AddLoader(new TextAssetLoader());
    }

    public string Root { get; }

    /// <summary>Pixels per world unit of sprites loaded straight from pictures.</summary>
    public float DefaultPixelsPerUnit { get; set; } = 100f;

    /// <summary>Adds a loader; later loaders are asked first for the extensions they share with earlier ones.</summary>
    public void AddLoader(IResourceLoader loader) { lock (_gate) _loaders.Insert(0, loader); }

    public T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    public object? Load(string path, Type type)
    {
        string? norm = ContentPath.Normalize(path);
        if (norm is null) { Log.Error($"ResourceStore: refused path \"{path}\" (empty, absolute or leaving the content root)."); return null; }
        lock (_gate)
        {
            if (_cache.TryGetValue((norm, type), out CacheEntry? hit) && hit.Get() is { } cached) return cached;
        }
        object? value = LoadUncached(norm, type, out _);
        if (value is not null) lock (_gate) _cache[(norm, type)] = new CacheEntry(value);
        return value;
    }

    /// <summary>True when a file for the path exists under any known extension.</summary>
    public bool Exists(string path)
    {
        string? norm = ContentPath.Normalize(path);
        return norm is not null && Find(norm, typeof(object)) is not null;
    }

    /// <summary>Loads on a worker thread; the request completes on the main thread in a later frame.</summary>
    public ResourceRequest LoadAsync<T>(string path) where T : class => LoadAsync(path, typeof(T));

    public ResourceRequest LoadAsync(string path, Type type)
    {
        var request = new ResourceRequest(path, type);
        string? norm = ContentPath.Normalize(path);
        if (norm is null)
        {
            Log.Error($"ResourceStore: refused path \"{path}\" (empty, absolute or leaving the content root).");
            request.CompleteNextFrame(null);
            return request;
        }
        lock (_gate)
        {
            if (_cache.TryGetValue((norm, type), out CacheEntry? hit) && hit.Get() is { } cached)
            {
                request.CompleteNextFrame(cached);
                return request;
            }
        }
        MainThreadContext main = Engine.Current.SyncContext;
        main.BeginBackgroundWork();
        Task.Run(() =>
        {
            try
            {
                object? value = null;
                try { value = LoadUncached(norm, type, out _); }
                catch (Exception ex) { Log.Exception(ex, $"ResourceStore: loading \"{norm}\" failed"); }
                main.Post(() =>
                {
                    if (value is not null) lock (_gate) _cache[(norm, type)] = new CacheEntry(value);
                    request.Complete(value);
                });
            }
            finally { main.EndBackgroundWork(); }   // after the post: whoever waits for the work finds its result queued
        });
        return request;
    }

    /// <summary>Drops the cache's hold on assets; those still referenced elsewhere stay reachable through it.</summary>
    public void UnloadUnusedAssets()
    {
        lock (_gate)
        {
            foreach (CacheEntry e in _cache.Values) e.Release();
            foreach (var key in _cache.Where(kv => kv.Value.Get() is null).Select(kv => kv.Key).ToList()) _cache.Remove(key);
        }
    }

    /// <summary>Forgets one cached asset.</summary>
    public void Release(string path, Type type)
    {
        string? norm = ContentPath.Normalize(path);
        if (norm is not null) lock (_gate) _cache.Remove((norm, type));
    }

    public int CachedCount { get { lock (_gate) return _cache.Count; } }

    private object? LoadUncached(string norm, Type type, out string? file)
    {
        (IResourceLoader loader, string full)? found = Find(norm, type);
        file = found?.full;
        if (found is null)
        {
            Log.Notice($"ResourceStore: no {type.Name} resource at \"{norm}\".");
            return null;
        }
        try { return found.Value.loader.Load(found.Value.full, norm, type, this); }
        catch (TemplateLoadException ex) { Log.Error(ex.Message); return null; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or FormatException or NotSupportedException)
        {
            Log.Error($"ResourceStore: cannot read \"{RelativeName(found.Value.full)}\": {ex.Message}");
            return null;
        }
    }

    private (IResourceLoader, string)? Find(string norm, Type type)
    {
        IResourceLoader[] loaders;
        lock (_gate) loaders = [.. _loaders];
        foreach (IResourceLoader loader in loaders)
        {
            if (type != typeof(object) && !loader.CanProduce(type)) continue;
            foreach (string ext in loader.Extensions)
            {
                string? full = ContentPath.ToFile(Root, norm, ext);
                if (full is not null && File.Exists(full)) return (loader, full);
            }
        }
        return null;
    }

    /// <summary>A file's name relative to the content root, for messages.</summary>
    public string RelativeName(string fullPath) => Path.GetRelativePath(Root, fullPath).Replace('\\', '/');

    /// <summary>Holds an asset strongly until released, then weakly while others still use it.</summary>
    private sealed class CacheEntry(object value)
    {
        private object? _strong = value;
        private readonly WeakReference _weak = new(value);
        public object? Get() => _strong ?? _weak.Target;
        public void Release() => _strong = null;
    }
}

/// <summary>An asynchronous load: wait on it in a main-loop task, or <c>await</c> it.</summary>
public sealed class ResourceRequest : WaitInstruction
{
    private readonly TaskCompletionSource<object?> _tcs = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private long _readyFrame = long.MaxValue;
    private bool _hasValue;
    private object? _value;

    private readonly long _startFrame;

    internal ResourceRequest(string path, Type type) { Path = path; Type = type; _startFrame = Time.frameCount; }

    public string Path { get; }
    public Type Type { get; }
    public bool isDone => _hasValue && Time.frameCount >= _readyFrame;
    public object? asset => isDone ? _value : null;
    public override bool KeepWaiting => !isDone;

    /// <summary>Progress 0..1 (no partial reads: 0 until done).</summary>
    public float progress => isDone ? 1f : 0f;

    public Task<object?> Task => _tcs.Task;
    public System.Runtime.CompilerServices.TaskAwaiter<object?> GetAwaiter() => _tcs.Task.GetAwaiter();

    internal void CompleteNextFrame(object? value)
    {
        _value = value; _hasValue = true; _readyFrame = Time.frameCount + 1;
        Engine.Current.Tasks.Await(null).ContinueWith(_ => _tcs.TrySetResult(value), TaskScheduler.Default);
    }

    internal void Complete(object? value)
    {
        if (Time.frameCount <= _startFrame) { CompleteNextFrame(value); return; } // never in the frame it started
        _value = value; _hasValue = true; _readyFrame = Time.frameCount;
        _tcs.TrySetResult(value);
    }
}
