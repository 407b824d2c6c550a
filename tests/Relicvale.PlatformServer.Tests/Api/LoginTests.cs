/*
 * Covers what a login answers and when repeated failures lock an id. Each test starts its own
 * server, so failure counts and sessions do not leak between tests. Time-based rules are tested by
 * moving the server's clock forward instead of waiting. Replies are told apart by code and, where
 * two refusals share -1, by their error text.
 */
using Relicvale.PlatformServer.Tests.Support;

namespace Relicvale.PlatformServer.Tests.Api;

public sealed class LoginTests
{
    /// <summary>
    /// An unknown id and a wrong password give the same code and text, so the reply does not reveal
    /// which ids exist. For the same reason a blocked account shows -2 only to someone who has its
    /// right password.
    /// </summary>
    public static TheoryData<string, string, int, string?> Outcomes => new()
    {
        // login id, password, expected code, expected error text (null: success)
        { "pupil01", "correct-horse", 1, null },
        { "pupil01", "wrong-horse", -1, "아이디 또는 비밀번호가 올바르지 않습니다." },
        { "nobody-here", "correct-horse", -1, "아이디 또는 비밀번호가 올바르지 않습니다." },
        { "blocked01", "blocked-pw", -2, "이용이 제한된 계정입니다. 선생님께 문의해 주세요." },
        { "blocked01", "wrong-pw", -1, "아이디 또는 비밀번호가 올바르지 않습니다." },
        { TestServer.GuestId, TestServer.GuestPassword, 1, null },
        { TestServer.GuestId, "not-the-guest-pw", -1, "아이디 또는 비밀번호가 올바르지 않습니다." },
        { "", "correct-horse", -1, "아이디 또는 비밀번호가 올바르지 않습니다." },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public async Task Login_answers_each_outcome_with_its_code_and_text(string loginId, string password, int code, string? error)
    {
        await using var server = await TestServer.StartAsync();
        await server.AddPupilAsync("pupil01", "correct-horse");
        await server.AddPupilAsync("blocked01", "blocked-pw");
        // Blocking is a separate step after the account is added, so blocked01 has a valid
        // password and both of its rows can be tested.
        await server.Store.SetBlockedAsync("blocked01", true);

        var reply = await server.LoginAsync(loginId, password);

        // A refused login is still HTTP 200, and the outcome is carried by the code in the body.
        Assert.Equal(200, reply.Status);
        Assert.Equal(code, reply.Code);
        Assert.Equal(error, reply.Error);
        if (code == 1)
        {
            var uuid = reply.Data.GetProperty("uuid").GetString()!;
            Assert.True(Guid.TryParse(uuid, out _), $"session id '{uuid}' is not UUID-shaped");
        }
        else Assert.Equal(System.Text.Json.JsonValueKind.Null, reply.Data.ValueKind);
    }

    [Fact]
    public async Task Every_login_gets_a_new_session_id()
    {
        await using var server = await TestServer.StartAsync();
        // HashSet.Add returns false for a value already present, so a repeated session id fails at
        // once.
        var ids = new HashSet<string>();
        for (var i = 0; i < 5; i++)
            Assert.True(ids.Add((await server.LoginAsync(TestServer.GuestId, TestServer.GuestPassword)).Data.GetProperty("uuid").GetString()!));
    }

    [Fact]
    public async Task Repeated_failures_lock_the_id_even_for_the_right_password_until_the_lock_ends()
    {
        await using var server = await TestServer.StartAsync(o =>
        {
            o.LockoutFailures = 3;
            o.LockoutDuration = TimeSpan.FromSeconds(30);
        });
        await server.AddPupilAsync("pupil01", "right");
        await server.AddPupilAsync("pupil02", "other");

        // These three failures reach the limit set above, so the next attempt is refused whatever
        // its password.
        for (var i = 0; i < 3; i++) Assert.Equal(-1, (await server.LoginAsync("pupil01", "wrong")).Code);

        var locked = await server.LoginAsync("pupil01", "right");
        Assert.Equal(-1, locked.Code);
        Assert.Equal("로그인 시도가 너무 많습니다. 잠시 후 다시 시도해 주세요.", locked.Error);
        Assert.Equal(1, (await server.LoginAsync("pupil02", "other")).Code); // other ids are not affected

        // The lock lasts 30 seconds: at 29 the right password is still refused, and at 31 it
        // works. The refused attempt at 29 seconds therefore must not start the lock again.
        server.Clock.Advance(TimeSpan.FromSeconds(29));
        Assert.Equal(-1, (await server.LoginAsync("pupil01", "right")).Code);
        server.Clock.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal(1, (await server.LoginAsync("pupil01", "right")).Code);
    }

    /// <summary>
    /// Guards against a race: if the failure count were read before a check and written only after
    /// it, many parallel guesses could pass before the lock took hold.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(TestDatabases.Kinds), MemberType = typeof(TestDatabases))]
    public async Task A_burst_of_guesses_sent_at_once_gets_no_more_password_checks_than_the_lock_out_allows(string kind)
    {
        await using var server = await TestServer.StartAsync(o => o.LockoutFailures = 3, kind);
        await server.AddPupilAsync("pupil01", "right");

        // None of the 40 guesses is the right password, so every reply is -1 and only the text
        // tells whether the password was checked.
        var replies = await Task.WhenAll(Enumerable.Range(0, 40).Select(i => server.LoginAsync("pupil01", $"guess-{i}")));

        Assert.All(replies, r => Assert.Equal(-1, r.Code));
        var checkedGuesses = replies.Count(r => r.Error == "아이디 또는 비밀번호가 올바르지 않습니다.");
        // At most 3 guesses may be checked, the configured limit. At least one must be, or the
        // test would pass on a server that refuses everyone.
        Assert.InRange(checkedGuesses, 1, 3);
        // Every other guess must have got the lock-out text, so with 3 checked there are 37 of
        // these.
        Assert.Equal(40 - checkedGuesses, replies.Count(r => r.Error == "로그인 시도가 너무 많습니다. 잠시 후 다시 시도해 주세요."));
        Assert.Equal(-1, (await server.LoginAsync("pupil01", "right")).Code);
        // Two minutes has to outlast the default lock duration, as this test does not set one.
        server.Clock.Advance(TimeSpan.FromMinutes(2));
        Assert.Equal(1, (await server.LoginAsync("pupil01", "right")).Code);
    }

    [Fact]
    public async Task A_success_resets_the_failure_count()
    {
        await using var server = await TestServer.StartAsync(o => o.LockoutFailures = 3);
        await server.AddPupilAsync("pupil01", "right");
        // Two failures per round stay under the limit of 3. If the success did not reset the
        // count, the first failure of the second round would be the third in all, and that round's
        // right password would be refused.
        for (var round = 0; round < 3; round++)
        {
            Assert.Equal(-1, (await server.LoginAsync("pupil01", "wrong")).Code);
            Assert.Equal(-1, (await server.LoginAsync("pupil01", "wrong")).Code);
            Assert.Equal(1, (await server.LoginAsync("pupil01", "right")).Code);
        }
    }

    [Fact]
    public async Task The_guest_account_is_never_locked_out()
    {
        await using var server = await TestServer.StartAsync(o => o.LockoutFailures = 2);
        // Five failures are well over the limit of 2. The guest login is shared, so a lock on it
        // would let one person's mistakes shut out everybody else.
        for (var i = 0; i < 5; i++) Assert.Equal(-1, (await server.LoginAsync(TestServer.GuestId, "wrong")).Code);
        Assert.Equal(1, (await server.LoginAsync(TestServer.GuestId, TestServer.GuestPassword)).Code);
    }

    [Fact]
    public async Task A_pupil_blocked_after_login_loses_the_session()
    {
        await using var server = await TestServer.StartAsync();
        await server.AddPupilAsync("pupil01", "right");
        var (userNo, uuid) = await server.SignInAsync("pupil01", "right");

        await server.Store.SetBlockedAsync("pupil01", true);

        // The session id was valid a moment ago, so blocking has to take effect on sessions
        // already open, not just on new logins.
        Assert.Equal(-1, (await server.PostAsync("game/userInfo", ("gameNo", "5"), ("uuid", uuid))).Code);
        Assert.Equal(-1, (await server.HeartbeatAsync(userNo, uuid)).Code);
        // The right password now gets -2, the code for a blocked account, while the dead session
        // gets the general -1.
        Assert.Equal(-2, (await server.LoginAsync("pupil01", "right")).Code);
    }
}
