/*
 * Checks how the server throttles game reports: what a flooding session is told, what reaches the
 * log and the store, and whose allowance is used up. Three tests go over HTTP through a
 * TestServer, two of them with small limits set in its options; one drives ReportRateLimiter
 * directly, and one checks that useless limits stop the start. Refill depends on the test clock,
 * so allowances come back when a test advances it and the expected counts are exact. The HTTP
 * tests add a pupil and sign in before they report, because heartbeats carry both the user number
 * and the session id from that sign-in.
 */
using Microsoft.Extensions.Logging.Abstractions;
using Relicvale.PlatformServer.Api;
using Relicvale.PlatformServer.Tests.Support;

namespace Relicvale.PlatformServer.Tests.Api;

public sealed class ReportLimitTests
{
    /// <summary>
    /// Refusals are counted by finding this fragment in the captured log, so it must match the
    /// wording the server logs.
    /// </summary>
    private const string RefusalLine = "session reports refused";

    /// <summary>
    /// Hands back the raw response, because the caller needs the Retry-After header as well as the
    /// body; the caller disposes it.
    /// </summary>
    private static async Task<HttpResponseMessage> PostRawAsync(TestServer server, string path, params (string, string)[] fields) =>
        await server.Client.PostAsync(path, new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Item1, f.Item2))));

    [Fact]
    public async Task A_flooding_session_is_refused_with_429_in_the_error_shape_and_each_burst_is_logged_once()
    {
        // Burst 5 at 6 reports a minute means five reports at once and then one more per 10
        // seconds.
        await using var server = await TestServer.StartAsync(o => { o.ReportBurst = 5; o.ReportsPerMinute = 6; });
        await server.AddPupilAsync("pupil01", "right");
        var (userNo, uuid) = await server.SignInAsync("pupil01", "right");

        // Uses up the burst of 5 with the clock standing, so the next report finds nothing left.
        for (var i = 0; i < 5; i++) Assert.Equal(1, (await server.HeartbeatAsync(userNo, uuid)).Code);
        for (var i = 0; i < 4; i++)
        {
            // A different kind of report is refused here, which shows that heartbeats and
            // game/over draw on one allowance for the session.
            using var response = await PostRawAsync(server, "game/over", ("userNo", userNo), ("gameNo", "5"), ("uuid", uuid));
            (await Reply.ReadAsync(response)).AssertErrorShape(429, "/api/game/over");
            Assert.Equal(TimeSpan.FromSeconds(10), response.Headers.RetryAfter?.Delta);   // one report every 10 s
        }
        // Four refusals in a row give one log line, so a flood cannot fill the log; the line names
        // the user number but must not contain the session id.
        var firstBurst = Assert.Single(server.Logs.Lines, l => l.Contains(RefusalLine));
        Assert.Contains($"user {userNo}", firstBurst);
        Assert.DoesNotContain(uuid, server.Logs.AllText);

        // Ten seconds earn exactly one report: the first heartbeat passes, the second is refused,
        // and that new run of refusals adds a second log line.
        server.Clock.Advance(TimeSpan.FromSeconds(10));
        Assert.Equal(1, (await server.HeartbeatAsync(userNo, uuid)).Code);
        Assert.Equal(429, (await server.HeartbeatAsync(userNo, uuid)).Status);
        Assert.Equal(2, server.Logs.Lines.Count(l => l.Contains(RefusalLine)));

        // Five heartbeats from the burst and one after the refill make 6 rows; refused reports
        // leave none.
        var stored = await server.Store.ListHeartbeatsAsync(null, DateTimeOffset.UnixEpoch, DateTimeOffset.MaxValue.AddDays(-1));
        Assert.Equal(6, stored.Count);
    }

    [Fact]
    public async Task A_game_session_of_hours_with_resent_reports_is_never_refused_under_the_shipped_limits()
    {
        await using var server = await TestServer.StartAsync();
        await server.AddPupilAsync("pupil01", "right");
        var (userNo, uuid) = await server.SignInAsync("pupil01", "right");

        async Task ResendBurst(Func<Task<Reply>> send)
        {
            // The game resends a failed report at once, up to 60 times after the first try.
            for (var i = 0; i < 61; i++) Assert.Equal(1, (await send()).Code);
        }
        // Sends 61 heartbeats at one instant, then one a minute for 180 minutes, then 61 progress
        // reports and 61 heartbeats again without moving the clock. The default limits must let
        // both kinds of resend through together.
        await ResendBurst(() => server.HeartbeatAsync(userNo, uuid));
        for (var minute = 0; minute < 180; minute++)
        {
            server.Clock.Advance(TimeSpan.FromMinutes(1));
            Assert.Equal(1, (await server.HeartbeatAsync(userNo, uuid)).Code);
        }
        await ResendBurst(() => TestServer.SaveProgressAsync(server.Client, userNo, stage: 1));
        await ResendBurst(() => server.HeartbeatAsync(userNo, uuid));
        Assert.DoesNotContain(server.Logs.Lines, l => l.Contains(RefusalLine));
    }

    [Fact]
    public async Task A_flood_of_progress_reports_in_a_pupils_name_from_elsewhere_leaves_the_pupils_own_allowance()
    {
        // Progress reports carry a user number but no session id, so a stranger can send them in a
        // pupil's name. With burst 3 and a standing clock, six from the other address give three
        // 200s and three 429s.
        await using var server = await TestServer.StartAsync(o => o.ReportBurst = 3);
        await server.AddPupilAsync("pupil01", "right");
        var (userNo, _) = await server.SignInAsync("pupil01", "right");
        using var other = server.ClientFrom("127.0.0.2");

        var statuses = new List<int>();
        for (var i = 0; i < 6; i++) statuses.Add((await TestServer.SaveProgressAsync(other, userNo, stage: 1)).Status);
        Assert.Equal([200, 200, 200, 429, 429, 429], statuses);

        // The pupil's own client still gets through, so the allowance does not hang on the user
        // number alone. The accepted reports describe the same stage, hence the single stored row.
        Assert.Equal(1, (await TestServer.SaveProgressAsync(server.Client, userNo, stage: 1)).Code);
        Assert.Single(await server.Store.ListProgressAsync("pupil01"));
    }

    [Fact]
    public void Buckets_of_reporters_that_went_quiet_are_forgotten_once_many_pile_up()
    {
        var clock = new TestClock();
        // 60 a minute returns one report per second, up to the burst of 10.
        var limiter = new ReportRateLimiter(burst: 10, perMinute: 60, clock, NullLogger.Instance);
        for (var i = 0; i < 5000; i++) Assert.True(limiter.TryTake($"session{i}", () => "", out _));
        // Ends because the clock stands still: after ten takes nothing is refilled and TryTake
        // returns false.
        while (limiter.TryTake("flooder", () => "", out _)) { }
        Assert.Equal(5001, limiter.BucketCount);

        // A quiet bucket holds 9 after its one take, and 9 + 5 is capped at 10. A full bucket
        // behaves like a new one, so it can be dropped without changing what its session may send.
        clock.Advance(TimeSpan.FromSeconds(5));       // the quiet buckets are full again, and a sweep is due
        // The sweep happens inside this call, which also adds a bucket for "fresh"; with the
        // flooder's that makes 2.
        Assert.True(limiter.TryTake("fresh", () => "", out _));
        Assert.Equal(2, limiter.BucketCount);         // the flooder's bucket is kept: it has 5 of its 10 back, no more
        // Five takes succeed and the sixth fails, so the sweep did not hand the flooder a new full
        // bucket.
        for (var i = 0; i < 5; i++) Assert.True(limiter.TryTake("flooder", () => "", out _));
        Assert.False(limiter.TryTake("flooder", () => "", out _));
    }

    /// <summary>
    /// A burst of 0 never lets a report through, and a rate of 0 never refills. NaN needs its own
    /// case because comparisons such as NaN &lt;= 0 are false, so a plain range check would let it
    /// pass.
    /// </summary>
    [Theory]
    [InlineData(0, 12.0)]
    [InlineData(120, 0.0)]
    [InlineData(120, double.NaN)]
    public async Task Report_limits_that_would_refuse_everything_are_refused_at_start(int burst, double perMinute)
    {
        await Assert.ThrowsAsync<ArgumentOutOfRangeException>(() =>
            TestServer.StartAsync(o => { o.ReportBurst = burst; o.ReportsPerMinute = perMinute; }));
    }
}
