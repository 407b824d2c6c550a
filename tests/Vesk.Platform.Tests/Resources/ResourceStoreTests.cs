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
        Assert.True(_host.LogLines.Contains("refused path", LogLevel.Error));
    }

    [Fact]
    public void Loads_by_path_without_extension_and_caches()
    {
        TextAsset a = _host.Resources.Load<TextAsset>("Data/table")!;
        Assert.Equal([1, 2, 3], a.bytes);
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
    public void A_corrupt_picture_is_none_with_one_error_naming_the_file()
    {
        _content.Write("Art/broken.png", [0x89, 0x50, 0x4E, 0x47, 1, 2, 3]);
        Assert.Null(_host.Resources.Load<Sprite>("Art/broken"));
        Assert.Single(_host.LogLines.Messages(LogLevel.Error), m => m.Contains("Art/broken.png"));
    }
}
