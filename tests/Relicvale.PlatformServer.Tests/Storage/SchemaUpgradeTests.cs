/*
 * Checks that MigrateAsync upgrades older SQLite databases without losing locks, sessions, blocks
 * or spans. Each test first migrates a new file to the current schema, then uses raw SQL to drop
 * what later versions added and delete their schema_version rows. A second store then opens and
 * migrates the same file, and the test queries it. A new migration step must also be undone in
 * these SQL scripts, or the files will no longer match the version they claim.
 */
using Relicvale.PlatformServer.Hosting;
using Microsoft.Data.Sqlite;
using Relicvale.PlatformServer.Storage;
using Relicvale.PlatformServer.Tests.Support;

namespace Relicvale.PlatformServer.Tests.Storage;

/// <summary>A database made by an earlier server is brought up to date on start and keeps its rows.</summary>
public sealed class SchemaUpgradeTests : IDisposable
{
    private static readonly DateTimeOffset T0 = new(2026, 3, 9, 10, 0, 0, TimeSpan.Zero);
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Uses its own connection, because the store offers no way to step a schema back. Pooling is
    /// off so that disposing it really closes the file before the next store opens it.
    /// </summary>
    private static void Run(string database, string sql)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = database, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// SQLite refuses to drop a column that an index uses, so the script removes the index before
    /// the column.
    /// </summary>
    [Fact]
    public async Task A_first_version_database_gains_the_failure_times_and_keeps_its_locks()
    {
        var database = _folder.File("platform.db");
        // The store is disposed at the end of this line, before the raw SQL changes the same file.
        await using (var store = new SqlitePlatformStore(database)) await store.MigrateAsync();
        // Back to the first schema: no failure times, a running lock and a plain failure count.
        Run(database, """
            DROP INDEX login_failures_by_time;
            ALTER TABLE login_failures DROP COLUMN last_failure_at;
            ALTER TABLE sessions DROP COLUMN client_address;
            ALTER TABLE accounts DROP COLUMN guest_retired;
            DROP TABLE shutdown_spans_cleared;
            DELETE FROM schema_version WHERE version > 1;
            """);
        // There is no column list, so the values fit only the three columns left after the drop:
        // the login, its failure count and the end of its lock in Unix milliseconds, with 0 for no
        // lock.
        Run(database, $"INSERT INTO login_failures VALUES ('locked', 0, {T0.AddHours(1).ToUnixTimeMilliseconds()}), ('counted', 2, 0)");

        await using var upgraded = new SqlitePlatformStore(database);
        await upgraded.MigrateAsync();

        Assert.Equal(T0.AddHours(1), await upgraded.FindLoginLockAsync("locked"));
        // Recording a failure for another login gives a count of 1 and must leave the older lock
        // alone.
        Assert.Equal(1, await upgraded.RecordLoginFailureAsync("other", T0, T0.AddDays(-1)));
        Assert.Equal(T0.AddHours(1), await upgraded.FindLoginLockAsync("locked")); // a running lock is never forgotten
        // Versions 2 to 5 must each be recorded again, once, beside the 1 that was kept.
        Assert.Equal("# schema_version\n1|\n2|\n3|\n4|\n5|\n", DatabaseSnapshot.Take(database, "schema_version").ReplaceLineEndings("\n"));
    }

    [Fact]
    public async Task Sessions_of_a_second_version_database_live_on_but_take_reports_only_once_their_id_is_shown_again()
    {
        var database = _folder.File("platform.db");
        // Declared outside the block because the raw insert and the lookups need it after the
        // first store is closed.
        long user;
        await using (var store = new SqlitePlatformStore(database))
        {
            await store.MigrateAsync();
            user = await store.AddPupilAsync(new NewPupil("pupil01", "hash", "한빛초등학교", 3, 2));
        }
        Run(database, """
            ALTER TABLE sessions DROP COLUMN client_address;
            ALTER TABLE accounts DROP COLUMN guest_retired;
            DROP TABLE shutdown_spans_cleared;
            DELETE FROM schema_version WHERE version > 2;
            """);
        // Four values fit only because client_address has been dropped; the session runs for five
        // hours from T0, so the checks at one hour fall inside it.
        Run(database, $"INSERT INTO sessions VALUES ('old-key', {user}, {T0.ToUnixTimeMilliseconds()}, {T0.AddHours(5).ToUnixTimeMilliseconds()})");

        await using var upgraded = new SqlitePlatformStore(database);
        await upgraded.MigrateAsync();

        Assert.NotNull(await upgraded.FindSessionAsync("old-key", T0.AddHours(1)));
        // The upgraded row has no address, so a lookup by user and address cannot match it,
        // although the lookup by key above does.
        Assert.Null(await upgraded.FindUserSessionAsync(user, "127.0.0.1", T0.AddHours(1)));
        // Storing the address under the session's key is what makes the second lookup succeed.
        await upgraded.SetSessionAddressAsync("old-key", "127.0.0.1", T0.AddHours(1));
        Assert.NotNull(await upgraded.FindUserSessionAsync(user, "127.0.0.1", T0.AddHours(1)));
    }

    [Fact]
    public async Task A_guest_blocked_in_a_third_version_database_stays_blocked_since_nobody_can_tell_who_blocked_it()
    {
        var database = _folder.File("platform.db");
        await using (var store = new SqlitePlatformStore(database))
        {
            await store.MigrateAsync();
            await store.EnsureGuestAsync("guest", "hash");
        }
        // The block is set by raw SQL once guest_retired is gone, so the row holds nothing that
        // says why the guest was blocked.
        Run(database, """
            ALTER TABLE accounts DROP COLUMN guest_retired;
            DROP TABLE shutdown_spans_cleared;
            DELETE FROM schema_version WHERE version > 3;
            UPDATE accounts SET blocked = 1 WHERE login_id = 'guest';
            """);

        await using var upgraded = new SqlitePlatformStore(database);
        await upgraded.MigrateAsync();
        // Repeats the guest setup with another hash: the password must change while the block
        // stays.
        await upgraded.EnsureGuestAsync("guest", "new-hash");

        var guest = (await upgraded.FindAccountAsync("guest"))!;
        Assert.Equal(("new-hash", true, true), (guest.PasswordHash, guest.IsGuest, guest.Blocked));
    }

    [Fact]
    public async Task A_fourth_version_database_keeps_its_spans_and_then_remembers_a_clear()
    {
        var database = _folder.File("platform.db");
        var span = ShutdownSpan.Parse("09:00", "17:00", "t");
        await using (var store = new SqlitePlatformStore(database))
        {
            await store.MigrateAsync();
            // Stored before the schema is stepped back, so the span has to survive the upgrade
            // itself.
            await store.SetShutdownAsync("한빛", span);
        }
        Run(database, """
            DROP TABLE shutdown_spans_cleared;
            DELETE FROM schema_version WHERE version > 4;
            """);

        await using var upgraded = new SqlitePlatformStore(database);
        await upgraded.MigrateAsync();

        Assert.Equal(span, await upgraded.FindShutdownAsync("한빛"));
        await upgraded.SetShutdownAsync("한빛", null);
        // Seeding offers the very span that was cleared. The outcome must report the operator's
        // clear, which shows that the upgraded database can tell a cleared school from one that
        // never had a span.
        Assert.Equal(SpanSeedOutcome.ClearedByOperator, (await upgraded.SeedShutdownAsync("한빛", span)).Outcome);
    }
}
