using Relicvale.PlatformServer.Storage;

namespace Relicvale.PlatformServer.Reports;

public sealed record PlayTimeRow(long UserNo, string LoginId, string School, DateOnly Day, TimeSpan Played, int Heartbeats);

/// <summary>
/// Play time from the "still playing" heartbeats: within one session, the time between two consecutive
/// heartbeats counts when they are at most <see cref="MaxGap"/> apart (the game reports once a minute;
/// a longer silence means the game was not running). Time that crosses midnight is split between the days.
/// </summary>
public static class PlayTime
{
    public static readonly TimeSpan MaxGap = TimeSpan.FromMinutes(2);

    public static IReadOnlyList<PlayTimeRow> PerPupilAndDay(IEnumerable<HeartbeatRow> heartbeats, TimeZoneInfo zone)
    {
        var totals = new SortedDictionary<(string LoginId, DateOnly Day), (HeartbeatRow Pupil, TimeSpan Played, int Count)>();
        void Add(HeartbeatRow pupil, DateOnly day, TimeSpan played, int count)
        {
            var key = (pupil.LoginId, day);
            var (_, p, c) = totals.TryGetValue(key, out var t) ? t : (pupil, TimeSpan.Zero, 0);
            totals[key] = (pupil, p + played, c + count);
        }

        foreach (var session in heartbeats.GroupBy(h => (h.UserNo, h.SessionKey)))
        {
            HeartbeatRow? previous = null;
            foreach (var beat in session.OrderBy(h => h.At))
            {
                var local = TimeZoneInfo.ConvertTime(beat.At, zone);
                Add(beat, DateOnly.FromDateTime(local.DateTime), TimeSpan.Zero, 1);
                if (previous is not null && beat.At - previous.At <= MaxGap)
                    AddSpan(beat, TimeZoneInfo.ConvertTime(previous.At, zone), local, Add);
                previous = beat;
            }
        }
        return totals.Select(t => new PlayTimeRow(t.Value.Pupil.UserNo, t.Key.LoginId, t.Value.Pupil.School, t.Key.Day,
            t.Value.Played, t.Value.Count)).ToList();
    }

    private static void AddSpan(HeartbeatRow pupil, DateTimeOffset from, DateTimeOffset to, Action<HeartbeatRow, DateOnly, TimeSpan, int> add)
    {
        while (from.Date < to.Date)
        {
            var midnight = new DateTimeOffset(from.Date.AddDays(1), from.Offset);
            add(pupil, DateOnly.FromDateTime(from.DateTime), midnight - from, 0);
            from = midnight;
        }
        add(pupil, DateOnly.FromDateTime(from.DateTime), to - from, 0);
    }
}
