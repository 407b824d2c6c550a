/*
 * Checks the game/userInfo reply, which the game asks for with a session id: who is signed in,
 * whether it is the guest, and the shut-down span that applies. The span is looked up by the
 * pupil's school, then under "*", and is left out when neither gives a usable one. Tests set spans
 * through the options, through the store or by raw SQL, log in to get a session id and then read
 * the reply. User data sits in the reply's data object, while the span's times sit beside it at
 * the top level.
 */
using System.Text.Json;
using Relicvale.PlatformServer.Hosting;
using Relicvale.PlatformServer.Tests.Support;

namespace Relicvale.PlatformServer.Tests.Api;

public sealed class UserInfoTests
{
    [Fact]
    public async Task A_pupil_session_answers_user_number_session_id_and_not_guest_without_a_span()
    {
        await using var server = await TestServer.StartAsync();
        var userNo = await server.AddPupilAsync("pupil01", "right");
        var uuid = (await server.LoginAsync("pupil01", "right")).Data.GetProperty("uuid").GetString()!;

        var info = await server.PostAsync("game/userInfo", ("gameNo", "5"), ("uuid", uuid));

        Assert.Equal(1, info.Code);
        Assert.Equal(userNo.ToString(), info.Data.GetProperty("userNo").GetString());
        Assert.Equal(uuid, info.Data.GetProperty("uuid").GetString());
        Assert.False(info.Data.GetProperty("isGuest").GetBoolean());
        // No span was set for the school or for "*", and then the fields are missing altogether
        // rather than null or empty.
        Assert.False(info.Root.TryGetProperty("startTime", out _));
        Assert.False(info.Root.TryGetProperty("endTime", out _));
    }

    [Fact]
    public async Task A_guest_session_says_so()
    {
        await using var server = await TestServer.StartAsync();
        var uuid = (await server.LoginAsync(TestServer.GuestId, TestServer.GuestPassword)).Data.GetProperty("uuid").GetString()!;
        var info = await server.PostAsync("game/userInfo", ("gameNo", "5"), ("uuid", uuid));
        Assert.True(info.Data.GetProperty("isGuest").GetBoolean());
    }

    public static TheoryData<string, string?, string?> Spans => new()
    {
        // the pupil's school, then the span expected for it: its own span wins over the "*" default
        { TestServer.School, "09:00", "17:00" },
        { "다른초등학교", "22:00", "06:00" },
    };

