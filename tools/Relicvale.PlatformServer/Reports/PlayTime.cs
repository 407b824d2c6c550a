using Relicvale.PlatformServer.Storage;

namespace Relicvale.PlatformServer.Reports;

public sealed record PlayTimeRow(long UserNo, string LoginId, string School, DateOnly Day, TimeSpan Played, int Heartbeats);

/// <summary>
/// Play time from the "still playing" heartbeats: within one session, the time between two consecutive
/// heartbeats counts when they are at most <see cref="MaxGap"/> apart (the game reports once a minute;
/// a longer silence means the game was not running). A pupil's sessions that run at the same time (two
/// windows or devices) count that time once. Time that crosses midnight is split between the days.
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

        foreach (var pupil in heartbeats.GroupBy(h => h.UserNo))
        {
            var spans = new List<(DateTimeOffset From, DateTimeOffset To)>();
            foreach (var session in pupil.GroupBy(h => h.SessionKey))
            {
                HeartbeatRow? previous = null;
                foreach (var beat in session.OrderBy(h => h.At))
                {
                    Add(beat, DateOnly.FromDateTime(TimeZoneInfo.ConvertTime(beat.At, zone).DateTime), TimeSpan.Zero, 1);
                    if (previous is not null && beat.At - previous.At <= MaxGap) spans.Add((previous.At, beat.At));
                    previous = beat;
                }
            }
            var first = pupil.First();
            foreach (var (from, to) in Merged(spans))
                AddSpan(first, TimeZoneInfo.ConvertTime(from, zone), TimeZoneInfo.ConvertTime(to, zone), Add);
        }
        return totals.Select(t => new PlayTimeRow(t.Value.Pupil.UserNo, t.Key.LoginId, t.Value.Pupil.School, t.Key.Day,
            t.Value.Played, t.Value.Count)).ToList();
    }

    /// <summary>The spans joined where they overlap or touch, in time order.</summary>
    private static List<(DateTimeOffset From, DateTimeOffset To)> Merged(List<(DateTimeOffset From, DateTimeOffset To)> spans)
    {
        var merged = new List<(DateTimeOffset From, DateTimeOffset To)>();
        foreach (var span in spans.OrderBy(s => s.From))
        {
            if (merged.Count > 0 && span.From <= merged[^1].To)
                merged[^1] = (merged[^1].From, span.To > merged[^1].To ? span.To : merged[^1].To);
            else merged.Add(span);
        }
        return merged;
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
