/*
 * Restarts a server on one database and checks which side wins where the stored state and the
 * settings differ. A test starts a host through StartAsync, changes something through the host's
 * store or by raw SQL, disposes the host and starts another on the same database. Blocks, spans
 * and clearings made by an operator must survive, while a new guest password, a changed guest id
 * and the replacement of a damaged span come from the settings. Each start has its own log, so a
 * test can tell what that start reported.
 */
using Relicvale.PlatformServer.Hosting;
using Relicvale.PlatformServer.Storage;
using Relicvale.PlatformServer.Tests.Support;

namespace Relicvale.PlatformServer.Tests.Hosting;

/// <summary>What an operator changed in the database outlasts the next start from the settings file.</summary>
public sealed class RestartTests : IAsyncLifetime
{
    private const string School = "한빛초등학교";
    /// <summary>
    /// The two spans differ in both times, so the assertions can tell from the store or from a log
    /// line which one is meant.
    /// </summary>
    private static readonly ShutdownSpan Configured = ShutdownSpan.Parse("09:00", "17:00", "t");
    private static readonly ShutdownSpan ByOperator = ShutdownSpan.Parse("13:00", "15:30", "t");

    private readonly TempFolder _folder = new();
    /// <summary>
    /// Created by the first start, because the kind of database is known only inside the test.
    /// xUnit builds a new instance of the class for each test case, so cases do not share it.
    /// </summary>
    private TestDatabase? _database;

    public Task InitializeAsync() => Task.CompletedTask;

    /// <summary>
    /// The database goes first, since it was created with the folder and may have files there. It
    /// is null when a test ended before creating one.
    /// </summary>
    public async Task DisposeAsync()
    {
        if (_database is not null) await _database.DisposeAsync();
        _folder.Dispose();
    }

    /// <summary>
    /// The first call creates the database and later calls return the same one, which is what turns
    /// a second StartAsync into a restart.
    /// </summary>
    private async Task<string> DatabaseAsync(string kind) => (_database ??= await TestDatabases.CreateAsync(kind, _folder)).Database;

    /// <summary>Starts a server on the test's database as the settings file would configure it.</summary>
    private async Task<(PlatformServerHost Host, CapturingLoggerProvider Logs)> StartAsync(string kind, string guestId = TestServer.GuestId,
        string guestPassword = TestServer.GuestPassword, Action<PlatformServerOptions>? configure = null)
    {
        // A new provider per start keeps the lines of an earlier start out of the counts.
        var logs = new CapturingLoggerProvider();
        var options = new PlatformServerOptions
        {
            Database = await DatabaseAsync(kind),
            GuestLoginId = guestId,
            GuestPassword = guestPassword,
            PasswordIterations = TestServer.TestIterations,
            LoggerProvider = logs,
        };
        // Runs last, so a test can add to or override the defaults above.
        configure?.Invoke(options);
        return (await PlatformServerHost.StartAsync(options), logs);
    }