    [Theory]
    [MemberData(nameof(Spans))]
    public async Task The_span_of_the_pupils_school_or_else_the_default_span_is_top_level_HH_mm(
        string school, string? start, string? end)
    {
        // The school's span comes from the options at start and the default is written to the
        // store afterwards, so the reply must reflect both sources without a restart. The default
        // runs over midnight and is passed on as it stands, with its start later than its end.
        await using var server = await TestServer.StartAsync(o =>
            o.ShutdownSpans[TestServer.School] = ShutdownSpan.Parse("09:00", "17:00", "test"));
        await server.Store.SetShutdownAsync("*", ShutdownSpan.Parse("22:00", "06:00", "test"));
        // For the first row the pupil's school has its own span, 09:00 to 17:00; for the second it
        // has none, so 22:00 to 06:00 applies.
        await server.AddPupilAsync("pupil01", "right", school);
        var uuid = (await server.LoginAsync("pupil01", "right")).Data.GetProperty("uuid").GetString()!;

        var info = await server.PostAsync("game/userInfo", ("gameNo", "5"), ("uuid", uuid));

        Assert.Equal(start, info.Root.GetProperty("startTime").GetString());
        Assert.Equal(end, info.Root.GetProperty("endTime").GetString());
        // The span must not turn up inside the data object, since the game is answered at the top
        // level.
        Assert.False(info.Data.TryGetProperty("startTime", out _));
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabases.Kinds), MemberType = typeof(TestDatabases))]
    public async Task A_damaged_span_row_is_skipped_with_one_log_line_and_the_default_span_applies(string kind)
    {
        await using var server = await TestServer.StartAsync(kind: kind);
        await server.Store.SetShutdownAsync(TestServer.School, ShutdownSpan.Parse("09:00", "17:00", "test"));
        await server.Store.SetShutdownAsync("*", ShutdownSpan.Parse("22:00", "06:00", "test"));
        // Raw SQL goes past the parsing that spans otherwise pass through. '9:00' lacks the
        // leading zero of the HH:mm form and counts as damaged.
        await RawSql.ExecuteAsync(server.Database, $"UPDATE shutdown_spans SET start_time = '9:00' WHERE school = '{TestServer.School}'");
        await server.AddPupilAsync("pupil01", "right");
        var uuid = (await server.LoginAsync("pupil01", "right")).Data.GetProperty("uuid").GetString()!;

        // Asks twice, because the damage is to be logged once and not again with each request,
        // while both replies still succeed with the default span.
        for (var i = 0; i < 2; i++)
        {
            var info = await server.PostAsync("game/userInfo", ("gameNo", "5"), ("uuid", uuid));
            Assert.Equal((200, 1), (info.Status, info.Code));
            Assert.Equal(("22:00", "06:00"), (info.Root.GetProperty("startTime").GetString(), info.Root.GetProperty("endTime").GetString()));
        }
        var line = Assert.Single(server.Logs.Lines, l => l.Contains("stored shut-down span"));
        // The line names the school, the column and the bad value, which is what an operator needs
        // to find and mend the row.
        Assert.Contains($"'{TestServer.School}'", line);
        Assert.Contains("start_time '9:00'", line);

        // With the default damaged as well, the pupil is unrestricted.
        await RawSql.ExecuteAsync(server.Database, "UPDATE shutdown_spans SET end_time = '' WHERE school = '*'");
        // The rows were changed behind the running server and the next request already shows it,
        // so spans are not fixed at start. A bad row must not cost the pupil the session: the code
        // stays 1.
        var unrestricted = await server.PostAsync("game/userInfo", ("gameNo", "5"), ("uuid", uuid));
        Assert.Equal(1, unrestricted.Code);
        Assert.False(unrestricted.Root.TryGetProperty("startTime", out _));
        Assert.False(unrestricted.Root.TryGetProperty("endTime", out _));
        // The default's row gets a log line of its own, because the once-only rule holds per
        // damaged row and not for the whole server.
        Assert.Single(server.Logs.Lines, l => l.Contains("school '*': end_time ''"));
    }

    [Fact]
    public async Task Unknown_and_expired_sessions_are_refused_with_a_korean_text()
    {
        await using var server = await TestServer.StartAsync(o => o.SessionLifetime = TimeSpan.FromHours(2));
        await server.AddPupilAsync("pupil01", "right");
        var uuid = (await server.LoginAsync("pupil01", "right")).Data.GetProperty("uuid").GetString()!;

        // A random id that was never issued gets the same kind of refusal as an expired one; the
        // text covers both.
        var unknown = await server.PostAsync("game/userInfo", ("gameNo", "5"), ("uuid", Guid.NewGuid().ToString()));
        Assert.Equal(-1, unknown.Code);
        Assert.Equal("로그인 정보가 만료되었거나 올바르지 않습니다. 다시 로그인해 주세요.", unknown.Error);

        // One second before the two hours are up the session still answers.
        server.Clock.Advance(TimeSpan.FromHours(2) - TimeSpan.FromSeconds(1));
        Assert.Equal(1, (await server.PostAsync("game/userInfo", ("gameNo", "5"), ("uuid", uuid))).Code);
        // At exactly two hours it is refused, so the lifetime's end is exclusive. The request a
        // second earlier did not extend it either: the time counts from the login.
        server.Clock.Advance(TimeSpan.FromSeconds(1));
        var expired = await server.PostAsync("game/userInfo", ("gameNo", "5"), ("uuid", uuid));
        Assert.Equal(-1, expired.Code);
        // A refusal carries JSON null as data, so nothing about the user is given away with it.
        Assert.Equal(JsonValueKind.Null, expired.Data.ValueKind);
    }
}
