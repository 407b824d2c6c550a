/*
 * Checks who may report progress for a pupil by sending reports from clients with different source
 * addresses. A pupil signs in through one client, then reports go out through that one or another,
 * and the replies are compared with the stored stages. Each report uses its own stage number where
 * several are sent, so the stored list shows which ones were accepted. The order of calls matters,
 * because login, user info and heartbeat each move the session to the caller's address.
 */
using Relicvale.PlatformServer.Tests.Support;

namespace Relicvale.PlatformServer.Tests.Api;

/// <summary>
/// A progress report names its pupil by user number alone; it is stored only when that pupil holds a live
/// session whose id was last shown from the address the report comes from.
/// </summary>
public sealed class ProgressSenderTests
{
    /// <summary>
    /// Still a loopback address, so a client bound to it reaches the same server but appears as a
    /// different machine.
    /// </summary>
    private const string OtherMachine = "127.0.0.2";

    [Fact]
    public async Task A_report_in_a_signed_in_pupils_name_from_another_machine_is_refused_and_not_stored()
    {
        await using var server = await TestServer.StartAsync();
        await server.AddPupilAsync("pupil01", "right");
        var (userNo, _) = await server.SignInAsync("pupil01", "right");
        using var other = server.ClientFrom(OtherMachine);

        // The user number is correct and the session is live, so the address is the only thing
        // wrong with this report.
        var forged = await TestServer.SaveProgressAsync(other, userNo, stage: 9);
        Assert.Equal(-1, forged.Code);
        Assert.Empty(await server.Store.ListProgressAsync(null));

        // The refused report must not harm the session: the pupil's own machine can still report,
        // and only its stage 2 is stored.
        Assert.Equal(1, (await TestServer.SaveProgressAsync(server.Client, userNo, stage: 2)).Code);
        Assert.Equal([2], (await server.Store.ListProgressAsync("pupil01")).Select(r => r.Stage));
    }

    [Fact]
    public async Task A_session_fetched_or_kept_alive_from_a_new_address_reports_from_there()
    {
        await using var server = await TestServer.StartAsync();
        await server.AddPupilAsync("pupil01", "right");
        // Uses LoginAsync alone, leaving the user info to be fetched from the other machine below.
        // That fetch is what moves the session.
        var login = await server.LoginAsync("pupil01", "right");
        var uuid = login.Data.GetProperty("uuid").GetString()!;
        using var other = server.ClientFrom(OtherMachine);

        // The session id was handed over to the other machine, which fetches the session: the session is there now.
        var info = await TestServer.PostAsync(other, "game/userInfo", ("gameNo", "5"), ("uuid", uuid));
        var userNo = info.Data.GetProperty("userNo").GetString()!;
        Assert.Equal(1, (await TestServer.SaveProgressAsync(other, userNo, stage: 1)).Code);
        // A session has one address at a time, so the machine that logged in is refused once the
        // other has taken over.
        Assert.Equal(-1, (await TestServer.SaveProgressAsync(server.Client, userNo, stage: 2)).Code);

        // A device that changed networks is back in order with its next heartbeat.
        Assert.Equal(1, (await server.HeartbeatAsync(userNo, uuid)).Code);
        Assert.Equal(1, (await TestServer.SaveProgressAsync(server.Client, userNo, stage: 3)).Code);
        // Stage 2 is missing because it was refused. Sorting keeps the check independent of the
        // order in which the store lists rows.
        Assert.Equal([1, 3], (await server.Store.ListProgressAsync("pupil01")).Select(r => r.Stage).Order());
    }

