using Npgsql;

namespace Relicvale.PlatformServer.Storage;

public static class PlatformStores
{
    /// <summary>
    /// True when the setting is a PostgreSQL connection string (key=value pairs naming a server with Host=, or its
    /// alias Server=, in any letter case and spacing); a SQLite file path otherwise. A text with "=" before any
    /// folder separator reads as a connection string ("./name=1.db" is a file of that name).
    /// </summary>
    /// <exception cref="ArgumentException">A connection string PostgreSQL cannot use, or one that names no server.</exception>
    public static bool IsPostgres(string database)
    {
        var equals = database.IndexOf('=');
        var separator = database.IndexOfAny(['/', '\\']);
        if (equals < 0 || (separator >= 0 && separator < equals)) return false;
        NpgsqlConnectionStringBuilder builder;
        try { builder = new NpgsqlConnectionStringBuilder(database); }
        catch (Exception e) when (e is ArgumentException or FormatException or InvalidCastException)
        {
            // The message names the faulty keyword, never a value, so a password in the setting stays out of it.
            throw new ArgumentException($"the database setting is not a valid PostgreSQL connection string: {e.Message}");
        }
        // Without its server the text would otherwise become a SQLite file of that odd name, and the district's
        // reports would silently land on this one machine.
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
