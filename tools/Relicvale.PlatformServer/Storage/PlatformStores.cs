using Npgsql;

namespace Relicvale.PlatformServer.Storage;

public static class PlatformStores
{
    /// <summary>
    /// True when the setting is a PostgreSQL connection string that names a server (Host=, or its alias Server=,
    /// in any letter case and spacing); anything that does not read as such a string is a SQLite file path.
    /// </summary>
    /// <exception cref="ArgumentException">A PostgreSQL connection string that names no server.</exception>
    public static bool IsPostgres(string database)
    {
        if (!database.Contains('=')) return false;
        NpgsqlConnectionStringBuilder builder;
        try { builder = new NpgsqlConnectionStringBuilder(database); }
        catch (Exception e) when (e is ArgumentException or FormatException or InvalidCastException) { return false; }
        // A connection string without its server would otherwise become a SQLite file of that odd name, and the
        // district's reports would silently land on this one machine.
        if (string.IsNullOrWhiteSpace(builder.Host))
            throw new ArgumentException("the database setting is a PostgreSQL connection string without a Host (server)");
        return true;
    }

    public static IPlatformStore Open(string database) =>
        IsPostgres(database) ? new PostgresPlatformStore(database) : new SqlitePlatformStore(database);

    /// <summary>Where the embedded database lives when nothing else is configured.</summary>
    public static string DefaultSqlitePath(string dataFolder) => Path.Combine(dataFolder, "platform-server", "platform.db");

    public static string DefaultDataFolder =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
            "Relicvale");
}
