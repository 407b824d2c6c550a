/*
 * Checks the start values of the static VEngineBase settings and that the API address follows the
 * server address; Dispose restores the defaults, as a changed static would carry over into later
 * tests.
 */
namespace Vesk.Tests.runtime;

public sealed class VEngineBaseTests : IDisposable
{
    public void Dispose() => VEngineBase.ResetToDefaultsForTests();

    [Fact]
    public void Start_values()
    {
        Assert.True(VEngineBase.Sound);
        Assert.False(VEngineBase.GameRelease);
        Assert.Equal("Assets/Vesk/Data", VEngineBase.TempDataPath);
        Assert.Equal("http://127.0.0.1:5000/api", VEngineBase.ContentServerApiUrl);
    }

    [Fact]
    public void Api_url_follows_server_url_at_once()
    {
        VEngineBase.ContentServerUrl = "https://content.example";
        Assert.Equal("https://content.example/api", VEngineBase.ContentServerApiUrl);
    }
}
