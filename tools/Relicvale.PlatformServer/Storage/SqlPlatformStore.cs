/*
 * Keeps accounts, login failures, sessions, shut-down spans, progress and heartbeats in one SQL
 * database. MigrateAsync creates the tables, so it has to finish before the data methods are
 * called. The class holds no state in memory: an operation opens its own connection, wraps
 * statements that must stand or fall together in a transaction, and lets the database's
 * constraints settle races between callers. Reads go through QueryAsync, which maps rows by column
 * position, so a SELECT list and its reader must change together. Moments are stored as Unix
 * milliseconds, and a session counts as live while its expires_at is greater than the given time.
 */
using System.Data.Common;
using Relicvale.PlatformServer.Hosting;

namespace Relicvale.PlatformServer.Storage;

/// <summary>
/// The store over plain ADO.NET. Both databases take the same statements (named @parameters, ON CONFLICT,
/// RETURNING); a subclass supplies connections, the column types of the schema and its error codes.
/// Every value from outside travels as a parameter, never inside the SQL text.
/// </summary>
public abstract class SqlPlatformStore : IPlatformStore
{
    /// <summary>
    /// Key of the shutdown_spans row that FindShutdownAsync falls back to when a school has no
    /// usable row of its own.
    /// </summary>
    public const string DefaultSpanSchool = "*";

    /// <summary>Opens a pooled connection ready for use.</summary>
    protected abstract ValueTask<DbConnection> OpenAsync(CancellationToken ct);

    /// <summary>Column type of an auto-numbered primary key, and of a flag.</summary>
    protected abstract string IdentityColumn { get; }
    /// <summary>
    /// The type must accept DEFAULT FALSE (migration 4) and a bool parameter, and must read back
    /// through GetBoolean.
    /// </summary>
    protected abstract string FlagColumn { get; }

    /// <summary>Run inside the migration transaction first, so concurrent starts migrate one at a time.</summary>
    protected virtual string? MigrationLockSql => null;

    /// <summary>
    /// Serves as the exception filter in AddPupilAsync: true turns the error into a
    /// DuplicateLoginIdException, false lets the database's own exception pass unchanged.
    /// </summary>
    protected abstract bool IsUniqueViolation(DbException e);

    /// <summary>Run first in a heartbeat transaction (heartbeats may trade the last moments before a crash for speed).</summary>
    protected virtual string? HeartbeatTransactionSql => null;

    /// <summary>
    /// Nothing is held between calls here, so there is nothing to release; a subclass that owns a
    /// longer-lived resource overrides this.
    /// </summary>
    public virtual ValueTask DisposeAsync() => ValueTask.CompletedTask;

    /// <summary>
    /// The position in this list is the version: entry 0 brings a database to version 1. New steps
    /// go at the end. A database that has already run an entry does not run it again, so changing
    /// or reordering old entries would leave existing databases with a different schema from new
    /// ones. The only text put into the SQL is the subclass's column types.
    /// </summary>
    private IReadOnlyList<string> Migrations() =>
    [
        // 1: accounts, sessions, lock-outs, spans, progress and heartbeats
        $"""
        CREATE TABLE accounts (
            user_no {IdentityColumn},
            login_id TEXT NOT NULL UNIQUE,
            password_hash TEXT NOT NULL,
            school TEXT NOT NULL,
            grade INTEGER NOT NULL,
            class_no INTEGER NOT NULL,
            is_guest {FlagColumn} NOT NULL,
            blocked {FlagColumn} NOT NULL);
        CREATE TABLE login_failures (
            login_id TEXT PRIMARY KEY,
            failures INTEGER NOT NULL,
            locked_until BIGINT NOT NULL);
        CREATE TABLE sessions (
            session_key TEXT PRIMARY KEY,
            user_no BIGINT NOT NULL REFERENCES accounts(user_no),
            created_at BIGINT NOT NULL,
            expires_at BIGINT NOT NULL);
        CREATE INDEX sessions_by_user ON sessions(user_no, expires_at);
        CREATE INDEX sessions_by_expiry ON sessions(expires_at);
        CREATE TABLE shutdown_spans (
            school TEXT PRIMARY KEY,
            start_time TEXT NOT NULL,
            end_time TEXT NOT NULL);
        CREATE TABLE progress (
            user_no BIGINT NOT NULL REFERENCES accounts(user_no),
            game_no INTEGER NOT NULL,
            grade INTEGER NOT NULL,
            stage INTEGER NOT NULL,
            level INTEGER NOT NULL,
            reported_at BIGINT NOT NULL,
            PRIMARY KEY (user_no, game_no, grade, stage, level));
        CREATE TABLE heartbeats (
            id {IdentityColumn},
            user_no BIGINT NOT NULL REFERENCES accounts(user_no),
            game_no INTEGER NOT NULL,
            session_key TEXT NOT NULL,
            at BIGINT NOT NULL);
        CREATE INDEX heartbeats_by_user ON heartbeats(user_no, at);
        CREATE INDEX heartbeats_by_time ON heartbeats(at);
        """,
        // 2: failed logins carry their time, so old ones are forgotten and the table stays small
        """
        ALTER TABLE login_failures ADD COLUMN last_failure_at BIGINT NOT NULL DEFAULT 0;
        CREATE INDEX login_failures_by_time ON login_failures(last_failure_at);
        """,
        // 3: sessions remember where their id was last shown, so reports that carry only a user number are
        // taken from there alone
        """
        ALTER TABLE sessions ADD COLUMN client_address TEXT NOT NULL DEFAULT '';
        """,
        // 4: a guest account blocked because another guest id took its place, told apart from an operator's block,
        // so that a returning guest id is opened again but an operator's block stays
        $"""
        ALTER TABLE accounts ADD COLUMN guest_retired {FlagColumn} NOT NULL DEFAULT FALSE;
        """,
        // 5: schools whose span an operator removed, so a start does not seed the settings file's span again
        """
        CREATE TABLE shutdown_spans_cleared (
            school TEXT PRIMARY KEY,
            cleared_at BIGINT NOT NULL);
        """,
    ];

