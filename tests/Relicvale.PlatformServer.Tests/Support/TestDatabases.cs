using Npgsql;

namespace Relicvale.PlatformServer.Tests.Support;

/// <summary>
/// The databases the store and server tests run on: a SQLite file always, and PostgreSQL when
/// RELICVALE_TEST_PG names a server (CI starts one); each test gets a database of its own.
/// </summary>
public static class TestDatabases
{
    public const string PostgresVariable = "RELICVALE_TEST_PG";
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";

    public static TheoryData<string> Kinds => new() { Sqlite, Postgres };

    public static string? PostgresAdmin => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } v ? v : null;

    /// <summary>Skips the calling test, saying why, when the kind is PostgreSQL and no server is configured.</summary>
    public static void SkipUnlessAvailable(string kind) =>
        Skip.If(kind == Postgres && PostgresAdmin is null,
            $"PostgreSQL test skipped: {PostgresVariable} is not set (.ci/services/postgres.sh start provides it)");

    public static async Task<TestDatabase> CreateAsync(string kind, TempFolder folder)
    {
        SkipUnlessAvailable(kind);
        if (kind == Sqlite) return new TestDatabase(folder.File($"platform-{Guid.NewGuid():N}.db"), null);
        var admin = PostgresAdmin!;
        var name = "relicvale_test_" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(admin))
        {
            await connection.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
            await create.ExecuteNonQueryAsync();
        }
        var builder = new NpgsqlConnectionStringBuilder(admin) { Database = name };
        return new TestDatabase(builder.ConnectionString, async () =>
        {
            NpgsqlConnection.ClearAllPools();
            await using var connection = new NpgsqlConnection(admin);
            await connection.OpenAsync();
            await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {name} WITH (FORCE)", connection);
            await drop.ExecuteNonQueryAsync();
        });
    }
}

public sealed class TestDatabase(string database, Func<Task>? drop) : IAsyncDisposable
{
    /// <summary>The database setting: a SQLite path or a PostgreSQL connection string.</summary>
    public string Database { get; } = database;

    public ValueTask DisposeAsync() => drop is null ? ValueTask.CompletedTask : new ValueTask(drop());
}

/// <summary>Runs SQL straight on a test database, past the store: to damage rows as a hand edit or a fault would.</summary>
public static class RawSql
{
    public static async Task ExecuteAsync(string database, string sql)
    {
        System.Data.Common.DbConnection connection = Relicvale.PlatformServer.Storage.PlatformStores.IsPostgres(database)
            ? new NpgsqlConnection(database)
            : new Microsoft.Data.Sqlite.SqliteConnection(
                new Microsoft.Data.Sqlite.SqliteConnectionStringBuilder { DataSource = database, Pooling = false }.ToString());
        await using (connection)
        {
            await connection.OpenAsync();
            await using var command = connection.CreateCommand();
            command.CommandText = sql;
            await command.ExecuteNonQueryAsync();
        }
    }
}
