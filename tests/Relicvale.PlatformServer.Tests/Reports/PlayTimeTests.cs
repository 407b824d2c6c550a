/*
 * Checks how PlayTime.PerPupilAndDay turns heartbeat rows into play time per pupil and local day.
 * Time comes from the gaps between consecutive reports of one session; long gaps are dropped and
 * overlapping sessions are merged. Beat and M build the rows from minutes after midnight UTC.
 */
using Relicvale.PlatformServer.Reports;
using Relicvale.PlatformServer.Storage;

namespace Relicvale.PlatformServer.Tests.Reports;

public sealed class PlayTimeTests
{
    private static readonly DateTimeOffset Day = new(2026, 3, 9, 0, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Any pupil other than "a" gets user number 2, so a test can tell only two pupils apart.
    /// </summary>
    private static HeartbeatRow Beat(string pupil, string session, TimeSpan at) =>
        new(pupil == "a" ? 1 : 2, pupil, "학교", session, Day + at);

    private static TimeSpan M(double minutes) => TimeSpan.FromMinutes(minutes);

    [Fact]
    public void Consecutive_reports_of_a_session_add_up_and_a_long_silence_counts_nothing()
    {
        var rows = PlayTime.PerPupilAndDay(
        [
            Beat("a", "s1", M(600)), Beat("a", "s1", M(601)), Beat("a", "s1", M(602)),
            Beat("a", "s1", M(630)), Beat("a", "s1", M(631.5)), // 28 minutes of silence, then 1.5 minutes
        ], TimeZoneInfo.Utc);
        var row = Assert.Single(rows);
        // 600 to 602 gives 2 minutes and 630 to 631.5 gives 1.5, so 3.5 in all; every report is
        // counted, even after the silence.
        Assert.Equal((new DateOnly(2026, 3, 9), M(3.5), 5), (row.Day, row.Played, row.Heartbeats));
    }

    [Fact]
    public void Reports_of_two_sessions_at_once_are_not_chained_or_counted_twice_and_pupils_stay_apart()
    {
        var rows = PlayTime.PerPupilAndDay(
        [
            // two windows of one pupil: 10:00-10:01 and 10:00:30-10:01:30 are 1.5 minutes at the desk, not 2
            Beat("a", "s1", M(600)), Beat("a", "s2", M(600.5)), Beat("a", "s1", M(601)), Beat("a", "s2", M(601.5)),
            // a session whose reports are 30 s apart only when read together with the other one: nothing of it counts
            Beat("a", "s4", M(700)), Beat("a", "s5", M(700.5)),
            Beat("b", "s3", M(600)), Beat("b", "s3", M(602)),
        ], TimeZoneInfo.Utc);
        // The lone reports of s4 and s5 add no time but still count, which makes six for "a". The
        // two-minute gap of "b" counts in full.
        Assert.Equal([("a", M(1.5), 6), ("b", M(2), 2)], rows.Select(r => (r.LoginId, r.Played, r.Heartbeats)));
    }

    [Fact]
    public void Time_across_midnight_is_split_between_the_days_in_the_given_zone()
    {
        var zone = TimeZoneInfo.CreateCustomTimeZone("KST", TimeSpan.FromHours(9), "KST", "KST");
        // 14:59:30 and 15:00:30 UTC are 23:59:30 and 00:00:30 in UTC+9.
        var rows = PlayTime.PerPupilAndDay([Beat("a", "s", M(899.5)), Beat("a", "s", M(900.5))], zone);
        // The one-minute gap is cut at local midnight into two halves, and each report counts on
        // its own day.
        Assert.Equal([(new DateOnly(2026, 3, 9), M(0.5), 1), (new DateOnly(2026, 3, 10), M(0.5), 1)],
            rows.Select(r => (r.Day, r.Played, r.Heartbeats)));
    }
}