    /// <summary>
    /// Brings the schema up to the last entry of Migrations(). The pending steps and their version
    /// rows share one transaction, so a failing step leaves the database at the version it had
    /// before. With nothing pending the call changes no data, so it can run at each start.
    /// </summary>
    public virtual async Task MigrateAsync(CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        await using var tx = await connection.BeginTransactionAsync(ct);
        // The lock comes before the version is read; taken later, two starts could both read the
        // same version and both try to run the same step.
        if (MigrationLockSql is { } lockSql) await ExecuteAsync(connection, tx, lockSql, ct);
        await ExecuteAsync(connection, tx, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)", ct);
        // An empty table gives 0, meaning that no step has run. The number may arrive boxed as int
        // or long depending on the database, hence Convert instead of a cast.
        var current = Convert.ToInt32(await ScalarAsync(connection, tx, "SELECT COALESCE(MAX(version), 0) FROM schema_version", ct));
        var migrations = Migrations();
        // A database ahead of this list is refused before a step runs, since its tables may no
        // longer fit the statements below.
        if (current > migrations.Count)
            throw new InvalidOperationException(
                $"the database schema is version {current}, newer than this server knows ({migrations.Count})");
        // With version 3 stored and five entries, this runs migrations[3] and migrations[4] and
        // records versions 4 and 5.
        for (var version = current + 1; version <= migrations.Count; version++)
        {
            await ExecuteAsync(connection, tx, migrations[version - 1], ct);
            // One row is added per step, so the highest value in schema_version is the current
            // version.
            await ExecuteAsync(connection, tx, "INSERT INTO schema_version(version) VALUES (@v)", ct, ("v", version));
        }
        await tx.CommitAsync(ct);
    }

    /// <summary>
    /// Returns the user number that the database assigned. Duplicates are found by the UNIQUE
    /// constraint on login_id rather than by a look-up beforehand, so of two simultaneous adds with
    /// the same id one succeeds and the other gets DuplicateLoginIdException.
    /// </summary>
    public async Task<long> AddPupilAsync(NewPupil pupil, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        try
        {
            var id = await ScalarAsync(connection, null, """
                INSERT INTO accounts(login_id, password_hash, school, grade, class_no, is_guest, blocked)
                VALUES (@id, @hash, @school, @grade, @class, @false, @false) RETURNING user_no
                """, ct, ("id", pupil.LoginId), ("hash", pupil.PasswordHash), ("school", pupil.School),
                ("grade", pupil.Grade), ("class", pupil.ClassNo), ("false", false));
            return Convert.ToInt64(id);
        }
        catch (DbException e) when (IsUniqueViolation(e)) { throw new DuplicateLoginIdException(pupil.LoginId); }
    }

    /// <summary>
    /// Makes loginId the open guest account and retires guests with other ids, in one transaction.
    /// An existing guest of that id gets the new password hash, and its block is lifted only if
    /// guest_retired was set; the CASE sees the old flag even though the same UPDATE clears it. If
    /// the id belongs to a pupil, the final WHERE leaves that row untouched, while the other guests
    /// are still retired.
    /// </summary>
    public async Task EnsureGuestAsync(string loginId, string passwordHash, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        await using var tx = await connection.BeginTransactionAsync(ct);
        // A guest account left from an earlier guest id must not stay open with a password nobody manages.
        await ExecuteAsync(connection, tx, """
            DELETE FROM sessions WHERE user_no IN
                (SELECT user_no FROM accounts WHERE is_guest = @true AND login_id <> @id AND blocked = @false)
            """, ct, ("true", true), ("false", false), ("id", loginId));
        await ExecuteAsync(connection, tx,
            "UPDATE accounts SET blocked = @true, guest_retired = @true WHERE is_guest = @true AND login_id <> @id AND blocked = @false", ct,
            ("true", true), ("false", false), ("id", loginId));
        // Only a retirement's block is lifted here; an operator's block is the operator's to lift. A pupil's
        // account of that id is never turned into the guest.
        await ExecuteAsync(connection, tx, """
            INSERT INTO accounts(login_id, password_hash, school, grade, class_no, is_guest, blocked, guest_retired)
            VALUES (@id, @hash, '', 0, 0, @true, @false, @false)
            ON CONFLICT(login_id) DO UPDATE SET password_hash = @hash,
                blocked = CASE WHEN accounts.guest_retired = @true THEN @false ELSE accounts.blocked END,
                guest_retired = @false
            WHERE accounts.is_guest = @true
            """, ct, ("id", loginId), ("hash", passwordHash), ("true", true), ("false", false));
        await tx.CommitAsync(ct);
    }

