/*
 * Checks the behaviour of IPlatformStore through its public calls, so that one set of expectations
 * holds for both database kinds. A test gets its kind from TestDatabases.Kinds, calls OpenAsync
 * for a freshly migrated store on a database of its own, then drives accounts, login locks,
 * sessions, shutdown spans, progress and heartbeats. Times are passed in as offsets from T0, so no
 * result depends on the real clock. A few tests also use the database setting that OpenAsync
 * returns, to open further stores or to run raw SQL. Whatever OpenAsync creates is put in
 * _cleanup, which DisposeAsync works through before it removes the folder.
 */
using Relicvale.PlatformServer.Hosting;
using Relicvale.PlatformServer.Storage;
using Relicvale.PlatformServer.Tests.Support;

namespace Relicvale.PlatformServer.Tests.Storage;

/// <summary>The same contract for both stores: SQLite always, PostgreSQL when a test server is configured.</summary>
public sealed class StoreContractTests : IAsyncLifetime
{
    private static readonly DateTimeOffset T0 = new(2026, 3, 9, 10, 0, 0, TimeSpan.Zero);
    private readonly TempFolder _folder = new();
    /// <summary>
    /// Disposed from front to back, so the order of this list is the order of teardown.
    /// </summary>
    private readonly List<IAsyncDisposable> _cleanup = [];

    /// <summary>
    /// Must be called first in a test, because it may skip the test and because the tables exist
    /// only after MigrateAsync. The database is registered before the store is opened, so it is
    /// still dropped when opening or migrating throws.
    /// </summary>
    private async Task<(IPlatformStore Store, string Database)> OpenAsync(string kind)
    {
        var database = await TestDatabases.CreateAsync(kind, _folder);
        _cleanup.Add(database);
        var store = PlatformStores.Open(database.Database);
        // Goes to the front so that the store closes before its database is dropped or its file
        // deleted.
        _cleanup.Insert(0, store);
        await store.MigrateAsync();
        return (store, database.Database);
    }

    /// <summary>
    /// Fills the fields a test does not care about with fixed values: grade 3, class 2 and a hash
    /// made from the login id. Tests that compare a whole Account rely on exactly these.
    /// </summary>
    private static Task<long> AddAsync(IPlatformStore store, string loginId, string school = "한빛초등학교") =>
        store.AddPupilAsync(new NewPupil(loginId, "hash-of-" + loginId, school, 3, 2));

