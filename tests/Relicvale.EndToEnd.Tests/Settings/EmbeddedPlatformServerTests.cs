/*
 * Checks that a configured server address is returned without surrounding whitespace or trailing
 * slashes, while an inner path such as /platform is kept.
 */
using Relicvale.Desktop;

namespace Relicvale.EndToEnd.Tests;

public class EmbeddedPlatformServerTests
{
    [Theory]
    [InlineData("https://school.example", "https://school.example")]
    [InlineData("https://school.example/", "https://school.example")]
    [InlineData("https://school.example/platform//", "https://school.example/platform")]
    [InlineData("  http://10.0.0.5:8080/ \n", "http://10.0.0.5:8080")]
    public void A_configured_url_is_used_without_a_trailing_slash(string configured, string expected)
    {
        // A configured server never starts the local one, so the data folder is never touched.
        string unused = Path.Combine(Path.GetTempPath(), "relicvale-unused-" + Guid.NewGuid().ToString("N"));
        Assert.Equal(expected, EmbeddedPlatformServer.ResolveServerUrl(configured, unused));
        // The folder name is fresh for each case, so finding it absent shows that the call did not
        // create it.
        Assert.False(Directory.Exists(unused));
    }
}
