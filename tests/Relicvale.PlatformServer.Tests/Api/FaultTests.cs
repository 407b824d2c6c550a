/*
 * Checks the switches that make the server misbehave on purpose, so that clients can be tested
 * against failures. Each server test starts its own server, sets one switch through Host.Faults or
 * the start options, and sends a guest login that would otherwise succeed, so a different outcome
 * comes from the switch. The last test needs no server and only checks how settings given as text
 * are refused.
 */
using System.Diagnostics;
using System.Text.Json;
using Relicvale.PlatformServer.Tests.Support;

namespace Relicvale.PlatformServer.Tests.Api;

public sealed class FaultTests
{
    private static Task<HttpResponseMessage> GuestLogin(TestServer server) =>
        server.Client.PostAsync("game/login", GameForms.Login(TestServer.GuestId, TestServer.GuestPassword));

    [Fact]
    public async Task All_switches_are_off_by_default()
    {
        await using var server = await TestServer.StartAsync();
        Assert.False(server.Host.Faults.AnyActive);
        Assert.Equal(1, (await Reply.ReadAsync(await GuestLogin(server))).Code);
    }

    [Fact]
    public async Task Answer_500_gives_every_request_an_http_500_in_the_error_shape_until_switched_off()
    {
        await using var server = await TestServer.StartAsync();
        // The switch acts on a running server, without a restart, and the second login shows that
        // turning it off restores normal replies.
        server.Host.Faults.Answer500 = true;
        (await Reply.ReadAsync(await GuestLogin(server))).AssertErrorShape(500, "/api/game/login");
        server.Host.Faults.Answer500 = false;
        Assert.Equal(1, (await Reply.ReadAsync(await GuestLogin(server))).Code);
    }

    [Fact]
    public async Task Close_connection_ends_the_request_without_a_reply()
    {
        await using var server = await TestServer.StartAsync();
        server.Host.Faults.CloseConnection = true;
        // With the connection closed before any status line, HttpClient has no response to return
        // and throws instead.
        await Assert.ThrowsAsync<HttpRequestException>(() => GuestLogin(server));
    }

    [Fact]
    public async Task Invalid_json_answers_200_with_a_body_no_json_reader_accepts()
    {
        await using var server = await TestServer.StartAsync();
        server.Host.Faults.InvalidJson = true;
        using var response = await GuestLogin(server);
        // The status stays 200, so a client that looks only at the status would miss the fault and
        // meet it when parsing.
        Assert.Equal(200, (int)response.StatusCode);
        var text = await response.Content.ReadAsStringAsync();
        Assert.ThrowsAny<JsonException>(() => JsonDocument.Parse(text));
    }

    [Fact]
    public async Task Delay_holds_every_reply_back()
    {
        await using var server = await TestServer.StartAsync();
        server.Host.Faults.DelayMilliseconds = 300;
        var watch = Stopwatch.StartNew();
        Assert.Equal(1, (await Reply.ReadAsync(await GuestLogin(server))).Code);
        // The limit is 10 ms below the configured 300, which leaves room for timer rounding. There
        // is no upper limit, so a slow machine does not fail the test.
        Assert.True(watch.ElapsedMilliseconds >= 290, $"reply came after {watch.ElapsedMilliseconds} ms");
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(-2)]
    public async Task Refuse_logins_answers_every_login_with_that_code(int code)
    {
        // The code is set through the start options here, so it is in force from the first
        // request. The guest's correct password is refused all the same.
        await using var server = await TestServer.StartAsync(o => o.Faults.RefuseLoginsWithCode = code);
        var reply = await Reply.ReadAsync(await GuestLogin(server));
        Assert.Equal(code, reply.Code);
        Assert.False(string.IsNullOrWhiteSpace(reply.Error));
    }

    /// <summary>
    /// The span lasts one hour and is given in hours and minutes: the 17 seconds set below are
    /// dropped, and 23:45 plus an hour wraps past midnight to 00:45.
    /// </summary>
    [Theory]
    [InlineData(10, 30, "10:30", "11:30")]
    [InlineData(23, 45, "23:45", "00:45")]
    public async Task Shutdown_now_hands_out_a_span_starting_at_the_current_minute(int hour, int minute, string start, string end)
    {
        await using var server = await TestServer.StartAsync();
        // The clock is set before the login, so the session begins at the tested time and is not
        // aged by the jump.
        server.Clock.Set(new DateTimeOffset(2026, 3, 9, hour, minute, 17, TimeSpan.Zero));
        server.Host.Faults.ShutdownStartsNow = true;
        var uuid = (await Reply.ReadAsync(await GuestLogin(server))).Data.GetProperty("uuid").GetString()!;

        // The span is handed out with the user info, not with the login, so a session id has to be
        // fetched first.
        var info = await server.PostAsync("game/userInfo", ("gameNo", "5"), ("uuid", uuid));

        Assert.Equal(start, info.Root.GetProperty("startTime").GetString());
        Assert.Equal(end, info.Root.GetProperty("endTime").GetString());
    }

    /// <summary>
    /// The rows give a delay that is not a number, a login code that is not accepted, a word that
    /// is not an on/off value, and a switch that does not exist.
    /// </summary>
    [Theory]
    [InlineData("delay", "x")]
    [InlineData("refuseLogins", "-3")]
    [InlineData("answer500", "maybe")]
    [InlineData("explode", null)]
    public void A_bad_switch_setting_is_refused_with_its_name(string name, string? value)
    {
        var e = Assert.Throws<FormatException>(() => new PlatformServer.Hosting.PlatformFaults().Set(name, value));
        // The message must carry the switch name, so that whoever typed the setting can see which
        // one was wrong.
        Assert.Contains(name, e.Message);
    }
}
