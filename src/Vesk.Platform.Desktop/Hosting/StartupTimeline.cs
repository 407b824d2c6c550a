using System.Diagnostics;
using System.Globalization;
using System.Runtime;

namespace Vesk.Platform.Desktop;

/// <summary>
/// Milestones of the way from process start to the first drawn frame (milliseconds since the process started),
/// so a slow start can be pinned on one step; <c>--stats</c> prints them. Marks after the first frame are ignored.
/// Main thread only.
/// </summary>
public static class StartupTimeline
{
    private const int Capacity = 64;
    private static readonly (string what, double ms, double cpuMs, long jitted, double jitMs, int gcs)[] Marks = new (string, double, double, long, double, int)[Capacity];
    private static int _count;
    private static bool _closed;
    private static readonly DateTime ProcessStart = ReadProcessStart();
    private static readonly long ClockAtLoad = Stopwatch.GetTimestamp();
    private static readonly double MsBeforeLoad = (DateTime.Now - ProcessStart).TotalMilliseconds;

    /// <summary>Milliseconds since the process started (the runtime's own start-up included).</summary>
    public static double SinceProcessStartMs() => MsBeforeLoad + Stopwatch.GetElapsedTime(ClockAtLoad).TotalMilliseconds;

    public static void Mark(string what)
    {
        if (_closed || _count == Capacity) return;
        // JIT work on every thread so far: what ahead-of-time compilation has not covered.
        Marks[_count++] = (what, SinceProcessStartMs(), ProcessorMs(), JitInfo.GetCompiledMethodCount(), JitInfo.GetCompilationTime().TotalMilliseconds, GC.CollectionCount(0));
    }

    /// <summary>Records the last milestone (the first frame on screen); later marks are dropped.</summary>
    public static double Close(string what)
    {
        Mark(what);
        _closed = true;
        CpuMsAtClose = Marks[_count - 1].cpuMs;
        return Marks[_count - 1].ms;
    }

    /// <summary>
    /// Processor time of every thread of the process up to the first frame: unlike the wall-clock times it
    /// hardly depends on how busy the machine is.
    /// </summary>
    public static double? CpuMsAtClose { get; private set; }

    /// <summary>
    /// Lines: each milestone with its time since process start, the step from the one before, and the methods
    /// compiled just in time (and their compile time), the processor time of all threads and the garbage
    /// collections during that step.
    /// </summary>
    public static IEnumerable<string> Summary()
    {
        var inv = CultureInfo.InvariantCulture;
        (string what, double ms, double cpuMs, long jitted, double jitMs, int gcs) before = ("", 0, 0, 0, 0, 0);
        for (int i = 0; i < _count; i++)
        {
            var m = Marks[i];
            yield return string.Format(inv, "start-up {0,-18} {1,6:F0} ms (+{2,4:F0}), processor +{3:F0} ms, jit +{4} methods, +{5:F0} ms, +{6} collections",
                m.what, m.ms, m.ms - before.ms, m.cpuMs - before.cpuMs, m.jitted - before.jitted, m.jitMs - before.jitMs, m.gcs - before.gcs);
            before = m;
        }
    }

    private static double ProcessorMs()
    {
        using Process self = Process.GetCurrentProcess();
        return self.TotalProcessorTime.TotalMilliseconds;
    }

    private static DateTime ReadProcessStart()
    {
        using Process self = Process.GetCurrentProcess();
        return self.StartTime;
    }
}
