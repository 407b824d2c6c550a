/*
 * Puts the server under parallel load, once for each database kind, and checks that no heartbeat
 * is lost. Pupils are added one by one, then sign in together, then each sends its heartbeats in
 * sequence while the others do the same. Replies are checked first and stored rows after.
 */
using Relicvale.PlatformServer.Tests.Support;

namespace Relicvale.PlatformServer.Tests.Api;

public sealed class ConcurrencyTests
{
    [SkippableTheory]
    [MemberData(nameof(TestDatabases.Kinds), MemberType = typeof(TestDatabases))]
    public async Task A_burst_of_200_clients_with_20_heartbeats_each_stores_every_heartbeat(string kind)
    {
        const int clients = 200, beatsEach = 20;
        await using var server = await TestServer.StartAsync(kind: kind);
        for (var i = 0; i < clients; i++) await server.AddPupilAsync($"pupil{i:000}", "pw");
        // Everyone signs in at once too: sessions are written while other writes are under way.
        var sessions = await Task.WhenAll(Enumerable.Range(0, clients).Select(i => server.SignInAsync($"pupil{i:000}", "pw")));

        var codes = await Task.WhenAll(sessions.Select(async s =>
        {
            // Each simulated pupil has its own client, and so its own connections.
            using var client = new HttpClient { BaseAddress = server.Client.BaseAddress };
            var ok = 0;
            for (var b = 0; b < beatsEach; b++)
            {
                using var response = await client.PostAsync("game/over", new FormUrlEncodedContent(new Dictionary<string, string>
                {
                    ["userNo"] = s.UserNo, ["gameNo"] = "5", ["uuid"] = s.Uuid,
                }));
                if ((await Reply.ReadAsync(response)).Code == 1) ok++;
            }
            return ok;
        }));

        Assert.All(codes, ok => Assert.Equal(beatsEach, ok));
        var stored = await server.Store.ListHeartbeatsAsync(null, DateTimeOffset.UnixEpoch, DateTimeOffset.MaxValue.AddDays(-1));
        // 200 × 20 = 4000 rows.
        Assert.Equal(clients * beatsEach, stored.Count);
        // The total alone could hide one pupil's lost heartbeat behind another's duplicate, so the
        // rows are counted per pupil too.
        Assert.All(stored.GroupBy(h => h.UserNo), g => Assert.Equal(beatsEach, g.Count()));
    }
}
