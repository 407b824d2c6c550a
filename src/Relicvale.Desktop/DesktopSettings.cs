using System.Text.Json;

namespace Relicvale.Desktop;

/// <summary>
/// The player's settings file (JSON): window size, full screen, vertical sync, volumes, font file, platform
/// server URL, the framework's two web base URLs, start scene and content folder. Unknown keys are ignored with a notice; a value of the wrong
/// kind is reported with its key and keeps its default; a broken file is reported with its line and every
/// setting keeps its default. Reading never throws.
/// </summary>
public sealed class DesktopSettings
{
    public const string FileName = "relicvale.settings.json";

    public int WindowWidth { get; private set; } = 1280;
    public int WindowHeight { get; private set; } = 720;
    public bool FullScreen { get; private set; }
    public bool VSync { get; private set; } = true;
    public float MasterVolume { get; private set; } = 1f;
    public float MusicVolume { get; private set; } = 1f;
    public float EffectsVolume { get; private set; } = 1f;
    public string? FontPath { get; private set; }
    public string? PlatformServerUrl { get; private set; }

    /// <summary>Base URLs of the framework's web wrappers (none: the framework's loopback defaults).</summary>
    public string? WebBaseUrl { get; private set; }
    public string? EngineWebBaseUrl { get; private set; }
    public string? Scene { get; private set; }
    public string? ContentPath { get; private set; }

    /// <summary>A path from the settings, relative ones taken from the settings file's folder.</summary>
    public string? Resolve(string? path) =>
        path is null || Path.IsPathRooted(path) || SourcePath is null
            ? path
            : Path.GetFullPath(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(SourcePath)) ?? "", path));

    /// <summary>The file the settings came from, or none for the defaults.</summary>
    public string? SourcePath { get; private set; }

    /// <summary>Problems met while reading (each names the file and the key or line).</summary>
    public List<(bool isError, string message)> Problems { get; } = [];

    /// <summary>The settings file to read: the given one, else the user's config folder, else beside the executable.</summary>
    public static string? FindFile(string? explicitPath)
    {
        if (explicitPath is not null) return explicitPath;
        string user = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "relicvale", "settings.json");
        if (File.Exists(user)) return user;
        string beside = Path.Combine(AppContext.BaseDirectory, FileName);
        return File.Exists(beside) ? beside : null;
    }

    public static DesktopSettings Load(string? path)
    {
        var s = new DesktopSettings();
        if (path is null) return s;
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            s.Problems.Add((true, $"Settings file \"{path}\" cannot be read ({ex.Message}); using the default settings."));
            return s;
        }
        return Parse(text, path);
    }

    public static DesktopSettings Parse(string text, string path)
    {
        var s = new DesktopSettings();
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            s.Problems.Add((true, $"Settings file \"{path}\" is not valid JSON (line {(ex.LineNumber ?? 0) + 1}): {ex.Message} Using the default settings."));
            return s;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                s.Problems.Add((true, $"Settings file \"{path}\" must hold one JSON object {{ ... }}; using the default settings."));
                return s;
            }
            s.SourcePath = path;
            foreach (JsonProperty p in doc.RootElement.EnumerateObject()) s.Apply(p, path);
        }
        return s;
    }

    private void Apply(JsonProperty p, string path)
    {
        JsonElement v = p.Value;
        switch (p.Name)
        {
            case "windowWidth": if (Int(v, 320, 16384, p.Name, path) is { } w) WindowWidth = w; break;
            case "windowHeight": if (Int(v, 240, 16384, p.Name, path) is { } h) WindowHeight = h; break;
            case "fullScreen": if (Bool(v, p.Name, path) is { } f) FullScreen = f; break;
            case "vsync": if (Bool(v, p.Name, path) is { } vs) VSync = vs; break;
            case "masterVolume": if (Volume(v, p.Name, path) is { } mv) MasterVolume = mv; break;
            case "musicVolume": if (Volume(v, p.Name, path) is { } mu) MusicVolume = mu; break;
            case "effectsVolume": if (Volume(v, p.Name, path) is { } ev) EffectsVolume = ev; break;
            case "fontPath": FontPath = Text(v, p.Name, path); break;
            case "platformServerUrl": PlatformServerUrl = Url(v, p.Name, path); break;
            case "webBaseUrl": WebBaseUrl = WebUrl(v, p.Name, path); break;
            case "engineWebBaseUrl": EngineWebBaseUrl = WebUrl(v, p.Name, path); break;
            case "scene": Scene = Text(v, p.Name, path); break;
            case "contentPath": ContentPath = Text(v, p.Name, path); break;
            default: Problems.Add((false, $"Settings file \"{path}\": unknown key \"{p.Name}\" is ignored.")); break;
        }
    }

    private int? Int(JsonElement v, int min, int max, string key, string path)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) && i >= min && i <= max) return i;
        return Bad(key, path, $"a whole number from {min} to {max}");
    }

    private bool? Bool(JsonElement v, string key, string path)
    {
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        Bad(key, path, "true or false");
        return null;
    }

    private float? Volume(JsonElement v, string key, string path)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && d >= 0 && d <= 1) return (float)d;
        Bad(key, path, "a number from 0 to 1");
        return null;
    }

    private string? Text(JsonElement v, string key, string path)
    {
        if (v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind == JsonValueKind.String) { string t = v.GetString()!.Trim(); return t.Length == 0 ? null : t; }
        Bad(key, path, "text");
        return null;
    }

    private string? Url(JsonElement v, string key, string path)
    {
        string? t = Text(v, key, path);
        if (t is null) return null;
        if (Uri.TryCreate(t, UriKind.Absolute, out Uri? u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps))
            return t.TrimEnd('/');
        Bad(key, path, "an http:// or https:// address");
        return null;
    }

    /// <summary>A base URL for the framework's web wrappers, held to the framework's own rule.</summary>
    private string? WebUrl(JsonElement v, string key, string path)
    {
        string? t = Text(v, key, path);
        if (t is null || Vesk.VWebBase.BaseUrlProblem(t) is not { } problem) return t;
        Problems.Add((true, $"Settings file \"{path}\": \"{key}\": {problem}; the default is used."));
        return null;
    }

    private int? Bad(string key, string path, string expected)
    {
        Problems.Add((true, $"Settings file \"{path}\": \"{key}\" must be {expected}; the default is used."));
        return null;
    }
}
