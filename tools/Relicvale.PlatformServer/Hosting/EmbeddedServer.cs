using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Relicvale.PlatformServer.Storage;

namespace Relicvale.PlatformServer.Hosting;

/// <summary>
/// The server as the game starts it for local play: settings from the shared settings file, a free
/// loopback port, and its database in the player's data folder.
/// </summary>
public static class EmbeddedServer
{
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    public static async Task<PlatformServerHost> StartAsync(string dataFolder, string? settingsPath = null, CancellationToken ct = default)
    {
        var path = settingsPath ?? PlatformSettingsFile.DefaultPath;
        var database = PlatformStores.DefaultSqlitePath(dataFolder);
        var options = PlatformSettingsFile.Load(path).ToServerOptions(database, path);
        // Local play never listens beyond this machine and never shares a district database.
        options.ListenUrl = "http://127.0.0.1:0";
        options.Database = database;
        options.CertificatePath = null;
        options.TrustedProxies = [];   // nothing stands between the game and a server in its own process
        options.MinimumLogLevel = LogLevel.Warning;
        // The game answers stop signals itself and stops the server on its way out.
        options.StopOnProcessSignals = false;
        try
        {
            return await PlatformServerHost.StartAsync(options, ct);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            // A damaged local database must not keep the game from starting: keep it aside for a look, start afresh.
            var kept = SetAside(database);
            await Console.Error.WriteLineAsync($"platform server: {database} is damaged ({e.Message}); kept it as {kept} and started a new one");
            return await PlatformServerHost.StartAsync(options, ct);
        }
    }

    private static string SetAside(string database)
    {
        var kept = $"{database}.damaged-{DateTime.Now:yyyyMMdd-HHmmss}";
        foreach (var suffix in new[] { "", "-wal", "-shm" })
            if (File.Exists(database + suffix)) File.Move(database + suffix, kept + suffix);
        return kept;
    }
}