    /// <summary>
    /// Gives the bare reply code: in these tests 1 is a login, -1 a wrong password and -2 an
    /// account that is blocked or closed.
    /// </summary>
    private static async Task<int> LoginCodeAsync(PlatformServerHost host, string id, string password)
    {
        using var client = new HttpClient { BaseAddress = new Uri(host.BaseUrl + "/api/") };
        using var response = await client.PostAsync("game/login", GameForms.Login(id, password));
        return (await Reply.ReadAsync(response)).Code;
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabases.Kinds), MemberType = typeof(TestDatabases))]
    public async Task An_operators_block_of_the_guest_outlasts_a_start_that_changes_the_guest_password(string kind)
    {
        // The block is set on the store as an operator would, and the host is closed before the
        // next start.
        await using (var first = (await StartAsync(kind, guestPassword: "old-pass")).Host)
            Assert.True(await first.Store.SetBlockedAsync(TestServer.GuestId, true));

        var (second, logs) = await StartAsync(kind, guestPassword: "new-pass");
        await using (second)
        {
            // The password is the newly configured one, so -2 shows that the block held although
            // the start had a changed guest account to deal with.
            Assert.Equal(-2, await LoginCodeAsync(second, TestServer.GuestId, "new-pass"));
            // One warning explains why the guest cannot log in and gives the options that lift the
            // block.
            var warning = Assert.Single(logs.Lines, l => l.Contains("guest logins are refused"));
            Assert.Contains($"--id {TestServer.GuestId} --unblock", warning);
            Assert.True(await second.Store.SetBlockedAsync(TestServer.GuestId, false));
        }

        // The same settings again, now without the block: the guest can log in, the old password
        // is dead and the warning is gone.
        var (third, quiet) = await StartAsync(kind, guestPassword: "new-pass");
        await using (third)
        {
            Assert.Equal(1, await LoginCodeAsync(third, TestServer.GuestId, "new-pass")); // the password was refreshed
            Assert.Equal(-1, await LoginCodeAsync(third, TestServer.GuestId, "old-pass"));
            Assert.DoesNotContain(quiet.Lines, l => l.Contains("guest logins are refused"));
        }
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabases.Kinds), MemberType = typeof(TestDatabases))]
    public async Task A_guest_id_closed_by_a_change_of_guest_id_opens_again_when_it_returns(string kind)
    {
        // Started and stopped at once, just to leave guest-a's account in the database.
        await (await StartAsync(kind, guestId: "guest-a")).Host.DisposeAsync();
        await using (var b = (await StartAsync(kind, guestId: "guest-b")).Host)
        {
            // Changing the configured id closes the former guest, so two guest accounts are never
            // open side by side here.
            Assert.Equal(-2, await LoginCodeAsync(b, "guest-a", TestServer.GuestPassword));
            Assert.Equal(1, await LoginCodeAsync(b, "guest-b", TestServer.GuestPassword));
        }
        var (a, logs) = await StartAsync(kind, guestId: "guest-a");
        await using (a)
        {
            // The roles swap back. A closing caused by the settings is undone by the settings,
            // unlike an operator's block, and so there is no warning about refused guest logins.
            Assert.Equal(1, await LoginCodeAsync(a, "guest-a", TestServer.GuestPassword));
            Assert.Equal(-2, await LoginCodeAsync(a, "guest-b", TestServer.GuestPassword));
            Assert.DoesNotContain(logs.Lines, l => l.Contains("guest logins are refused"));
        }
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabases.Kinds), MemberType = typeof(TestDatabases))]
    public async Task A_span_set_by_the_operator_outlasts_a_start_and_the_log_says_the_file_was_not_applied(string kind)
    {
        // Both starts use the same settings, so what differs at the second one comes from the
        // operator's change.
        void Spans(PlatformServerOptions o)
        {
            o.ShutdownSpans[School] = Configured;
            o.ShutdownSpans["*"] = ShutdownSpan.Parse("22:00", "06:00", "t");
        }
        var (first, seeded) = await StartAsync(kind, configure: Spans);
        await using (first)
        {
            // On a fresh database the configured span is written to the store, and the log names
            // the settings file as its source.
            Assert.Equal(Configured, await first.Store.FindShutdownAsync(School));
            Assert.Contains(seeded.Lines, l => l.Contains(School) && l.Contains("09:00-17:00") && l.Contains("settings file"));
            await first.Store.SetShutdownAsync(School, ByOperator); // what set-shutdown does
        }

        var (second, logs) = await StartAsync(kind, configure: Spans);
        await using (second)
        {
            // The stored span differs from the configured one and wins. The single warning shows
            // both, so the operator can see what applies and what was passed over.
            Assert.Equal(ByOperator, await second.Store.FindShutdownAsync(School));
            var warning = Assert.Single(logs.Lines, l => l.Contains("is not applied"));
            Assert.Contains(School, warning);
            Assert.Contains("13:00-15:30", warning);
            Assert.Contains("09:00-17:00", warning);
            Assert.DoesNotContain(logs.Lines, l => l.Contains("'*'") || l.Contains("shut-down span of *"));  // unchanged: nothing to say
        }
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabases.Kinds), MemberType = typeof(TestDatabases))]
    public async Task A_damaged_span_of_a_configured_school_is_replaced_at_start_with_a_log_line(string kind)
    {
        // The first start stores the span and stops; the row is then damaged by raw SQL, because
        // '25:99' is no time of day and would not come from a parsed span.
        await (await StartAsync(kind, configure: o => o.ShutdownSpans[School] = Configured)).Host.DisposeAsync();
        await RawSql.ExecuteAsync(await DatabaseAsync(kind), $"UPDATE shutdown_spans SET end_time = '25:99' WHERE school = '{School}'");

        var (host, logs) = await StartAsync(kind, configure: o => o.ShutdownSpans[School] = Configured);
        await using (host)
        {
            // A valid span from the operator is kept, but an unreadable one holds no decision to
            // respect, so the configured span takes its place and the log quotes the bad value.
            Assert.Equal(Configured, await host.Store.FindShutdownAsync(School));
            var warning = Assert.Single(logs.Lines, l => l.Contains("replaced"));
            Assert.Contains(School, warning);
            Assert.Contains("end_time '25:99'", warning);
        }
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabases.Kinds), MemberType = typeof(TestDatabases))]
    public async Task A_span_cleared_by_the_operator_stays_cleared_over_a_start_with_one_log_line(string kind)
    {
        // Clearing has to leave a trace in the store: a school without one looks new, and the next
        // start would fill in the configured span again.
        await using (var first = (await StartAsync(kind, configure: o => o.ShutdownSpans[School] = Configured)).Host)
            await first.Store.SetShutdownAsync(School, null); // what set-shutdown --clear does

        var (second, logs) = await StartAsync(kind, configure: o => o.ShutdownSpans[School] = Configured);
        await using (second)
        {
            // Still no span after the restart, and one line tells which configured span was held
            // back and for which school.
            Assert.Null(await second.Store.FindShutdownAsync(School));
            var line = Assert.Single(logs.Lines, l => l.Contains("--clear"));
            Assert.Contains(School, line);
            Assert.Contains("09:00-17:00", line);
            // Setting a span after a clearing works as usual, and the third start keeps it over
            // the configured one.
            await second.Store.SetShutdownAsync(School, ByOperator);
        }

        var (third, _) = await StartAsync(kind, configure: o => o.ShutdownSpans[School] = Configured);
        await using (third)
            Assert.Equal(ByOperator, await third.Store.FindShutdownAsync(School));
    }
}
