using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Relicvale.PlatformServer.Storage;

/// <summary>The embedded store: one SQLite file in write-ahead-log mode.</summary>
public sealed class SqlitePlatformStore : SqlPlatformStore
{
    private readonly string _connectionString;

    public SqlitePlatformStore(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = full,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
            ForeignKeys = true,
        }.ToString();
        FilePath = full;
    }

    public string FilePath { get; }

    protected override string IdentityColumn => "INTEGER PRIMARY KEY";
    protected override string FlagColumn => "INTEGER";

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken ct)
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(ct);
        // With the write-ahead log, NORMAL keeps the file consistent after a crash and skips a sync per commit.
        await using var pragma = connection.CreateCommand();
        pragma.CommandText = "PRAGMA synchronous = NORMAL";
        await pragma.ExecuteNonQueryAsync(ct);
        return connection;
    }

    public override async Task MigrateAsync(CancellationToken ct = default)
    {
        await using (var connection = await OpenAsync(ct))
        await using (var wal = connection.CreateCommand())
        {
            wal.CommandText = "PRAGMA journal_mode = WAL";
            await wal.ExecuteNonQueryAsync(ct);
        }
        await base.MigrateAsync(ct);
    }

    protected override bool IsUniqueViolation(DbException e) =>
        e is SqliteException { SqliteErrorCode: 19 /* SQLITE_CONSTRAINT */, SqliteExtendedErrorCode: 2067 or 1555 };

    public override ValueTask DisposeAsync()
    {
        // Pooled handles keep the file open; let the operator move or delete it once we are done.
        using var handle = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(handle);
        return ValueTask.CompletedTask;
    }
}
