/*
 * Runs the server against each kind of database that TestDatabases lists, to show that sign-in,
 * reports, sessions and lock-outs do not depend on the store behind them. The theories are
 * skippable, so a kind can be left out at run time without failing. One test puts two servers on
 * the same database and switches between them, which shows that sessions and failed logins live in
 * the database and not in one server's memory.
 */
using Relicvale.PlatformServer.Hosting;
using Relicvale.PlatformServer.Tests.Support;

namespace Relicvale.PlatformServer.Tests.Api;

/// <summary>The whole request path on each store: sign in, session, progress, heartbeat.</summary>
public sealed class StoreKindServerTests
{
    [SkippableTheory]
    [MemberData(nameof(TestDatabases.Kinds), MemberType = typeof(TestDatabases))]
    public async Task A_pupil_signs_in_and_reports_on_each_store(string kind)
    {
        await using var server = await TestServer.StartAsync(kind: kind);
        await server.AddPupilAsync("pupil01", "right");
        // A failed login first, so the sign-in that follows also shows that one wrong password
        // does not shut the pupil out.
        Assert.Equal(-1, (await server.LoginAsync("pupil01", "wrong")).Code);
        var (userNo, uuid) = await server.SignInAsync("pupil01", "right");
        Assert.Equal(1, (await server.HeartbeatAsync(userNo, uuid)).Code);
        Assert.Equal(1, (await server.PostAsync("game/prog/save", ("userNo", userNo), ("gameNo", "5"), ("grade", "0"),
            ("stageNum", "1"), ("level", "0"))).Code);
        Assert.Single(await server.Store.ListProgressAsync("pupil01"));
        Assert.Single(await server.Store.ListHeartbeatsAsync("pupil01", DateTimeOffset.UnixEpoch, DateTimeOffset.MaxValue.AddDays(-1)));
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabases.Kinds), MemberType = typeof(TestDatabases))]
    public async Task Two_servers_on_one_database_share_sessions_and_lock_outs(string kind)
    {
        await using var first = await TestServer.StartAsync(o => o.LockoutFailures = 2, kind);
        // Declared after the first server and therefore disposed before it, while the shared
        // database still exists. It takes the same clock, since session and lock times are judged
        // by it, and the same guest, since a start with another guest id would close the first
        // one.
        await using var second = await PlatformServerHost.StartAsync(new PlatformServerOptions
        {
            Database = first.Database,
            GuestLoginId = TestServer.GuestId,
            GuestPassword = TestServer.GuestPassword,
            PasswordIterations = TestServer.TestIterations,
            LockoutFailures = 2,
            Clock = first.Clock,
            LoggerProvider = new CapturingLoggerProvider(),
        });
        using var other = new HttpClient { BaseAddress = new Uri(second.BaseUrl + "/api/") };
        await first.AddPupilAsync("pupil01", "right");
        await first.AddPupilAsync("pupil02", "right");

        // The session is opened on the first server and looked up on the second, which can know it
        // only through the database.
        var uuid = (await first.LoginAsync("pupil01", "right")).Data.GetProperty("uuid").GetString()!;
        using (var info = await other.PostAsync("game/userInfo", new FormUrlEncodedContent(
                   new Dictionary<string, string> { ["gameNo"] = "5", ["uuid"] = uuid })))
            Assert.Equal(1, (await Reply.ReadAsync(info)).Code);

        // One failure on each server adds up to the limit of 2. The right password is then refused
        // by the second server with the lock-out text, and by the first server as well.
        Assert.Equal(-1, (await first.LoginAsync("pupil02", "wrong")).Code);
        using (var failed = await other.PostAsync("game/login", GameForms.Login("pupil02", "wrong"))) { }
        using var locked = await other.PostAsync("game/login", GameForms.Login("pupil02", "right"));
        Assert.Equal("로그인 시도가 너무 많습니다. 잠시 후 다시 시도해 주세요.", (await Reply.ReadAsync(locked)).Error);
        Assert.Equal(-1, (await first.LoginAsync("pupil02", "right")).Code);
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabases.Kinds), MemberType = typeof(TestDatabases))]
    public async Task A_login_id_with_a_nul_character_is_refused_like_a_wrong_one_on_each_store(string kind)
    {
        await using var server = await TestServer.StartAsync(kind: kind);
        await server.AddPupilAsync("pupil01", "right");

        // The text before the NUL is a real id and the password is right, so a store that cut the
        // string there would sign the pupil in.
        var reply = await server.LoginAsync("pupil01\0", "right");

        // The reply must be an ordinary refusal with the wrong-password text, not a server error
        // from a store that cannot handle the character.
        Assert.Equal(200, reply.Status);
        Assert.Equal(-1, reply.Code);
        Assert.Equal("아이디 또는 비밀번호가 올바르지 않습니다.", reply.Error);
        // The attempt is not counted against the real id that the text starts with, and that pupil
        // can still sign in.
        Assert.Null(await server.Store.FindLoginLockAsync("pupil01"));
        Assert.Equal(1, (await server.LoginAsync("pupil01", "right")).Code);
    }
}
