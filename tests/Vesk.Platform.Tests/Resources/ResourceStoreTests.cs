/*
 * Checks how the resource store finds, caches, refuses and unloads content, with blocking and
 * asynchronous loads. Each test gets its own content folder and a headless host rooted there.
 * Asynchronous requests finish only while the host runs frames, so those tests start a load, check
 * that it is still pending, run frames and then look at the result. A loader held back by a gate
 * makes slow and stuck files repeatable.
 */
using Vesk.Platform;

namespace Vesk.Platform.Tests.Resources;

public class ResourceStoreTests : IDisposable
{
    private readonly ContentFixture _content = new();
    private readonly HeadlessHost _host;

    public ResourceStoreTests()
    {
        _host = new HeadlessHost(_content.Root);
        _content.Write("Data/table.bytes", [1, 2, 3]);
        // This file lies beside the content root, so "../secret" names something that exists, and
        // a null result must come from the refusal and not from a missing file.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(_content.Root)!, "secret.bytes"), "outside");
    }

    public void Dispose() { _host.Dispose(); _content.Dispose(); }

    [Theory]
    [InlineData("../secret")]
    [InlineData("Data/../../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("C:/Windows/win")]
    [InlineData("")]
    public void Paths_never_leave_the_content_root(string path)
    {
        Assert.Null(_host.Resources.Load<TextAsset>(path));
        // A missing file also gives null; the logged error is what tells a refusal apart.
        Assert.True(_host.LogLines.Contains("refused path", LogLevel.Error));
    }

    [Fact]
    public void Loads_by_path_without_extension_and_caches()
    {
        TextAsset a = _host.Resources.Load<TextAsset>("Data/table")!;
        Assert.Equal([1, 2, 3], a.bytes);
        // The backslash form must lead to the same cache entry, so the very same object is
        // expected and not an equal copy.
        Assert.Same(a, _host.Resources.Load<TextAsset>("Data\\table"));
        Assert.Null(_host.Resources.Load<TextAsset>("Data/missing"));
        Assert.True(_host.LogLines.Contains("no TextAsset resource at \"Data/missing\""));
    }

    [Fact]
    public void Asynchronous_loads_complete_on_a_later_frame_on_the_main_thread()
    {
        ResourceRequest r = _host.Resources.LoadAsync<TextAsset>("Data/table");
        Assert.False(r.isDone);
        Assert.True(_host.RunUntil(() => r.isDone, 5));
        Assert.True(Time.frameCount >= 1);
        Assert.Equal([1, 2, 3], ((TextAsset)r.asset!).bytes);
        ResourceRequest cached = _host.Resources.LoadAsync<TextAsset>("Data/table");
        Assert.False(cached.isDone); // even a cache hit completes on the next frame
        _host.RunFrames(1);
        Assert.Same(r.asset, cached.asset);
    }

    [Fact]
    public void An_awaited_template_load_resumes_on_the_main_thread_in_a_later_frame()
    {
        _content.Write("Levels/Small.tpl.json", """{ "name": "Small", "children": [ { "name": "Child" } ] }""");
        // The test thread is also the one that runs the frames, so its id stands for the main
        // thread.
        int main = Environment.CurrentManagedThreadId;
        (long frame, bool onMain, SceneObject? copy) seen = default;
        async Task Flow()
        {
            object? asset = await _host.Resources.LoadAsync<Template>("Levels/Small");
            seen = (Time.frameCount, Environment.CurrentManagedThreadId == main, ((Template)asset!).Instantiate());
        }
        // Flow runs on this thread up to its await and then returns. The rest, including
        // Instantiate, runs once frames complete the request, so the task is still open on the
        // next line.
        Task flow = Flow();
        Assert.False(flow.IsCompleted);
        Assert.True(_host.RunUntil(() => flow.IsCompleted, 5));
        // The exception text is passed as the message so that a failure inside Flow shows its
        // cause.
        Assert.True(flow.IsCompletedSuccessfully, flow.Exception?.ToString());
        Assert.True(seen.onMain);
        Assert.True(seen.frame >= 1);
        Assert.Equal("Child", seen.copy!.transform.GetChild(0).name);
    }

    /// <summary>Reads ".slow" files only once the test opens its gate, as a file on a busy disk would.</summary>
    private sealed class GatedLoader(ManualResetEventSlim gate) : IResourceLoader
    {
        public IReadOnlyList<string> Extensions { get; } = [".slow"];
        /// <summary>
        /// Claiming just string sends LoadAsync&lt;string&gt; to this loader and leaves TextAsset
        /// and Template loads to the others.
        /// </summary>
        public bool CanProduce(Type type) => type == typeof(string);
        public object Load(string filePath, string resourcePath, Type type, ResourceStore store)
        {
            // Blocks the calling thread until the gate is set. The stuck-file test sets it after
            // running three frames, so the store has to call this away from the main thread.
            gate.Wait();
            return File.ReadAllText(filePath);
        }
    }

    [Fact]
    public void An_asynchronous_load_takes_no_game_time_on_the_headless_host_however_long_the_file_takes()
    {
        using var gate = new ManualResetEventSlim();
        _host.Resources.AddLoader(new GatedLoader(gate));
        _content.Write("Data/big.slow", "가나다"u8.ToArray());
        ResourceRequest r = _host.Resources.LoadAsync<string>("Data/big");
        // Opened from elsewhere well after the frame began waiting (a fast frame loop would have moved on).
        var opener = new Thread(() => { Thread.Sleep(300); gate.Set(); });
        opener.Start();

        // One frame must wait out the 300 ms and deliver the text, so the load costs a single
        // frame however slow the file is.
        _host.RunFrames(1);

        Assert.True(r.isDone);
        Assert.Equal("가나다", r.asset);
        Assert.Equal(1, Time.frameCount);
        // The gate is disposed when the method ends, so the thread that sets it must have finished
        // by then.
        opener.Join();
    }

    [Fact]
    public void A_load_that_never_ends_holds_each_headless_frame_only_up_to_the_safety_limit()
    {
        using var gate = new ManualResetEventSlim();
        _host.Resources.AddLoader(new GatedLoader(gate));
        _content.Write("Data/stuck.slow", "x"u8.ToArray());
        // Caps how long a frame waits for background work, so the three frames below end after
        // roughly 30 ms each with the load still pending.
        _host.BackgroundWait = TimeSpan.FromMilliseconds(30);
        ResourceRequest r = _host.Resources.LoadAsync<string>("Data/stuck");

        _host.RunFrames(3);
        Assert.False(r.isDone);
        Assert.Equal(3, Time.frameCount);

        gate.Set();
        // The limit is raised before the last frame because the released read still needs time,
        // and 30 ms might not be enough.
        _host.BackgroundWait = TimeSpan.FromSeconds(10);
        _host.RunFrames(1);
        Assert.True(r.isDone);
        Assert.Equal("x", r.asset);
    }

    [Theory]
    [InlineData("Data/missing", "no TextAsset resource")]
    [InlineData("../secret", "refused path")]
    public void An_asynchronous_load_of_nothing_completes_empty_on_a_later_frame(string path, string logged)
    {
        // A failed load is not thrown: the request completes with a null asset and the log holds
        // the reason.
        ResourceRequest r = _host.Resources.LoadAsync<TextAsset>(path);
        Assert.False(r.isDone);
        Assert.True(_host.RunUntil(() => r.isDone, 5));
        Assert.Null(r.asset);
        Assert.True(_host.LogLines.Contains(logged));
    }

    [Fact]
    public void Unloading_unused_assets_keeps_the_ones_still_held_and_reloads_the_others()
    {
        _content.Write("Data/other.bytes", [9]);
        TextAsset held = _host.Resources.Load<TextAsset>("Data/table")!;
        WeakReference dropped = LoadAndForget("Data/other");
        _host.Resources.UnloadUnusedAssets();
        // An object with a finalizer survives the first collection, so the finalizers are run and
        // a second collection frees what they released.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(dropped.IsAlive);
        // Using held here also keeps the asset referenced through the collections above.
        Assert.Same(held, _host.Resources.Load<TextAsset>("Data/table"));
        Assert.Equal([9], _host.Resources.Load<TextAsset>("Data/other")!.bytes); // read again from the file
        // The two entries are the table that was kept and the other file, cached again by the load
        // just above.
        Assert.Equal(2, _host.Resources.CachedCount);
    }

    /// <summary>
    /// Inlining could leave a hidden reference to the asset in the caller's frame and keep it
    /// alive, so the load stays in a method of its own.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private WeakReference LoadAndForget(string path) => new(_host.Resources.Load<TextAsset>(path)!);

    [Fact]
    public void A_corrupt_picture_is_none_with_one_error_naming_the_file()
    {
        _content.Write("Art/broken.png", [0x89, 0x50, 0x4E, 0x47, 1, 2, 3]);
        Assert.Null(_host.Resources.Load<Sprite>("Art/broken"));
        Assert.Single(_host.LogLines.Messages(LogLevel.Error), m => m.Contains("Art/broken.png"));
    }
}
