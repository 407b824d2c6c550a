namespace Relicvale.PlatformServer.Storage;

public static class PlatformStores
{
    /// <summary>A connection string naming a Host= is PostgreSQL; anything else is a SQLite file path.</summary>
    public static bool IsPostgres(string database) =>
        database.Contains("Host=", StringComparison.OrdinalIgnoreCase) && database.Contains('=');

    public static IPlatformStore Open(string database) =>
        IsPostgres(database) ? new PostgresPlatformStore(database) : new SqlitePlatformStore(database);

    /// <summary>Where the embedded database lives when nothing else is configured.</summary>
    public static string DefaultSqlitePath(string dataFolder) => Path.Combine(dataFolder, "platform-server", "platform.db");

    public static string DefaultDataFolder =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
            "Relicvale");
}
