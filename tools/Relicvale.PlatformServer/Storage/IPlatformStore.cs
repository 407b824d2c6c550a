using Relicvale.PlatformServer.Hosting;

namespace Relicvale.PlatformServer.Storage;

/// <summary>
/// Everything the server keeps. Safe for concurrent use; every method is one short unit of work, so
/// several server processes may share one database.
/// </summary>
public interface IPlatformStore : IAsyncDisposable
{
    /// <summary>Creates the schema, or brings an older one up to date.</summary>
    Task MigrateAsync(CancellationToken ct = default);

    /// <summary>Adds a pupil and returns the user number; throws <see cref="DuplicateLoginIdException"/>.</summary>
    Task<long> AddPupilAsync(NewPupil pupil, CancellationToken ct = default);

    /// <summary>
    /// Makes <paramref name="loginId"/> the one guest account with this password hash. Other guest accounts are
    /// retired (blocked, their sessions ended). A block that an operator set on this account stays; only the
    /// block of a retirement is lifted.
    /// </summary>
    Task EnsureGuestAsync(string loginId, string passwordHash, CancellationToken ct = default);

    Task<Account?> FindAccountAsync(string loginId, CancellationToken ct = default);
    Task<IReadOnlyList<Account>> ListAccountsAsync(CancellationToken ct = default);

    /// <summary>
    /// False when no account has that login id. Blocking also ends the account's sessions. This is the operator's
    /// decision: it outlasts <see cref="EnsureGuestAsync"/> at the next start.
    /// </summary>
    Task<bool> SetBlockedAsync(string loginId, bool blocked, CancellationToken ct = default);

    /// <summary>
    /// Counts one login attempt (not yet known to succeed) for the id at <paramref name="at"/>; returns the attempts
    /// counted since the last success or the end of the last lock. Attempts last counted before
    /// <paramref name="forgetBefore"/> (of any id) are forgotten first, unless their lock still runs.
    /// </summary>
    Task<int> RecordLoginFailureAsync(string loginId, DateTimeOffset at, DateTimeOffset forgetBefore, CancellationToken ct = default);
    Task LockLoginAsync(string loginId, DateTimeOffset until, CancellationToken ct = default);
    Task<DateTimeOffset?> FindLoginLockAsync(string loginId, CancellationToken ct = default);
    Task ClearLoginFailuresAsync(string loginId, CancellationToken ct = default);

    /// <summary>Opens a session; <paramref name="clientAddress"/> is where its id was given out.</summary>
    Task CreateSessionAsync(string sessionKey, long userNo, DateTimeOffset createdAt, DateTimeOffset expiresAt,
        string clientAddress = "", CancellationToken ct = default);

    /// <summary>Records that the live session's id was just shown from <paramref name="clientAddress"/>.</summary>
    Task SetSessionAddressAsync(string sessionKey, string clientAddress, DateTimeOffset now, CancellationToken ct = default);

    /// <summary>The session under that key if it has not expired at <paramref name="now"/>.</summary>
    Task<SessionView?> FindSessionAsync(string sessionKey, DateTimeOffset now, CancellationToken ct = default);

    /// <summary>
    /// A live session of that user whose id was last shown from <paramref name="clientAddress"/> (reports that carry
    /// only a user number need one).
    /// </summary>
    Task<SessionView?> FindUserSessionAsync(long userNo, string clientAddress, DateTimeOffset now, CancellationToken ct = default);

    /// <summary>
    /// Sets (or, with null, clears) a school's span; school "*" is the default for all others. A clear is remembered,
    /// so <see cref="SeedShutdownAsync"/> leaves the school without a span until a span is set again.
    /// </summary>
    Task SetShutdownAsync(string school, ShutdownSpan? span, CancellationToken ct = default);

    /// <summary>
    /// Stores the span only when the school has none (or only a damaged one) and an operator has not cleared it;
    /// a span set before, by an operator for example, stays. Safe when several servers start at once.
    /// </summary>
    Task<SpanSeed> SeedShutdownAsync(string school, ShutdownSpan span, CancellationToken ct = default);

    /// <summary>
    /// The school's own span, else the "*" span, else none. A stored row that cannot be read counts as absent and is
    /// told to <paramref name="damaged"/> (naming the school and the field).
    /// </summary>
    Task<ShutdownSpan?> FindShutdownAsync(string school, Action<string>? damaged = null, CancellationToken ct = default);

    /// <summary>Every usable span by school; damaged rows are left out and told to <paramref name="damaged"/>.</summary>
    Task<IReadOnlyList<SchoolSpan>> ListShutdownsAsync(Action<string>? damaged = null, CancellationToken ct = default);

    /// <summary>Stores a progress report; false when the same report was stored before (nothing changes).</summary>
    Task<bool> SaveProgressAsync(ProgressReport report, CancellationToken ct = default);

    /// <summary>
    /// Stores a batch in one transaction; each result says whether its session was live and matched. A stored
    /// heartbeat with a client address also records that address as the session's.
    /// </summary>
    Task<bool[]> AppendHeartbeatsAsync(IReadOnlyList<HeartbeatRecord> batch, CancellationToken ct = default);

    Task<IReadOnlyList<ProgressRow>> ListProgressAsync(string? loginId, CancellationToken ct = default);
    Task<IReadOnlyList<HeartbeatRow>> ListHeartbeatsAsync(string? loginId, DateTimeOffset from, DateTimeOffset to,
        CancellationToken ct = default);
}
