using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Relicvale.PlatformServer.Api;

/// <summary>
/// A token bucket per reporter: each report takes one token, tokens come back at a steady rate up to the burst
/// size. The game reports once a minute, and a failed report is resent at once up to 60 times, so the defaults
/// leave it far below the limit; only a client that floods is refused. A run of refusals is logged once, at its
/// first refusal. Buckets live in memory, on the server's clock; full ones are forgotten.
/// </summary>
internal sealed class ReportRateLimiter
{
    /// <summary>Past this many buckets, full ones are swept out (looked at once per <see cref="SweepEvery"/>).</summary>
    private const int SweepAbove = 4096;
    private static readonly TimeSpan SweepEvery = TimeSpan.FromSeconds(5);

    private readonly double _burst;
    private readonly double _perSecond;
    private readonly TimeProvider _clock;
    private readonly ILogger _log;
    private readonly ConcurrentDictionary<string, Bucket> _buckets = new(StringComparer.Ordinal);
    private long _nextSweepTicks;
    private int _sweeping;

    public ReportRateLimiter(int burst, double perMinute, TimeProvider clock, ILogger log)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(burst, 1);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(perMinute);
        _burst = burst;
        _perSecond = perMinute / 60;
        _clock = clock;
        _log = log;
    }

    /// <summary>Buckets held right now (tests watch that floods of fresh keys do not pile up).</summary>
    public int BucketCount => _buckets.Count;

    /// <summary>
    /// Takes one report's token for <paramref name="key"/>. On refusal, answers how long until the next token;
    /// <paramref name="describe"/> names the reporter in the log line (never a session id).
    /// </summary>
    public bool TryTake(string key, Func<string> describe, out TimeSpan retryAfter)
    {
        var now = _clock.GetUtcNow();
        SweepIfCrowded(now);
        var bucket = _buckets.GetOrAdd(key, static (_, state) => new Bucket(state.Burst, state.Now), (Burst: _burst, Now: now));
        lock (bucket)
        {
            bucket.Refill(now, _burst, _perSecond);
            if (bucket.Tokens >= 1)
            {
                bucket.Tokens -= 1;
                bucket.Refusing = false;
                retryAfter = TimeSpan.Zero;
                return true;
            }
            retryAfter = TimeSpan.FromSeconds((1 - bucket.Tokens) / _perSecond);
            if (bucket.Refusing) return false;
            bucket.Refusing = true;
        }
        _log.LogWarning("session reports refused for {Reporter}: more than {Burst} at once or {PerMinute} a minute",
            describe(), _burst, _perSecond * 60);
        return false;
    }

    private void SweepIfCrowded(DateTimeOffset now)
    {
        // Counting a concurrent dictionary takes all of its locks, so it is only done when a sweep is due.
        if (now.UtcTicks < Interlocked.Read(ref _nextSweepTicks)) return;
        if (Interlocked.Exchange(ref _sweeping, 1) == 1) return;
        try
        {
            Interlocked.Exchange(ref _nextSweepTicks, (now + SweepEvery).UtcTicks);
            if (_buckets.Count <= SweepAbove) return;
            foreach (var (key, bucket) in _buckets)
            {
                bool full;
                lock (bucket)
                {
                    bucket.Refill(now, _burst, _perSecond);
                    full = bucket.Tokens >= _burst;
                }
                // A full bucket is the same as none; one that a report takes meanwhile is simply made anew.
                if (full) _buckets.TryRemove(KeyValuePair.Create(key, bucket));
            }
        }
        finally { Volatile.Write(ref _sweeping, 0); }
    }

    private sealed class Bucket(double tokens, DateTimeOffset at)
    {
        public double Tokens = tokens;
        public DateTimeOffset At = at;
        public bool Refusing;

        public void Refill(DateTimeOffset now, double burst, double perSecond)
        {
            if (now <= At) return;   // a clock set back never takes tokens away
            Tokens = Math.Min(burst, Tokens + (now - At).TotalSeconds * perSecond);
            At = now;
        }
    }
}
