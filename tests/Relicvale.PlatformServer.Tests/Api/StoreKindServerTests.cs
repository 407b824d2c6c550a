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
        Assert.Equal(-1, (await server.LoginAsync("pupil01", "wrong")).Code);
        var (userNo, uuid) = await server.SignInAsync("pupil01", "right");
        Assert.Equal(1, (await server.HeartbeatAsync(userNo, uuid)).Code);
        Assert.Equal(1, (await server.PostAsync("game/prog/save", ("userNo", userNo), ("gameNo", "5"), ("grade", "0"),
            ("stageNum", "1"), ("level", "0"))).Code);
        Assert.Single(await server.Store.ListProgressAsync("pupil01"));
        Assert.Single(await server.Store.ListHeartbeatsAsync("pupil01", DateTimeOffset.UnixEpoch, DateTimeOffset.MaxValue.AddDays(-1)));
    }
}