    [Fact]
    public async Task A_client_that_adds_the_session_id_is_checked_against_that_session_instead_of_its_address()
    {
        await using var server = await TestServer.StartAsync();
        await server.AddPupilAsync("pupil01", "right");
        await server.AddPupilAsync("pupil02", "right2");
        var (userNo1, uuid1) = await server.SignInAsync("pupil01", "right");
        var (userNo2, uuid2) = await server.SignInAsync("pupil02", "right2");
        using var other = server.ClientFrom(OtherMachine);

        // Like SaveProgressAsync, but adds the uuid field, which switches the server from the
        // address check to the session check.
        Task<Reply> Save(HttpClient client, string userNo, string uuid, int stage) =>
            TestServer.PostAsync(client, "game/prog/save", ("userNo", userNo), ("gameNo", "5"), ("grade", "0"),
                ("stageNum", stage.ToString()), ("level", "0"), ("uuid", uuid));

        Assert.Equal(1, (await Save(other, userNo1, uuid1, 1)).Code);                    // its own session, from anywhere
        // The address would be right for this pupil, yet the report is refused: a session id that
        // belongs to someone else does not fall back to the address check.
        Assert.Equal(-1, (await Save(server.Client, userNo1, uuid2, 2)).Code);           // someone else's session
        // A random id that belongs to no session is refused in the same way, even from the right
        // address.
        Assert.Equal(-1, (await Save(server.Client, userNo1, Guid.NewGuid().ToString(), 3)).Code);
        Assert.Equal(1, (await Save(server.Client, userNo2, uuid2, 4)).Code);
        Assert.Equal([(1, "pupil01"), (4, "pupil02")],
            (await server.Store.ListProgressAsync(null)).Select(r => (r.Stage, r.LoginId)).Order());
    }

    [Fact]
    public async Task Behind_a_trusted_proxy_the_forwarded_client_counts_and_elsewhere_the_header_is_ignored()
    {
        await using var proxied = await TestServer.StartAsync(o => o.TrustedProxies = ["127.0.0.1"]);
        await proxied.AddPupilAsync("pupil01", "right");
        // Both clients share one connection address and differ only in the forwarded one, so the
        // different answers below must come from the header.
        using var pupil = Forwarding(proxied, "203.0.113.5");
        using var elsewhere = Forwarding(proxied, "198.51.100.1");
        var (userNo, _) = await SignInAsync(pupil, "pupil01", "right");
        Assert.Equal(-1, (await TestServer.SaveProgressAsync(elsewhere, userNo, 1)).Code);
        Assert.Equal(1, (await TestServer.SaveProgressAsync(pupil, userNo, 1)).Code);

        await using var direct = await TestServer.StartAsync();
        await direct.AddPupilAsync("pupil01", "right");
        var (directUserNo, _) = await direct.SignInAsync("pupil01", "right");
        // Without a trusted proxy a client cannot claim another address: the connection's own is used.
        using var claiming = Forwarding(direct, "198.51.100.1");
        // The sign-in was made without the header. Had the claimed address been used here, it
        // would not match the session's and the report would be refused.
        Assert.Equal(1, (await TestServer.SaveProgressAsync(claiming, directUserNo, 1)).Code);
    }

    private static HttpClient Forwarding(TestServer server, string clientAddress)
    {
        // A separate client is needed because default headers go out with every request, and
        // adding one to the server's shared client would affect its other calls.
        var client = new HttpClient { BaseAddress = server.Client.BaseAddress };
        client.DefaultRequestHeaders.Add("X-Forwarded-For", clientAddress);
        return client;
    }

    private static async Task<(string UserNo, string Uuid)> SignInAsync(HttpClient client, string loginId, string password)
    {
        var login = await TestServer.PostAsync(client, "game/login", ("gameNo", "5"), ("loginId", loginId), ("loginPw", password));
        var uuid = login.Data.GetProperty("uuid").GetString()!;
        // Login returns only the session id that is needed here, and the user number comes from
        // this second call. Both go through the given client, so they carry the same forwarded
        // address.
        var info = await TestServer.PostAsync(client, "game/userInfo", ("gameNo", "5"), ("uuid", uuid));
        return (info.Data.GetProperty("userNo").GetString()!, uuid);
    }
}