    /// <summary>
    /// The order is a contract with ReadAccount, which reads by position; a new column goes at the
    /// end of both.
    /// </summary>
    private const string AccountColumns = "user_no, login_id, password_hash, school, grade, class_no, is_guest, blocked";

    private static Account ReadAccount(DbDataReader r) => new(
        r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetInt32(4), r.GetInt32(5), r.GetBoolean(6), r.GetBoolean(7));

    /// <summary>
    /// Returns null for an unknown id. The UNIQUE constraint on login_id means there is at most one
    /// row. A blocked account is returned too, with its flag set.
    /// </summary>
    public async Task<Account?> FindAccountAsync(string loginId, CancellationToken ct = default)
    {
        var rows = await QueryAsync($"SELECT {AccountColumns} FROM accounts WHERE login_id = @id", ReadAccount, ct, ("id", loginId));
        return rows.Count == 0 ? null : rows[0];
    }

    public Task<IReadOnlyList<Account>> ListAccountsAsync(CancellationToken ct = default) =>
        QueryAsync($"SELECT {AccountColumns} FROM accounts ORDER BY user_no", ReadAccount, ct);

    /// <summary>
    /// Returns whether the login id exists, not whether its state changed: blocking an account that
    /// is already blocked still gives true. Clearing guest_retired makes the block the operator's
    /// own, so EnsureGuestAsync will not lift it.
    /// </summary>
    public async Task<bool> SetBlockedAsync(string loginId, bool blocked, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        await using var tx = await connection.BeginTransactionAsync(ct);
        var found = await ExecuteAsync(connection, tx, "UPDATE accounts SET blocked = @b, guest_retired = @false WHERE login_id = @id", ct,
            ("b", blocked), ("false", false), ("id", loginId)) > 0;
        // Blocking also ends the account's sessions, in the same transaction, so a committed block
        // leaves none of the earlier ones behind. Unblocking does not bring them back; the user
        // has to log in again.
        if (found && blocked)
            await ExecuteAsync(connection, tx,
                "DELETE FROM sessions WHERE user_no IN (SELECT user_no FROM accounts WHERE login_id = @id)", ct, ("id", loginId));
        await tx.CommitAsync(ct);
        return found;
    }

    /// <summary>
    /// Counts one failed login and returns the new count, this failure included. It sets no lock
    /// itself; that takes a call to LockLoginAsync. Old rows are swept first, so a failure older
    /// than forgetBefore without a running lock no longer adds to the count.
    /// </summary>
    public async Task<int> RecordLoginFailureAsync(string loginId, DateTimeOffset at, DateTimeOffset forgetBefore,
        CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        await using var tx = await connection.BeginTransactionAsync(ct);
        // Ids that anyone may send grow the table; rows of old failures without a running lock go. A lock that has
        // ended starts a fresh count; one that runs keeps counting, so attempts let in just before it was set
        // still count against it.
        await ExecuteAsync(connection, tx, "DELETE FROM login_failures WHERE last_failure_at < @forget AND locked_until <= @at", ct,
            ("forget", forgetBefore.ToUnixTimeMilliseconds()), ("at", at.ToUnixTimeMilliseconds()));
        // Insert and count are one statement, so two failures at the same moment are both counted.
        // Both CASE expressions see the row as it was before the update. Example: a row with 5
        // failures locked until 1000 becomes 6 for a failure at 900 and keeps its lock; for a
        // failure at 1000 it becomes 1 and locked_until returns to 0.
        var failures = Convert.ToInt32(await ScalarAsync(connection, tx, """
            INSERT INTO login_failures(login_id, failures, locked_until, last_failure_at) VALUES (@id, 1, 0, @at)
            ON CONFLICT(login_id) DO UPDATE SET
                failures = CASE WHEN login_failures.locked_until <> 0 AND login_failures.locked_until <= @at
                                THEN 1 ELSE login_failures.failures + 1 END,
                locked_until = CASE WHEN login_failures.locked_until <= @at THEN 0 ELSE login_failures.locked_until END,
                last_failure_at = @at
            RETURNING failures
            """, ct, ("id", loginId), ("at", at.ToUnixTimeMilliseconds())));
        await tx.CommitAsync(ct);
        return failures;
    }

