/*
 * Checks how the JSON settings text turns into a settings object and a list of problems. Parsing
 * does not throw on bad input: each problem pairs an error flag with a message, and the affected
 * setting keeps its default. Most tests pass text straight to Parse with a file name that serves
 * for messages and for resolving relative paths; only the missing-file test goes through Load.
 */
using Relicvale.Desktop;

namespace Relicvale.EndToEnd.Tests;

public class DesktopSettingsTests
{
    [Fact]
    public void Reads_every_setting()
    {
        var s = DesktopSettings.Parse("""
            { "windowWidth": 1600, "windowHeight": 900, "fullScreen": true, "vsync": false,
              "masterVolume": 0.5, "musicVolume": 0.25, "effectsVolume": 0,
              "fontPath": "/fonts/k.ttf", "platformServerUrl": "https://school.example/", "scene": "Scenes/Other",
              "contentPath": "data/content" }
            """, "s.json");
        Assert.Empty(s.Problems);
        Assert.Equal((1600, 900, true, false), (s.WindowWidth, s.WindowHeight, s.FullScreen, s.VSync));
        Assert.Equal((0.5f, 0.25f, 0f), (s.MasterVolume, s.MusicVolume, s.EffectsVolume));
        Assert.Equal("/fonts/k.ttf", s.FontPath);
        // The trailing slash of the configured address is dropped, unlike the rest of the values,
        // which come back as written.
        Assert.Equal("https://school.example", s.PlatformServerUrl);
        Assert.Equal("Scenes/Other", s.Scene);
        Assert.Equal("data/content", s.ContentPath);
    }

    /// <summary>
    /// Covers a number out of range, wrong JSON types, a URL with a scheme other than http or
    /// https, and text that is no URL.
    /// </summary>
    [Theory]
    [InlineData("""{ "windowWidth": 10 }""", "windowWidth")]
    [InlineData("""{ "windowHeight": "tall" }""", "windowHeight")]
    [InlineData("""{ "fullScreen": "yes" }""", "fullScreen")]
    [InlineData("""{ "masterVolume": 1.5 }""", "masterVolume")]
    [InlineData("""{ "fontPath": 3 }""", "fontPath")]
    [InlineData("""{ "platformServerUrl": "file:///etc/passwd" }""", "platformServerUrl")]
    [InlineData("""{ "platformServerUrl": "not a url" }""", "platformServerUrl")]
    public void A_bad_value_is_an_error_naming_its_key_and_keeps_the_default(string json, string key)
    {
        var s = DesktopSettings.Parse(json, "s.json");
        // Exactly one problem is expected, so a bad value must not set off follow-up messages.
        var (isError, message) = Assert.Single(s.Problems);
        Assert.True(isError);
        Assert.Contains($"\"{key}\"", message);
        Assert.Contains("s.json", message);
        // Compared with a fresh instance rather than literals, so changing a default does not
        // break this test.
        var defaults = new DesktopSettings();
        Assert.Equal((defaults.WindowWidth, defaults.WindowHeight, defaults.FullScreen, defaults.MasterVolume, defaults.FontPath, defaults.PlatformServerUrl),
            (s.WindowWidth, s.WindowHeight, s.FullScreen, s.MasterVolume, s.FontPath, s.PlatformServerUrl));
    }

    [Fact]
    public void The_web_base_urls_are_read_and_absent_ones_stay_unset()
    {
        // The second address has spaces around it, which are trimmed without a problem being
        // reported.
        var s = DesktopSettings.Parse("""{ "webBaseUrl": "https://content.school.example/api", "engineWebBaseUrl": " http://10.0.0.5:5001/api " }""", "s.json");
        Assert.Empty(s.Problems);
        Assert.Equal(("https://content.school.example/api", "http://10.0.0.5:5001/api"), (s.WebBaseUrl, s.EngineWebBaseUrl));
        var none = DesktopSettings.Parse("{}", "s.json");
        Assert.Equal((null, null), (none.WebBaseUrl, none.EngineWebBaseUrl));
    }

    /// <summary>
    /// A trailing slash is an error for these two keys, whereas platformServerUrl accepts one and
    /// removes it. An address without a scheme, an ftp address and a bare number are refused too.
    /// </summary>
    [Theory]
    [InlineData("""{ "webBaseUrl": "https://content.school.example/api/" }""", "webBaseUrl")]
    [InlineData("""{ "webBaseUrl": "content.school.example/api" }""", "webBaseUrl")]
    [InlineData("""{ "engineWebBaseUrl": "ftp://school.example/api" }""", "engineWebBaseUrl")]
    [InlineData("""{ "engineWebBaseUrl": 5001 }""", "engineWebBaseUrl")]
    public void A_bad_web_base_url_is_an_error_naming_its_key_and_stays_unset(string json, string key)
    {
        var s = DesktopSettings.Parse(json, "s.json");
        var (isError, message) = Assert.Single(s.Problems);
        Assert.True(isError);
        Assert.Contains($"\"{key}\"", message);
        Assert.Contains("s.json", message);
        Assert.Equal((null, null), (s.WebBaseUrl, s.EngineWebBaseUrl));
    }

    [Fact]
    public void Unknown_keys_are_a_notice_and_the_rest_still_applies()
    {
        var s = DesktopSettings.Parse("""{ "colour": "blue", "windowWidth": 1000 }""", "s.json");
        var (isError, message) = Assert.Single(s.Problems);
        // False marks a notice rather than an error, so a misspelt key does not stop windowWidth
        // from being applied.
        Assert.False(isError);
        Assert.Contains("\"colour\"", message);
        Assert.Equal(1000, s.WindowWidth);
    }

    /// <summary>
    /// In the first case windowWidth is valid and precedes the syntax error, yet it is not applied:
    /// the width stays 1280, not 1000. The message gives the line counted from one.
    /// </summary>
    [Theory]
    [InlineData("{ \"windowWidth\": 1000,\n  \"fullScreen\": tru }", "line 2")]
    [InlineData("[1, 2]", "one JSON object")]
    [InlineData("", "not valid JSON")]
    public void A_broken_file_is_an_error_and_every_default_stays(string text, string why)
    {
        var s = DesktopSettings.Parse(text, "s.json");
        var (isError, message) = Assert.Single(s.Problems);
        Assert.True(isError);
        Assert.Contains(why, message);
        Assert.Equal(1280, s.WindowWidth);
        Assert.Null(s.SourcePath);
    }

    [Fact]
    public void A_missing_settings_file_named_on_the_command_line_is_an_error_with_defaults()
    {
        // The GUID in the folder name ensures that the path does not exist.
        var s = DesktopSettings.Load(Path.Combine(Path.GetTempPath(), "missing-" + Guid.NewGuid().ToString("N"), "s.json"));
        Assert.True(Assert.Single(s.Problems).isError);
        Assert.Equal(720, s.WindowHeight);
    }

    [Fact]
    public void Relative_paths_are_taken_from_the_settings_files_folder()
    {
        // This folder is never created; resolving only combines paths, so fonts/k.ttf lands under
        // it, an absolute path is unchanged and null stays null.
        string dir = Path.Combine(Path.GetTempPath(), "relicvale-settings-" + Guid.NewGuid().ToString("N"));
        var s = DesktopSettings.Parse("""{ "fontPath": "fonts/k.ttf", "contentPath": "/abs/content" }""", Path.Combine(dir, "s.json"));
        Assert.Equal(Path.Combine(dir, "fonts", "k.ttf"), s.Resolve(s.FontPath));
        Assert.Equal("/abs/content", s.Resolve(s.ContentPath));
        Assert.Null(s.Resolve(null));
    }
}
