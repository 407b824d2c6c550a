/*
 * Checks how PlatformStores tells a PostgreSQL connection string from a SQLite path, and that Open
 * refuses a connection string it cannot use.
 */
using Relicvale.PlatformServer.Storage;

namespace Relicvale.PlatformServer.Tests.Storage;

/// <summary>The database setting names either a PostgreSQL server or a SQLite file, never a file by mistake.</summary>
public sealed class DatabaseSettingTests
{
    /// <summary>
    /// Either Host or Server marks a server, whatever the case, spacing or order of the keys. An
    /// equals sign alone is not enough: data/host=1/platform.db is still a path.
    /// </summary>
    [Theory]
    [InlineData("Host=db;Database=relicvale", true)]
    [InlineData("host=db;database=relicvale", true)]
    [InlineData("Server=db;Database=relicvale;Username=game", true)]
    [InlineData("Host = db ; Database = relicvale", true)]
    [InlineData("Database=relicvale;Host=10.0.0.5;Port=5433", true)]
    [InlineData("platform.db", false)]
    [InlineData("/var/lib/relicvale/platform.db", false)]
    [InlineData(@"C:\Relicvale\platform.db", false)]
    [InlineData("data/host=1/platform.db", false)]
    [InlineData("./platform=1.db", false)]
    public void A_connection_string_naming_a_server_is_postgres_and_a_path_is_sqlite(string database, bool postgres) =>
        Assert.Equal(postgres, PlatformStores.IsPostgres(database));

    /// <summary>
    /// The rows have no host, an empty host and a misspelt key.
    /// </summary>
    [Theory]
    [InlineData("Database=relicvale;Username=game")]
    [InlineData("Host=;Database=relicvale")]
    [InlineData("Host=db;Password=Secret-Db-9;Databse=relicvale")]
    public void A_connection_string_postgres_cannot_use_is_refused_instead_of_becoming_a_file(string database)
    {
        var e = Assert.Throws<ArgumentException>(() => PlatformStores.Open(database));
        Assert.Contains("PostgreSQL connection string", e.Message);
        // The error must not repeat the password from the setting.
        Assert.DoesNotContain("Secret-Db-9", e.Message);
    }
}
