/*
 * Checks how VWebBase.ApplySettings takes the two base URLs: trimmed when valid, replaced by the
 * defaults when blank, and refused with an ArgumentException when malformed. Both URLs are static
 * properties, so Dispose restores the defaults after each test.
 */
namespace Vesk.Tests.Web;

/// <summary>The deployment hands both base URLs over at start-up; a bad one changes nothing.</summary>
public sealed class VWebBaseSettingsTests : IDisposable
{
    public void Dispose()
    {
        VWebBase.BaseUrl = VWebBase.DefaultBaseUrl;
        VWebBase.EngineBaseUrl = VWebBase.DefaultEngineBaseUrl;
    }

    [Fact]
    public void Configured_urls_are_taken_and_blank_ones_put_the_defaults_back()
    {
        VWebBase.ApplySettings(" https://content.school.example/api ", "http://10.0.0.5:8080/v2/api");
        Assert.Equal(("https://content.school.example/api", "http://10.0.0.5:8080/v2/api"), (VWebBase.BaseUrl, VWebBase.EngineBaseUrl));
        // MakeUrl adds the slash between base and path itself, so the base has to come without
        // one.
        Assert.Equal("https://content.school.example/api/user?id=7", VWebBase.MakeUrl(VWebBase.BaseUrl, "user", "id", "7"));

        VWebBase.ApplySettings(null, "  ");
        Assert.Equal((VWebBase.DefaultBaseUrl, VWebBase.DefaultEngineBaseUrl), (VWebBase.BaseUrl, VWebBase.EngineBaseUrl));
        Assert.Equal(("http://127.0.0.1:5000/api", "http://127.0.0.1:5001/api"), (VWebBase.DefaultBaseUrl, VWebBase.DefaultEngineBaseUrl));
    }

    /// <summary>
    /// In the last row the first URL is good and the second bad, which shows that both are checked
    /// before either is stored.
    /// </summary>
    [Theory]
    [InlineData("https://school.example/api/", null, "baseUrl", "ends with")]
    [InlineData("ftp://school.example/api", null, "baseUrl", "http://")]
    [InlineData("school.example/api", null, "baseUrl", "http://")]
    [InlineData("file:///etc/api", null, "baseUrl", "http://")]
    [InlineData(null, "https://school.example/api?key=1", "engineBaseUrl", "query")]
    [InlineData(null, "https://school.example/api#top", "engineBaseUrl", "fragment")]
    [InlineData("https://fine.example/api", "http://", "engineBaseUrl", "http://")]
    public void A_bad_url_is_refused_naming_it_and_neither_url_changes(string? web, string? engine, string named, string why)
    {
        // These values differ from the defaults, so the final check would also catch a refusal
        // that reset the URLs instead of leaving them alone.
        VWebBase.BaseUrl = "http://before.example/api";
        VWebBase.EngineBaseUrl = "http://before-engine.example/api";

        var e = Assert.Throws<ArgumentException>(() => VWebBase.ApplySettings(web, engine));

        Assert.Equal(named, e.ParamName);
        Assert.Contains(why, e.Message);
        Assert.Equal(("http://before.example/api", "http://before-engine.example/api"), (VWebBase.BaseUrl, VWebBase.EngineBaseUrl));
    }
}
