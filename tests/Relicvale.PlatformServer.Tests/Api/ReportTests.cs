/*
 * Checks what the server stores when the game reports progress or a heartbeat, and which senders
 * it turns away. The tests send reports over HTTP through TestServer, then read the rows straight
 * from the server's store, so both the reply code and the lasting effect are checked. Code 1 means
 * accepted and -1 refused. Times in the rows come from the test clock, which the tests move
 * between reports.
 */
using Relicvale.PlatformServer.Tests.Support;

namespace Relicvale.PlatformServer.Tests.Api;

public sealed class ReportTests
{
    private static Task<Reply> SaveProgress(TestServer server, string userNo, int stage, int grade = 0, int level = 0) =>
        TestServer.SaveProgressAsync(server.Client, userNo, stage, grade, level);

    [Fact]
    public async Task Progress_is_stored_once_however_often_it_is_reported()
    {
        await using var server = await TestServer.StartAsync();
        await server.AddPupilAsync("pupil01", "right", grade: 4, classNo: 1);
        var (userNo, _) = await server.SignInAsync("pupil01", "right");

        // Stage 3 is reported twice and stage 4 once, so three accepted reports leave two rows; a
        // repeat is answered with 1 like the first, which lets the game resend without harm.
        Assert.Equal(1, (await SaveProgress(server, userNo, stage: 3)).Code);
        // Moves the clock so the repeat has another time: had it overwritten the row, the time
        // below would read 10:35 instead of 10:30.
        server.Clock.Advance(TimeSpan.FromMinutes(5));
        Assert.Equal(1, (await SaveProgress(server, userNo, stage: 3)).Code);
        Assert.Equal(1, (await SaveProgress(server, userNo, stage: 4, level: 2)).Code);

        var rows = await server.Store.ListProgressAsync("pupil01");
        Assert.Equal(2, rows.Count);
        var first = rows.Single(r => r.Stage == 3);
        // School, pupil grade 4 and class 1 come from the pupil's account, while the last two
        // zeros are the grade and level sent in the report.
        Assert.Equal((TestServer.School, 4, 1, 5, 0, 0), (first.School, first.PupilGrade, first.ClassNo, first.GameNo, first.Grade, first.Level));
        Assert.Equal(new DateTimeOffset(2026, 3, 9, 10, 30, 0, TimeSpan.Zero), first.At); // the first report's time is kept
        Assert.Contains(rows, r => r is { Stage: 4, Level: 2 });
    }

    [Fact]
    public async Task Progress_needs_a_signed_in_pupil_who_is_not_a_guest()
    {
        await using var server = await TestServer.StartAsync();
        // Adding a pupil returns the user number without opening a session, so this account exists
        // but is not signed in.
        var signedOut = await server.AddPupilAsync("pupil01", "right");
        var (guestNo, _) = await server.SignInAsync(TestServer.GuestId, TestServer.GuestPassword);

        Assert.Equal(-1, (await SaveProgress(server, signedOut.ToString(), 1)).Code);
        // The guest is signed in and still refused, with a text of its own saying that guest
        // progress is not saved.
        var guest = await SaveProgress(server, guestNo, 1);
        Assert.Equal(-1, guest.Code);
        Assert.Equal("게스트 계정의 진행 정보는 저장하지 않습니다.", guest.Error);
        // A number that belongs to no account here is refused the same way, and none of the three
        // attempts may leave a row.
        Assert.Equal(-1, (await SaveProgress(server, "999999", 1)).Code);
        Assert.Empty(await server.Store.ListProgressAsync(null));
    }

    [Fact]
    public async Task Heartbeats_are_stored_for_the_session_that_sends_them()
    {
        await using var server = await TestServer.StartAsync();
        await server.AddPupilAsync("pupil01", "right");
        var (userNo, uuid) = await server.SignInAsync("pupil01", "right");

        // Beats fall at minutes 0, 1 and 2; the advance after the last one has no effect on the
        // rows, so first and last are 2 minutes apart.
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(1, (await server.HeartbeatAsync(userNo, uuid)).Code);
            server.Clock.Advance(TimeSpan.FromMinutes(1));
        }

        var beats = await server.Store.ListHeartbeatsAsync("pupil01", DateTimeOffset.UnixEpoch, DateTimeOffset.MaxValue.AddDays(-1));
        Assert.Equal(3, beats.Count);
        Assert.Equal(TimeSpan.FromMinutes(2), beats[^1].At - beats[0].At);
    }

    [Fact]
    public async Task A_heartbeat_with_another_users_number_or_an_unknown_session_is_refused_and_not_stored()
    {
        await using var server = await TestServer.StartAsync();
        await server.AddPupilAsync("pupil01", "right");
        await server.AddPupilAsync("pupil02", "right2");
        var (userNo1, uuid1) = await server.SignInAsync("pupil01", "right");
        var (userNo2, _) = await server.SignInAsync("pupil02", "right2");

        // The session is real but belongs to pupil01, so knowing a valid session id is not enough
        // to report for pupil02.
        Assert.Equal(-1, (await server.HeartbeatAsync(userNo2, uuid1)).Code);
        // Here the user number is right and the session is unknown, then empty; the last check
        // shows that none of the three refusals stored a beat.
        Assert.Equal(-1, (await server.HeartbeatAsync(userNo1, Guid.NewGuid().ToString())).Code);
        Assert.Equal(-1, (await server.HeartbeatAsync(userNo1, "")).Code);

        Assert.Empty(await server.Store.ListHeartbeatsAsync(null, DateTimeOffset.UnixEpoch, DateTimeOffset.MaxValue.AddDays(-1)));
    }
}
