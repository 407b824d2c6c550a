namespace Vesk.Platform;

public enum PlatformKind { Headless = 0, DesktopLinux = 1, DesktopWindows = 2, DesktopMac = 3, Android = 4, IPhone = 5 }

/// <summary>
/// Application services: quit and the quit notification, platform kind, the data folders (settings), and the
/// hand-over of a deep link (for example a session id) from outside the game code.
/// </summary>
public static class Application
{
    private static AppState S => Engine.Current.app;

    public static PlatformKind platform => S.platform;

    /// <summary>Read-only data folder shipped with the program (the content root's parent by default).</summary>
    public static string dataPath => S.dataPath;

    /// <summary>Writable per-user folder (logs, settings, the local server's database).</summary>
    public static string persistentDataPath => S.persistentDataPath;

    public static string version => "1.0.0";
    public static bool isQuitting => S.quitting;
    public static bool quitRequested => S.quitRequested;

    /// <summary>The last deep link handed to the game (empty when none).</summary>
    public static string absoluteURL => S.absoluteUrl;

    /// <summary>Raised on the main thread when a deep link arrives while running.</summary>
    public static event Action<string>? deepLinkActivated { add => S.deepLinkActivated += value; remove => S.deepLinkActivated -= value; }

    /// <summary>Raised once while quitting, after the behaviours' quit notification.</summary>
    public static event Action? quitting { add => S.quittingEvent += value; remove => S.quittingEvent -= value; }

    /// <summary>Asks the host to quit after the current frame.</summary>
    public static void Quit() => S.quitRequested = true;

    /// <summary>Hands a deep link to the game (hosts call this; the event is raised on the main thread).</summary>
    public static void OpenDeepLink(string url)
    {
        AppState s = S;
        Engine.Current.SyncContext.Post(() => { s.absoluteUrl = url; s.deepLinkActivated?.Invoke(url); });
    }
}

internal sealed class AppState
{
    public PlatformKind platform = PlatformKind.Headless;
    public string dataPath = AppContext.BaseDirectory;
    public string persistentDataPath = Path.Combine(Path.GetTempPath(), "relicvale-headless");
    public bool quitRequested, quitting;
    public string absoluteUrl = "";
    public Action<string>? deepLinkActivated;
    public Action? quittingEvent;
}
