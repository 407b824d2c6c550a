namespace Vesk;

/// <summary>
/// Process-wide switches and addresses of the framework. Other classes read them; nothing here acts on its own.
/// </summary>
public static class VEngineBase
{
    /// <summary>Development default of <see cref="ContentServerUrl"/> (loopback, port 5000); deployments set their own.</summary>
    public const string DefaultContentServerUrl = "http://127.0.0.1:5000";
    public const string DefaultTempDataPath = "Assets/Vesk/Data";

    /// <summary>Release-build switch for code outside the framework.</summary>
    public static bool GameRelease { get; set; }

    /// <summary>Global sound switch: while false the sound manager ignores every play request.</summary>
    public static bool Sound { get; set; } = true;

    /// <summary>Base address of the framework's content server.</summary>
    public static string ContentServerUrl { get; set; } = DefaultContentServerUrl;

    /// <summary>Authoring-side folder of data files.</summary>
    public static string TempDataPath { get; set; } = DefaultTempDataPath;

    /// <summary><see cref="ContentServerUrl"/> followed by "/api", computed on every read.</summary>
    public static string ContentServerApiUrl => ContentServerUrl + "/api";

    /// <summary>Puts every value back to its start value (tests).</summary>
    public static void ResetToDefaultsForTests()
    {
        GameRelease = false;
        Sound = true;
        ContentServerUrl = DefaultContentServerUrl;
        TempDataPath = DefaultTempDataPath;
    }
}
