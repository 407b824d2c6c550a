using Microsoft.Extensions.Logging;
using Relicvale.PlatformServer.Storage;

namespace Relicvale.PlatformServer.Hosting;

/// <summary>
/// The server as the game starts it for local play: settings from the shared settings file, a free
/// loopback port, and its database in the player's data folder.
/// </summary>
public static class EmbeddedServer
{
    public static async Task<PlatformServerHost> StartAsync(string dataFolder, string? settingsPath = null, CancellationToken ct = default)
    {
        var path = settingsPath ?? PlatformSettingsFile.DefaultPath;
        var options = PlatformSettingsFile.Load(path).ToServerOptions(PlatformStores.DefaultSqlitePath(dataFolder), path);
        // Local play never listens beyond this machine and never shares a district database.
        options.ListenUrl = "http://127.0.0.1:0";
        options.Database = PlatformStores.DefaultSqlitePath(dataFolder);
        options.CertificatePath = null;
        options.MinimumLogLevel = LogLevel.Warning;
        return await PlatformServerHost.StartAsync(options, ct);
    }
}
