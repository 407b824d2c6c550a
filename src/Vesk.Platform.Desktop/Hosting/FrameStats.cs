using System.Diagnostics;
using System.Globalization;

namespace Vesk.Platform.Desktop;

/// <summary>
/// CPU time of each frame's engine step and drawing, kept in a preallocated buffer and summed up at exit
/// (mean, median, 95th percentile, worst), plus the time from process start to the first drawn frame.
/// </summary>
public sealed class FrameStats
{
    private readonly double[] _update;
    private readonly double[] _draw;
    private int _count;
    private long _updateStart, _drawStart;

    public FrameStats(int capacity = 36000) { _update = new double[capacity]; _draw = new double[capacity]; }

    /// <summary>Milliseconds from process start to the end of the first drawn frame, once drawn.</summary>
    public double? FirstFrameMs { get; private set; }
    public int Count => _count;

    public void BeginUpdate() => _updateStart = Stopwatch.GetTimestamp();
    public void EndUpdate() { if (_count < _update.Length) _update[_count] = Stopwatch.GetElapsedTime(_updateStart).TotalMilliseconds; }
    public void BeginDraw() => _drawStart = Stopwatch.GetTimestamp();

    public void EndDraw()
    {
        if (_count < _draw.Length) _draw[_count] = Stopwatch.GetElapsedTime(_drawStart).TotalMilliseconds;
        if (_count < _update.Length) _count++;
        FirstFrameMs ??= StartupTimeline.Close("first frame drawn");
    }

    /// <summary>Lines describing the run: first frame, then update, draw and frame CPU times in milliseconds.</summary>
    public IEnumerable<string> Summary()
    {
        var inv = CultureInfo.InvariantCulture;
        if (FirstFrameMs is { } first)
        {
            yield return string.Format(inv, "first frame drawn {0:F0} ms after process start ({1:F0} ms of processor time)", first, StartupTimeline.CpuMsAtClose ?? 0);
            foreach (string line in StartupTimeline.Summary()) yield return line;
        }
        if (_count == 0) yield break;
        // The first frames carry one-off work (JIT, uploads); they are reported apart from the steady state.
        int skip = Math.Min(_count - 1, 10);
        double[] total = new double[_count];
        for (int i = 0; i < _count; i++) total[i] = _update[i] + _draw[i];
        yield return string.Format(inv, "drawn frames {0} (statistics skip the first {1})", _count, skip);
        yield return Line("update", _update, skip);
        yield return Line("draw", _draw, skip);
        yield return Line("frame", total, skip);
    }

    private string Line(string what, double[] values, int skip)
    {
        double[] v = values.AsSpan(skip, _count - skip).ToArray();
        Array.Sort(v);
        double mean = v.Average();
        return string.Format(CultureInfo.InvariantCulture, "{0} CPU ms: mean {1:F3}, median {2:F3}, p95 {3:F3}, max {4:F3}",
            what, mean, v[v.Length / 2], v[Math.Min(v.Length - 1, (int)(v.Length * 0.95))], v[^1]);
    }
}