    /// <summary>
    /// Sets or moves the end of the lock and leaves an existing failure count as it is. For an id
    /// without a row it inserts one with 0 failures and a last_failure_at of 0, which the sweep in
    /// RecordLoginFailureAsync can remove once the lock has ended.
    /// </summary>
    public async Task LockLoginAsync(string loginId, DateTimeOffset until, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        await ExecuteAsync(connection, null, """
            INSERT INTO login_failures(login_id, failures, locked_until) VALUES (@id, 0, @until)
            ON CONFLICT(login_id) DO UPDATE SET locked_until = @until
            """, ct, ("id", loginId), ("until", until.ToUnixTimeMilliseconds()));
    }

    /// <summary>
    /// Gives the stored end of the lock even when that moment has passed, so the caller has to
    /// compare it with the current time.
    /// </summary>
    public async Task<DateTimeOffset?> FindLoginLockAsync(string loginId, CancellationToken ct = default)
    {
        var rows = await QueryAsync("SELECT locked_until FROM login_failures WHERE login_id = @id",
            r => r.GetInt64(0), ct, ("id", loginId));
        // A locked_until of 0 means "never locked or lock used up", and is reported the same way
        // as a missing row.
        return rows.Count == 0 || rows[0] == 0 ? null : DateTimeOffset.FromUnixTimeMilliseconds(rows[0]);
    }

    /// <summary>
    /// Count and lock live in the same row, so this also lifts a running lock. An id without a row
    /// is no error.
    /// </summary>
    public async Task ClearLoginFailuresAsync(string loginId, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        await ExecuteAsync(connection, null, "DELETE FROM login_failures WHERE login_id = @id", ct, ("id", loginId));
    }

    /// <summary>
    /// Stores a new session and uses the occasion to clear out expired ones. Other sessions of the
    /// same user stay, so a user may hold several at once.
    /// </summary>
    public async Task CreateSessionAsync(string sessionKey, long userNo, DateTimeOffset createdAt, DateTimeOffset expiresAt,
        string clientAddress = "", CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        await using var tx = await connection.BeginTransactionAsync(ct);
        await ExecuteAsync(connection, tx, "DELETE FROM sessions WHERE expires_at <= @now", ct,
            ("now", createdAt.ToUnixTimeMilliseconds()));
        await ExecuteAsync(connection, tx,
            """
            INSERT INTO sessions(session_key, user_no, created_at, expires_at, client_address)
            VALUES (@key, @user, @created, @expires, @address)
            """, ct,
            ("key", sessionKey), ("user", userNo), ("created", createdAt.ToUnixTimeMilliseconds()),
            ("expires", expiresAt.ToUnixTimeMilliseconds()), ("address", clientAddress));
        await tx.CommitAsync(ct);
    }

    /// <summary>
    /// An unknown or expired key, an empty address or an unchanged one leaves the row alone, and
    /// the caller is not told which of these applied.
    /// </summary>
    public async Task SetSessionAddressAsync(string sessionKey, string clientAddress, DateTimeOffset now, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        await ExecuteAsync(connection, null, SetAddressSql, ct,
            ("key", sessionKey), ("address", clientAddress), ("now", now.ToUnixTimeMilliseconds()));
    }

    // Writes only when the address changed, so the common case is a look-up by key and nothing more.
    private const string SetAddressSql = """
        UPDATE sessions SET client_address = @address
        WHERE session_key = @key AND expires_at > @now AND client_address <> @address AND @address <> ''
        """;

    /// <summary>
    /// The column order must match ReadSessionView. Blocked accounts are not filtered out; the flag
    /// travels in the view for the caller to check.
    /// </summary>
    private const string SessionViewSelect = """
        SELECT a.user_no, a.login_id, a.school, a.is_guest, a.blocked
        FROM sessions s JOIN accounts a ON a.user_no = s.user_no
        """;

    private static SessionView ReadSessionView(DbDataReader r) =>
        new(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetBoolean(3), r.GetBoolean(4));

    /// <summary>
    /// Returns null for an unknown key as well as for an expired one; a session whose expires_at
    /// equals now already counts as expired.
    /// </summary>
    public async Task<SessionView?> FindSessionAsync(string sessionKey, DateTimeOffset now, CancellationToken ct = default)
    {
        var rows = await QueryAsync($"""
            {SessionViewSelect}
            WHERE s.session_key = @key AND s.expires_at > @now
            """, ReadSessionView, ct, ("key", sessionKey), ("now", now.ToUnixTimeMilliseconds()));
        return rows.Count == 0 ? null : rows[0];
    }

    /// <summary>
    /// Finds a live session by user number, which must have been recorded at the same address. An
    /// empty address never matches, so sessions stored without one cannot be found this way.
    /// Several sessions may qualify and LIMIT 1 takes any of them; that makes no difference, as the
    /// view's columns all come from the account.
    /// </summary>
    public async Task<SessionView?> FindUserSessionAsync(long userNo, string clientAddress, DateTimeOffset now,
        CancellationToken ct = default)
    {
        var rows = await QueryAsync($"""
            {SessionViewSelect}
            WHERE s.user_no = @user AND s.expires_at > @now AND s.client_address = @address AND @address <> '' LIMIT 1
            """, ReadSessionView, ct, ("user", userNo), ("now", now.ToUnixTimeMilliseconds()), ("address", clientAddress));
        return rows.Count == 0 ? null : rows[0];
    }

