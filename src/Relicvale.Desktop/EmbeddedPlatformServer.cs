using Relicvale.PlatformServer.Hosting;

namespace Relicvale.Desktop;

/// <summary>
/// Gives the game a platform server to talk to: the configured one, or else the local server started
/// inside this process on a free loopback port, with its database in the player's data folder. The guest
/// login id and password for the game come from the same settings file (<see cref="LoadSettings"/>).
/// </summary>
public static class EmbeddedPlatformServer
{
    private static readonly Lock Gate = new();
    private static PlatformServerHost? _host;

    /// <summary>
    /// The base URL the game should use (no trailing slash: the game appends "/api/" itself). A configured URL
    /// is returned without surrounding spaces and trailing slashes; with none (null or empty) the local server
    /// is started once and its address returned.
    /// </summary>
    public static string ResolveServerUrl(string? configuredServerUrl, string userDataFolder, string? settingsPath = null)
    {
        if (!string.IsNullOrWhiteSpace(configuredServerUrl)) return configuredServerUrl.Trim().TrimEnd('/');
        lock (Gate)
        {
            _host ??= EmbeddedServer.StartAsync(userDataFolder, settingsPath).GetAwaiter().GetResult();
            return _host.BaseUrl;
        }
    }

    /// <summary>The shared settings file: guest login id and password, the game number.</summary>
    public static PlatformSettingsFile LoadSettings(string? settingsPath = null) =>
        PlatformSettingsFile.Load(settingsPath ?? PlatformSettingsFile.DefaultPath);

    /// <summary>Stops the local server if one was started (call on the way out).</summary>
    public static void Stop()
    {
        lock (Gate)
        {
            _host?.Dispose();
            _host = null;
        }
    }
}