    /// <summary>
    /// SkippableTheory is needed because OpenAsync skips by throwing; under a plain Theory an
    /// unconfigured PostgreSQL would count as a failure.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(TestDatabases.Kinds), MemberType = typeof(TestDatabases))]
    public async Task Pupils_round_trip_and_a_taken_login_id_is_refused(string kind)
    {
        var (store, _) = await OpenAsync(kind);
        var first = await AddAsync(store, "홍길동");
        var second = await AddAsync(store, "pupil02");
        Assert.NotEqual(first, second);

        Assert.Equal(new Account(first, "홍길동", "hash-of-홍길동", "한빛초등학교", 3, 2, false, false), await store.FindAccountAsync("홍길동"));
        // The id asked for is a prefix of a stored one, so a lookup that matched partly would fail
        // here.
        Assert.Null(await store.FindAccountAsync("홍길"));
        await Assert.ThrowsAsync<DuplicateLoginIdException>(() => AddAsync(store, "홍길동"));
        // Still two after the refused insert, so the duplicate left no row behind.
        Assert.Equal(2, (await store.ListAccountsAsync()).Count);
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabases.Kinds), MemberType = typeof(TestDatabases))]
    public async Task Migrating_again_keeps_the_data_and_concurrent_starts_do_not_collide(string kind)
    {
        var (store, database) = await OpenAsync(kind);
        await AddAsync(store, "pupil01");
        await using var second = PlatformStores.Open(database);
        await using var third = PlatformStores.Open(database);
        // Three stores migrate the same database at once, and WhenAll throws if one of them fails.
        // The pupil was added earlier through the first store, so finding it through the second
        // shows that the rows survived.
        await Task.WhenAll(second.MigrateAsync(), third.MigrateAsync(), store.MigrateAsync());
        Assert.NotNull(await second.FindAccountAsync("pupil01"));
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabases.Kinds), MemberType = typeof(TestDatabases))]
    public async Task A_new_guest_id_blocks_the_old_guest_account(string kind)
    {
        var (store, _) = await OpenAsync(kind);
        await store.EnsureGuestAsync("guest-a", "h1");
        // The same id again only replaces the password hash: h1 becomes h2 and the account stays
        // open.
        await store.EnsureGuestAsync("guest-a", "h2");
        Assert.Equal(("h2", true, false), Fields(await store.FindAccountAsync("guest-a")));

        await store.EnsureGuestAsync("guest-b", "h3");
        // Making guest-b the guest blocks guest-a but leaves its hash h2 in place.
        Assert.Equal(("h2", true, true), Fields(await store.FindAccountAsync("guest-a")));
        Assert.Equal(("h3", true, false), Fields(await store.FindAccountAsync("guest-b")));

        static (string, bool, bool) Fields(Account? a) => (a!.PasswordHash, a.IsGuest, a.Blocked);
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabases.Kinds), MemberType = typeof(TestDatabases))]
    public async Task Login_failures_count_up_lock_and_clear(string kind)
    {
        var (store, _) = await OpenAsync(kind);
        // The last argument is the cut-off before which failures are forgotten. One day before T0
        // keeps the failures of this test, which all happen at T0.
        Task<int> Fail(string id) => store.RecordLoginFailureAsync(id, T0, T0.AddDays(-1));
        Assert.Equal(1, await Fail("p"));
        Assert.Equal(2, await Fail("p"));
        // Counts are kept per login id: q starts at 1 although p already stands at 2.
        Assert.Equal(1, await Fail("q"));
        // Counting alone locks nothing; a lock exists only once LockLoginAsync has been called.
        Assert.Null(await store.FindLoginLockAsync("p"));

        await store.LockLoginAsync("p", T0);
        Assert.Equal(T0, await store.FindLoginLockAsync("p"));
        Assert.Equal(1, await Fail("p")); // the lock starts a fresh count

        // Clearing removes the lock as well as the count.
        await store.ClearLoginFailuresAsync("p");
        Assert.Null(await store.FindLoginLockAsync("p"));
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabases.Kinds), MemberType = typeof(TestDatabases))]
    public async Task Old_failures_are_forgotten_but_a_running_lock_stays(string kind)
    {
        var (store, _) = await OpenAsync(kind);
        // Three failures at T0, so a fourth that still counted them would return 4.
        for (var i = 0; i < 3; i++) await store.RecordLoginFailureAsync("old", T0, T0.AddDays(-1));
        await store.RecordLoginFailureAsync("locked", T0, T0.AddDays(-1));
        // This lock runs to T0 plus three days, well past the moment the old failures are cleared.
        await store.LockLoginAsync("locked", T0.AddDays(3));
        await store.RecordLoginFailureAsync("recent", T0.AddHours(12), T0.AddHours(-12));

        // a day later: another id's failure clears out what is old, whoever sent it
        var later = T0.AddDays(1).AddMinutes(1);
        // The cut-off is now T0 plus one minute. Failures at T0 fall before it and the one at T0
        // plus 12 hours does not, so "old" restarts at 1 while "recent" goes on to 2.
        Assert.Equal(1, await store.RecordLoginFailureAsync("someone", later, later.AddDays(-1)));
        Assert.Equal(1, await store.RecordLoginFailureAsync("old", later, later.AddDays(-1)));
        Assert.Equal(2, await store.RecordLoginFailureAsync("recent", later, later.AddDays(-1)));
        // The failure of "locked" is as old as those of "old", yet its lock has to outlive the
        // clearing, or a locked id would open early.
        Assert.Equal(T0.AddDays(3), await store.FindLoginLockAsync("locked"));
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabases.Kinds), MemberType = typeof(TestDatabases))]
    public async Task Sessions_live_until_their_expiry_and_blocking_ends_them(string kind)
    {
        var (store, _) = await OpenAsync(kind);
        var user = await AddAsync(store, "pupil01");
        await store.CreateSessionAsync("key1", user, T0, T0.AddHours(1), "10.0.0.7");

        // The expiry is exclusive: a session that ends at T0 plus one hour is found at 59 minutes
        // and gone at exactly 60.
        Assert.Equal(new SessionView(user, "pupil01", "한빛초등학교", false, false), await store.FindSessionAsync("key1", T0.AddMinutes(59)));
        Assert.Null(await store.FindSessionAsync("key1", T0.AddHours(1)));
        Assert.Null(await store.FindSessionAsync("key2", T0));
        // Finding a session by user needs the user number, the address and the time to fit
        // together; the lines below break one of them at a time.
        Assert.NotNull(await store.FindUserSessionAsync(user, "10.0.0.7", T0));
        Assert.Null(await store.FindUserSessionAsync(user, "10.0.0.8", T0));
        Assert.Null(await store.FindUserSessionAsync(user, "", T0));
        Assert.Null(await store.FindUserSessionAsync(user + 1, "10.0.0.7", T0));
        Assert.Null(await store.FindUserSessionAsync(user, "10.0.0.7", T0.AddHours(1)));

        // The result tells whether an account of that id exists, hence false for "nobody".
        Assert.True(await store.SetBlockedAsync("pupil01", true));
        // T0 lies well inside the session's hour, so only the block can hide it.
        Assert.Null(await store.FindSessionAsync("key1", T0));
        Assert.False(await store.SetBlockedAsync("nobody", true));
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabases.Kinds), MemberType = typeof(TestDatabases))]
    public async Task A_school_span_wins_over_the_default_span_and_can_be_cleared(string kind)
    {
        var (store, _) = await OpenAsync(kind);
        var own = ShutdownSpan.Parse("09:00", "17:00", "t");
        // Runs past midnight: the start is later than the end, and that must survive storing.
        var fallback = ShutdownSpan.Parse("22:00", "06:00", "t");
        Assert.Null(await store.FindShutdownAsync("한빛"));

        // The key "*" holds the default span, which FindShutdownAsync returns for a school without
        // one of its own.
        await store.SetShutdownAsync("*", fallback);
        await store.SetShutdownAsync("한빛", own);
        Assert.Equal(own, await store.FindShutdownAsync("한빛"));
        Assert.Equal(fallback, await store.FindShutdownAsync("다른"));

        // Null takes away the school's own span, so the lookup falls back to the default and the
        // list holds one entry instead of two.
        await store.SetShutdownAsync("한빛", null);
        Assert.Equal(fallback, await store.FindShutdownAsync("한빛"));
        Assert.Single(await store.ListShutdownsAsync());
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabases.Kinds), MemberType = typeof(TestDatabases))]
    public async Task Seeding_a_span_fills_only_a_missing_or_damaged_row(string kind)
    {
        var (store, database) = await OpenAsync(kind);
        var configured = ShutdownSpan.Parse("09:00", "17:00", "t");
        var other = ShutdownSpan.Parse("13:00", "14:00", "t");

        // Seeding offers a configured span and reports what became of it. An empty table takes it,
        // and an equal stored span counts as Same.
        Assert.Equal(new SpanSeed(SpanSeedOutcome.Added, configured, null), await store.SeedShutdownAsync("한빛", configured));
        Assert.Equal(new SpanSeed(SpanSeedOutcome.Same, configured, null), await store.SeedShutdownAsync("한빛", configured));
        await store.SetShutdownAsync("한빛", other);
        // A different stored span wins over the configured one, and the result carries the stored
        // span, 13:00 to 14:00.
        Assert.Equal(new SpanSeed(SpanSeedOutcome.KeptStored, other, null), await store.SeedShutdownAsync("한빛", configured));
        Assert.Equal(other, await store.FindShutdownAsync("한빛"));

        // Equal start and end times make a row damaged. The statement has no WHERE clause because
        // the table holds only this school's row.
        await RawSql.ExecuteAsync(database, "UPDATE shutdown_spans SET start_time = '13:00', end_time = '13:00'");
        var damaged = new List<string>();
        // Listing leaves out a damaged row and describes it through the callback instead of
        // throwing.
        Assert.Empty(await store.ListShutdownsAsync(damaged.Add));
        Assert.Contains("start_time and end_time are both '13:00'", Assert.Single(damaged));
        var replaced = await store.SeedShutdownAsync("한빛", configured);
        // Outcome and span are compared without Problem, whose text is checked on its own for the
        // school's name.
        Assert.Equal((SpanSeedOutcome.ReplacedDamaged, configured), (replaced.Outcome, replaced.Span));
        Assert.Contains("'한빛'", replaced.Problem);
        Assert.Equal(configured, await store.FindShutdownAsync("한빛"));
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabases.Kinds), MemberType = typeof(TestDatabases))]
    public async Task A_cleared_span_is_not_seeded_again_until_a_span_is_set(string kind)
    {
        var (store, database) = await OpenAsync(kind);
        var configured = ShutdownSpan.Parse("09:00", "17:00", "t");
        var later = ShutdownSpan.Parse("13:00", "14:00", "t");
        await store.SeedShutdownAsync("한빛", configured);

        await store.SetShutdownAsync("한빛", null);
        // The result still carries the configured span, but nothing is stored, as the null lookup
        // below shows. Without this mark a restart that seeds again would undo the operator's
        // clearing.
        Assert.Equal(new SpanSeed(SpanSeedOutcome.ClearedByOperator, configured, null), await store.SeedShutdownAsync("한빛", configured));
        Assert.Null(await store.FindShutdownAsync("한빛"));
        // Only that school is marked: another one is still seeded.
        Assert.Equal(SpanSeedOutcome.Added, (await store.SeedShutdownAsync("다른", configured)).Outcome);

        await store.SetShutdownAsync("한빛", later);  // lifts the mark
        Assert.Equal(SpanSeedOutcome.KeptStored, (await store.SeedShutdownAsync("한빛", configured)).Outcome);
        // Clears and sets once more, so that the mark is lifted again before the rows go. A raw
        // DELETE leaves no mark, unlike setting null, and so the last seeding returns Added, not
        // ClearedByOperator.
        await store.SetShutdownAsync("한빛", null);
        await store.SetShutdownAsync("한빛", later);
        await RawSql.ExecuteAsync(database, "DELETE FROM shutdown_spans");  // with no span left, the file's is seeded again
        Assert.Equal(SpanSeedOutcome.Added, (await store.SeedShutdownAsync("한빛", configured)).Outcome);
    }

    /// <summary>
    /// The store has to tell two kinds of block apart: one set through SetBlockedAsync outlasts
    /// EnsureGuestAsync, while one that came from being replaced as guest is lifted when that id
    /// becomes the guest again.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(TestDatabases.Kinds), MemberType = typeof(TestDatabases))]
    public async Task Ensuring_the_guest_keeps_an_operators_block_but_lifts_a_retirement(string kind)
    {
        var (store, _) = await OpenAsync(kind);
        await store.EnsureGuestAsync("guest-a", "h1");
        await store.SetBlockedAsync("guest-a", true);
        await store.EnsureGuestAsync("guest-a", "h2");
        Assert.Equal(("h2", true), Fields(await store.FindAccountAsync("guest-a")));

        // Lifts the operator's block first, so that the block seen after the next call can only
        // come from the retirement.
        await store.SetBlockedAsync("guest-a", false);
        await store.EnsureGuestAsync("guest-b", "h3");   // retires guest-a
        Assert.True((await store.FindAccountAsync("guest-a"))!.Blocked);
        await store.EnsureGuestAsync("guest-a", "h4");   // guest-a returns: open again; guest-b retired
        Assert.Equal(("h4", false), Fields(await store.FindAccountAsync("guest-a")));
        Assert.Equal(("h3", true), Fields(await store.FindAccountAsync("guest-b")));

        // A pupil of that id is never turned into the guest.
        await AddAsync(store, "pupil01");
        await store.EnsureGuestAsync("pupil01", "h5");
        // The user number is read back from the store, so this compares the other fields: the hash
        // is not h5 and the account is still no guest.
        Assert.Equal(new Account((await store.FindAccountAsync("pupil01"))!.UserNo, "pupil01", "hash-of-pupil01", "한빛초등학교", 3, 2, false, false),
            await store.FindAccountAsync("pupil01"));

        static (string, bool) Fields(Account? a) => (a!.PasswordHash, a.Blocked);
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabases.Kinds), MemberType = typeof(TestDatabases))]
    public async Task Progress_is_stored_once_per_user_game_grade_stage_and_level(string kind)
    {
        var (store, _) = await OpenAsync(kind);
        var user = await AddAsync(store, "pupil01");
        Assert.True(await store.SaveProgressAsync(new ProgressReport(user, 5, 0, 1, 0, T0)));
        // Same key an hour later: the call returns false and the first time stays, which is why
        // stage 1 is listed below with T0.
        Assert.False(await store.SaveProgressAsync(new ProgressReport(user, 5, 0, 1, 0, T0.AddHours(1))));
        Assert.True(await store.SaveProgressAsync(new ProgressReport(user, 5, 0, 2, 0, T0.AddHours(1))));
        var rows = await store.ListProgressAsync("pupil01");
        Assert.Equal([(1, T0), (2, T0.AddHours(1))], rows.Select(r => (r.Stage, r.At)));
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabases.Kinds), MemberType = typeof(TestDatabases))]
    public async Task A_heartbeat_batch_stores_exactly_the_beats_of_live_matching_sessions(string kind)
    {
        var (store, _) = await OpenAsync(kind);
        var a = await AddAsync(store, "a");
        var b = await AddAsync(store, "b");
        await store.CreateSessionAsync("ka", a, T0, T0.AddHours(1));
        await store.CreateSessionAsync("kb", b, T0, T0.AddHours(1));

        var results = await store.AppendHeartbeatsAsync(
        [
            new HeartbeatRecord(a, 5, "ka", T0.AddMinutes(1)),
            new HeartbeatRecord(b, 5, "ka", T0.AddMinutes(1)),   // another user's session
            new HeartbeatRecord(b, 5, "kb", T0.AddHours(2)),     // after the session expired
            new HeartbeatRecord(a, 5, "nope", T0.AddMinutes(1)),
            new HeartbeatRecord(b, 5, "kb", T0.AddMinutes(2)),
        ]);

        // Results come back in the order of the records passed in, and a refused beat does not
        // stop those after it.
        Assert.Equal([true, false, false, false, true], results);
        // A null login id means the beats of all users; the two times bound the search.
        var stored = await store.ListHeartbeatsAsync(null, T0, T0.AddDays(1));
        Assert.Equal([("a", T0.AddMinutes(1)), ("b", T0.AddMinutes(2))], stored.Select(h => (h.LoginId, h.At)));
        Assert.Single(await store.ListHeartbeatsAsync("b", T0, T0.AddDays(1)));
        // The stored beats are at one and two minutes, so a range that starts at three finds none.
        Assert.Empty(await store.ListHeartbeatsAsync(null, T0.AddMinutes(3), T0.AddDays(1)));
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabases.Kinds), MemberType = typeof(TestDatabases))]
    public async Task A_session_moves_to_the_address_that_last_showed_its_id(string kind)
    {
        var (store, _) = await OpenAsync(kind);
        var a = await AddAsync(store, "a");
        var b = await AddAsync(store, "b");
        await store.CreateSessionAsync("ka", a, T0, T0.AddHours(1), "10.0.0.1");
        await store.CreateSessionAsync("kb", b, T0, T0.AddHours(1), "10.0.0.2");

        // A session has one address at a time: after the move the old one no longer finds it.
        await store.SetSessionAddressAsync("ka", "10.0.0.3", T0.AddMinutes(1));
        Assert.Null(await store.FindUserSessionAsync(a, "10.0.0.1", T0.AddMinutes(1)));
        Assert.NotNull(await store.FindUserSessionAsync(a, "10.0.0.3", T0.AddMinutes(1)));

        // A stored heartbeat moves its session (the latest of a batch wins); a refused one (another user's number)
        // moves nothing.
        await store.AppendHeartbeatsAsync(
        [
            new HeartbeatRecord(a, 5, "ka", T0.AddMinutes(2), "10.0.0.6"),
            new HeartbeatRecord(a, 5, "kb", T0.AddMinutes(2), "10.0.0.9"),
            new HeartbeatRecord(a, 5, "ka", T0.AddMinutes(2), "10.0.0.4"),
        ]);
        Assert.Null(await store.FindUserSessionAsync(a, "10.0.0.6", T0.AddMinutes(2)));
        Assert.NotNull(await store.FindUserSessionAsync(a, "10.0.0.4", T0.AddMinutes(2)));
        Assert.NotNull(await store.FindUserSessionAsync(b, "10.0.0.2", T0.AddMinutes(2)));
        Assert.Null(await store.FindUserSessionAsync(b, "10.0.0.9", T0.AddMinutes(2)));

        // An expired session keeps its address.
        await store.SetSessionAddressAsync("kb", "10.0.0.5", T0.AddHours(2));
        // Looks at 30 minutes, when the session is still live, because a lookup after its expiry
        // would find nothing whatever the address.
        Assert.NotNull(await store.FindUserSessionAsync(b, "10.0.0.2", T0.AddMinutes(30)));
    }

    /// <summary>
    /// Nothing can be prepared here, since the database kind is known only as the test method's
    /// argument.
    /// </summary>
    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        // The folder goes last because the SQLite file lies in it.
        foreach (var item in _cleanup) await item.DisposeAsync();
        _folder.Dispose();
    }
}