    /// <summary>
    /// A span sets or replaces the school's row, null removes it. The spans table and the table of
    /// cleared schools change in one transaction, so that a later seed sees either the span or the
    /// note of its removal. DefaultSpanSchool is accepted like any school and changes the fallback.
    /// </summary>
    public async Task SetShutdownAsync(string school, ShutdownSpan? span, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        await using var tx = await connection.BeginTransactionAsync(ct);
        if (span is not { } s)
        {
            // The removal is noted below even if there was no row to delete, so a school can be
            // kept from being seeded before it ever had a span.
            await ExecuteAsync(connection, tx, "DELETE FROM shutdown_spans WHERE school = @school", ct, ("school", school));
            // The operator's removal is kept, so the next start does not seed the settings file's span again.
            await ExecuteAsync(connection, tx, """
                INSERT INTO shutdown_spans_cleared(school, cleared_at) VALUES (@school, @at)
                ON CONFLICT(school) DO UPDATE SET cleared_at = @at
                """, ct, ("school", school), ("at", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
        }
        else
        {
            await ExecuteAsync(connection, tx, """
                INSERT INTO shutdown_spans(school, start_time, end_time) VALUES (@school, @start, @end)
                ON CONFLICT(school) DO UPDATE SET start_time = @start, end_time = @end
                """, ct, ("school", school), ("start", s.StartText), ("end", s.EndText));
            // A span set by hand ends the earlier removal. If the note stayed, SeedShutdownAsync
            // would report ClearedByOperator although a span is stored.
            await ExecuteAsync(connection, tx, "DELETE FROM shutdown_spans_cleared WHERE school = @school", ct, ("school", school));
        }
        await tx.CommitAsync(ct);
    }

    /// <summary>
    /// Adds the configured span only where the school has neither a stored span nor a noted
    /// removal, and reports what it found. The returned span is the configured one, except when a
    /// usable stored span stays in force; then it is the stored one. The third value carries the
    /// problem text of a damaged row and is otherwise null.
    /// </summary>
    public async Task<SpanSeed> SeedShutdownAsync(string school, ShutdownSpan span, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        // One statement, so a clear made at the same moment is never undone by the seed.
        var added = await ExecuteAsync(connection, null, """
            INSERT INTO shutdown_spans(school, start_time, end_time)
            SELECT @school, @start, @end
            WHERE NOT EXISTS (SELECT 1 FROM shutdown_spans_cleared WHERE school = @school)
            ON CONFLICT(school) DO NOTHING
            """, ct, ("school", school), ("start", span.StartText), ("end", span.EndText)) > 0;
        if (added) return new SpanSeed(SpanSeedOutcome.Added, span, null);
        // The insert adds nothing for one of two reasons, a noted removal or an existing row, and
        // these queries find out which. They run on their own connections without a shared
        // transaction, so the state may change between them.
        var cleared = await QueryAsync("SELECT school FROM shutdown_spans_cleared WHERE school = @school",
            r => r.GetString(0), ct, ("school", school));
        if (cleared.Count > 0) return new SpanSeed(SpanSeedOutcome.ClearedByOperator, span, null);
        var rows = await QueryAsync("SELECT school, start_time, end_time FROM shutdown_spans WHERE school = @school",
            ReadSpanRow, ct, ("school", school));
        if (rows.Count == 0) return await SeedShutdownAsync(school, span, ct); // removed in between: seed afresh
        var stored = rows[0];
        // A readable stored span wins over the configured one; Same and KeptStored only tell the
        // caller whether the two differ.
        if (stored.Span is { } kept) return new SpanSeed(kept == span ? SpanSeedOutcome.Same : SpanSeedOutcome.KeptStored, kept, null);
        // A damaged row serves nobody: the configured span takes its place, unless someone mended it meanwhile.
        await ExecuteAsync(connection, null, """
            UPDATE shutdown_spans SET start_time = @start, end_time = @end
            WHERE school = @school AND start_time = @oldStart AND end_time = @oldEnd
            """, ct, ("school", school), ("start", span.StartText), ("end", span.EndText),
            ("oldStart", (object?)stored.StartText ?? DBNull.Value), ("oldEnd", (object?)stored.EndText ?? DBNull.Value));
        return new SpanSeed(SpanSeedOutcome.ReplacedDamaged, span, stored.Problem);
    }

    /// <summary>
    /// Returns the school's own span, else the default one, else null. The damaged callback may be
    /// called for either row, including a bad default row when the school's own span is fine.
    /// </summary>
    public async Task<ShutdownSpan?> FindShutdownAsync(string school, Action<string>? damaged = null, CancellationToken ct = default)
    {
        var rows = await QueryAsync("""
            SELECT school, start_time, end_time FROM shutdown_spans WHERE school = @school OR school = @default
            """, ReadSpanRow, ct, ("school", school), ("default", DefaultSpanSchool));
        // A damaged row counts as absent, so the school falls back to the default span (or none).
        var usable = Usable(rows, damaged);
        // The query returns at most two rows, so once the school's own is missing, whatever is
        // left is the default row. Example: if school A's row is damaged and the "*" row is good,
        // only "*" remains and its span is used.
        var own = usable.FirstOrDefault(r => r.School == school) ?? usable.FirstOrDefault();
        return own?.Span;
    }

    /// <summary>
    /// The default row is listed as well, under the school name held in DefaultSpanSchool.
    /// </summary>
    public async Task<IReadOnlyList<SchoolSpan>> ListShutdownsAsync(Action<string>? damaged = null, CancellationToken ct = default) =>
        Usable(await QueryAsync("SELECT school, start_time, end_time FROM shutdown_spans ORDER BY school", ReadSpanRow, ct), damaged);

    /// <summary>
    /// Splits rows into those with a span, returned in their given order, and damaged ones, whose
    /// problem text goes to the callback. Without a callback they are dropped silently.
    /// </summary>
    private static List<SchoolSpan> Usable(IReadOnlyList<SpanRow> rows, Action<string>? damaged)
    {
        var usable = new List<SchoolSpan>(rows.Count);
        foreach (var row in rows)
        {
            if (row.Span is { } span) usable.Add(new SchoolSpan(row.School, span));
            else damaged?.Invoke(row.Problem);
        }
        return usable;
    }

    /// <summary>A row as stored, with its span when the row can be used and else what is wrong with it.</summary>
    private sealed record SpanRow(string School, string? StartText, string? EndText, ShutdownSpan? Span, string Problem);

    /// <summary>
    /// Expects the columns school, start_time, end_time in that order. Times that cannot be parsed
    /// do not throw; they give a row with a null Span and a Problem, and the raw texts are kept so
    /// that SeedShutdownAsync can match the row when replacing it.
    /// </summary>
    private static SpanRow ReadSpanRow(DbDataReader r)
    {
        var school = r.GetString(0);
        // Read loosely: a row edited by hand may hold another type, and must not fail the whole query.
        string? Text(int i) => r.IsDBNull(i) ? null : Convert.ToString(r.GetValue(i), System.Globalization.CultureInfo.InvariantCulture);
        var (start, end) = (Text(1), Text(2));
        // The column names are passed along so that the problem text can name the column at fault.
        return ShutdownSpan.TryParse(start, end, out var span, out var problem, "start_time", "end_time")
            ? new SpanRow(school, start, end, span, "")
            : new SpanRow(school, start, end, null, $"stored shut-down span of school '{school}': {problem}; the span is skipped");
    }

    /// <summary>
    /// Returns true only when the row is new. Repeating a report for the same user, game, grade,
    /// stage and level gives false and keeps the first reported_at.
    /// </summary>
    public async Task<bool> SaveProgressAsync(ProgressReport report, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        return await ExecuteAsync(connection, null, """
            INSERT INTO progress(user_no, game_no, grade, stage, level, reported_at)
            VALUES (@user, @game, @grade, @stage, @level, @at)
            ON CONFLICT(user_no, game_no, grade, stage, level) DO NOTHING
            """, ct, ("user", report.UserNo), ("game", report.GameNo), ("grade", report.Grade), ("stage", report.Stage),
            ("level", report.Level), ("at", report.At.ToUnixTimeMilliseconds())) > 0;
    }

    // The session must be live and belong to the reporting user; otherwise nothing is inserted.
    private const string InsertHeartbeatSql = """
        INSERT INTO heartbeats(user_no, game_no, session_key, at)
        SELECT s.user_no, @game, s.session_key, @at FROM sessions s
        WHERE s.session_key = @key AND s.user_no = @user AND s.expires_at > @at
        """;

    /// <summary>
    /// Stores a batch in one transaction and returns one flag per heartbeat, at the same index as
    /// in the batch. False means that no live session with that key and user was found; such a
    /// heartbeat does not stop the others. A database error, by contrast, throws and rolls back the
    /// whole batch.
    /// </summary>
    public async Task<bool[]> AppendHeartbeatsAsync(IReadOnlyList<HeartbeatRecord> batch, CancellationToken ct = default)
    {
        var stored = new bool[batch.Count];
        // Returning here saves an empty transaction, and AppendOneByOneAsync relies on it because
        // it reads batch[0].
        if (batch.Count == 0) return stored;
        await using var connection = await OpenAsync(ct);
        await using var tx = await connection.BeginTransactionAsync(ct);
        if (connection.CanCreateBatch) await AppendAsOneBatchAsync(connection, tx, HeartbeatTransactionSql, batch, stored, ct);
        else
        {
            if (HeartbeatTransactionSql is { } setup) await ExecuteAsync(connection, tx, setup, ct);
            await AppendOneByOneAsync(connection, tx, batch, stored, ct);
        }
        await tx.CommitAsync(ct);
        return stored;
    }

    // A stored heartbeat also moves its session to the address it came from (a device that changed networks).
    private const string HeartbeatAddressSql = """
        UPDATE sessions SET client_address = @address
        WHERE session_key = @key AND user_no = @user AND expires_at > @at AND client_address <> @address
        """;

    /// <summary>A database over the network gets every statement in one round trip.</summary>
    private static async Task AppendAsOneBatchAsync(DbConnection connection, DbTransaction tx, string? setup,
        IReadOnlyList<HeartbeatRecord> batch, bool[] stored, CancellationToken ct)
    {
        await using var commands = connection.CreateBatch();
        commands.Transaction = tx;
        // Builds the parameters itself, because AddParameter takes a DbCommand and a batch
        // consists of DbBatchCommand objects. The values must not be null.
        void Add(string sql, (string Name, object Value)[] parameters)
        {
            var command = commands.CreateBatchCommand();
            command.CommandText = sql;
            foreach (var (name, value) in parameters)
            {
                var p = command.CreateParameter();
                p.ParameterName = "@" + name;
                p.Value = value;
                command.Parameters.Add(p);
            }
            commands.BatchCommands.Add(command);
        }
        if (setup is not null) Add(setup, []);
        // The results are read back by position, so the setup statement has to be skipped: offset
        // is 1 when there is one, and heartbeat 0 is then at BatchCommands[1]; without it offset
        // is 0.
        var offset = commands.BatchCommands.Count;
        foreach (var beat in batch) Add(InsertHeartbeatSql, HeartbeatParameters(beat));
        // Sessions are updated in key order, so writers running side by side never wait on each other in a circle.
        var moves = batch.Where(b => b.ClientAddress.Length > 0).GroupBy(b => (b.SessionKey, b.UserNo))
            .Select(g => g.Last()).OrderBy(b => b.SessionKey, StringComparer.Ordinal);
        // Only the last address per session and user is written: beats from X and then Y give one
        // update to Y. Whether a beat was stored is not known yet at this point, so the UPDATE
        // checks key, user and expiry itself.
        foreach (var beat in moves) Add(HeartbeatAddressSql, HeartbeatAddressParameters(beat));
        await commands.ExecuteNonQueryAsync(ct);
        // RecordsAffected is filled in by the execution above, so the flags cannot be read
        // earlier. The address updates come after the inserts and do not shift the indexes.
        for (var i = 0; i < batch.Count; i++) stored[i] = commands.BatchCommands[offset + i].RecordsAffected > 0;
    }

    /// <summary>An embedded database runs prepared statements per heartbeat, all in the same transaction.</summary>
    private async Task AppendOneByOneAsync(DbConnection connection, DbTransaction tx, IReadOnlyList<HeartbeatRecord> batch,
        bool[] stored, CancellationToken ct)
    {
        // The first heartbeat only supplies the names, order and initial values of the parameters;
        // the loop sets the values again before each run, including the first.
        await using var insert = Prepared(connection, tx, InsertHeartbeatSql, HeartbeatParameters(batch[0]), out var insertParameters);
        await using var address = Prepared(connection, tx, HeartbeatAddressSql, HeartbeatAddressParameters(batch[0]), out var addressParameters);
        for (var i = 0; i < batch.Count; i++)
        {
            stored[i] = await ExecuteWith(insert, insertParameters, HeartbeatParameters(batch[i]), ct) > 0;
            // A heartbeat that was refused must not move a session, and an empty address must not
            // overwrite a known one.
            if (stored[i] && batch[i].ClientAddress.Length > 0)
                await ExecuteWith(address, addressParameters, HeartbeatAddressParameters(batch[i]), ct);
        }
    }

    /// <summary>
    /// Builds a command that is run many times with new values through ExecuteWith. The parameters
    /// are created through AddParameter, so a subclass's override applies here too.
    /// </summary>
    private DbCommand Prepared(DbConnection connection, DbTransaction tx, string sql, (string Name, object Value)[] shape,
        out DbParameter[] parameters)
    {
        var command = connection.CreateCommand();
        command.Transaction = tx;
        command.CommandText = sql;
        // ToArray matters beyond the type: Select is lazy, and the parameters are added to the
        // command only when it is enumerated.
        parameters = shape.Select(p => AddParameter(command, p.Name, p.Value)).ToArray();
        return command;
    }

    /// <summary>
    /// Values are assigned by position and the names are not compared, so they must come from the
    /// same method that gave Prepared its shape.
    /// </summary>
    private static Task<int> ExecuteWith(DbCommand command, DbParameter[] parameters, (string Name, object Value)[] values,
        CancellationToken ct)
    {
        for (var j = 0; j < parameters.Length; j++) parameters[j].Value = values[j].Value;
        return command.ExecuteNonQueryAsync(ct);
    }

    /// <summary>
    /// The order is free, but it must be the same on each call, because ExecuteWith matches by
    /// position. The same holds for HeartbeatAddressParameters.
    /// </summary>
    private static (string Name, object Value)[] HeartbeatParameters(HeartbeatRecord beat) =>
    [
        ("game", beat.GameNo), ("at", beat.At.ToUnixTimeMilliseconds()), ("key", beat.SessionKey), ("user", beat.UserNo),
    ];

    private static (string Name, object Value)[] HeartbeatAddressParameters(HeartbeatRecord beat) =>
    [
        ("address", beat.ClientAddress), ("key", beat.SessionKey), ("user", beat.UserNo), ("at", beat.At.ToUnixTimeMilliseconds()),
    ];

    /// <summary>
    /// A null loginId becomes a database NULL and switches the filter off, so all pupils are
    /// listed. Two grades are read: a.grade from the account and p.grade from the progress report,
    /// which may differ.
    /// </summary>
    public Task<IReadOnlyList<ProgressRow>> ListProgressAsync(string? loginId, CancellationToken ct = default) =>
        QueryAsync("""
            SELECT a.login_id, a.school, a.grade, a.class_no, p.game_no, p.grade, p.stage, p.level, p.reported_at
            FROM progress p JOIN accounts a ON a.user_no = p.user_no
            WHERE @id IS NULL OR a.login_id = @id
            ORDER BY a.login_id, p.reported_at, p.stage, p.level
            """, r => new ProgressRow(r.GetString(0), r.GetString(1), r.GetInt32(2), r.GetInt32(3), r.GetInt32(4),
                r.GetInt32(5), r.GetInt32(6), r.GetInt32(7), DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(8))),
            ct, ("id", (object?)loginId ?? DBNull.Value));

    /// <summary>
    /// The range includes from and excludes to, so adjoining ranges do not count a heartbeat twice:
    /// one at exactly 11:00 belongs to 11:00-12:00, not to 10:00-11:00. A null loginId lists all
    /// users.
    /// </summary>
    public Task<IReadOnlyList<HeartbeatRow>> ListHeartbeatsAsync(string? loginId, DateTimeOffset from, DateTimeOffset to,
        CancellationToken ct = default) =>
        QueryAsync("""
            SELECT h.user_no, a.login_id, a.school, h.session_key, h.at
            FROM heartbeats h JOIN accounts a ON a.user_no = h.user_no
            WHERE h.at >= @from AND h.at < @to AND (@id IS NULL OR a.login_id = @id)
            ORDER BY h.user_no, h.at
            """, r => new HeartbeatRow(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3),
                DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(4))),
            ct, ("from", from.ToUnixTimeMilliseconds()), ("to", to.ToUnixTimeMilliseconds()),
            ("id", (object?)loginId ?? DBNull.Value));

    // ---- command helpers: parameters only ----

    protected virtual DbParameter AddParameter(DbCommand command, string name, object value)
    {
        // Callers give the name without the "@", which is added here; the SQL text has to use it
        // with the "@".
        var p = command.CreateParameter();
        p.ParameterName = "@" + name;
        p.Value = value;
        // An absent filter is typed as text so that every database can infer the parameter's type.
        if (value is DBNull) p.DbType = System.Data.DbType.String;
        command.Parameters.Add(p);
        return p;
    }

    /// <summary>
    /// The caller disposes the command. When a transaction is open on the connection, it should be
    /// passed in so that the statement belongs to it.
    /// </summary>
    private DbCommand Command(DbConnection connection, DbTransaction? tx, string sql, (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.Transaction = tx;
        command.CommandText = sql;
        foreach (var (name, value) in parameters) AddParameter(command, name, value);
        return command;
    }

    /// <summary>
    /// Returns the number of affected rows; callers compare it with 0 to learn whether a
    /// conditional INSERT or UPDATE took effect.
    /// </summary>
    protected async Task<int> ExecuteAsync(DbConnection connection, DbTransaction? tx, string sql, CancellationToken ct,
        params (string Name, object Value)[] parameters)
    {
        await using var command = Command(connection, tx, sql, parameters);
        return await command.ExecuteNonQueryAsync(ct);
    }

    /// <summary>
    /// Returns the first column of the first row, or null when there is no row. The boxed type
    /// depends on the database, so callers convert it.
    /// </summary>
    protected async Task<object?> ScalarAsync(DbConnection connection, DbTransaction? tx, string sql, CancellationToken ct,
        params (string Name, object Value)[] parameters)
    {
        await using var command = Command(connection, tx, sql, parameters);
        return await command.ExecuteScalarAsync(ct);
    }

    /// <summary>
    /// Opens its own connection, so it does not see uncommitted changes of a transaction the caller
    /// has open; inside one, use ExecuteAsync or ScalarAsync. The rows are read into a list before
    /// the connection is given back, so the result stays usable afterwards, and no match gives an
    /// empty list.
    /// </summary>
    private async Task<IReadOnlyList<T>> QueryAsync<T>(string sql, Func<DbDataReader, T> read, CancellationToken ct,
        params (string Name, object Value)[] parameters)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection, null, sql, parameters);
        await using var reader = await command.ExecuteReaderAsync(ct);
        var rows = new List<T>();
        while (await reader.ReadAsync(ct)) rows.Add(read(reader));
        return rows;
    }
}
