/*
 * Checks that log lines reach the sinks in order, that lines below the minimum level are dropped
 * and that a throwing sink does not stop the others. Log is shared static state: sinks are added
 * to and removed from it, and its minimum level applies to them together. The headless host
 * collects the lines in LogLines, which the test compares with what the file sink wrote.
 */
using Vesk.Platform;

namespace Vesk.Platform.Tests.App;

public class LogTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("relicvale-log-").FullName;

    public void Dispose()
    {
        _host.Dispose();
        // MinimumLevel is static, so the Info set by the test would otherwise carry over into
        // later ones.
        Log.MinimumLevel = LogLevel.Debug;
        Directory.Delete(_folder, true);
    }

    private sealed class Throwing : ILogSink
    {
        public void Write(in LogEntry entry) => throw new IOException("disk full");
    }

    [Fact]
    public void Every_sink_gets_each_line_with_its_level_and_colour_tags_kept_even_past_a_failing_sink()
    {
        var failing = new Throwing();
        string path = Path.Combine(_folder, "logs", "engine.log");
        using (var file = new FileLogSink(path))
        {
            // Added ahead of the file sink, so that in adding order its exception comes before the
            // file's turn.
            Log.AddSink(failing);
            Log.AddSink(file);
            Log.MinimumLevel = LogLevel.Info;
            Log.Debug("dropped below the minimum");
            Log.Notice("<color=yellow>VScheduler</color> 경고");
            Log.Error("second line");
            Log.RemoveSink(file);
            Log.RemoveSink(failing);
            // The host still collects this line, but the file must not.
            Log.Error("after removal");
        }

        Assert.Equal([(LogLevel.Notice, "<color=yellow>VScheduler</color> 경고"), (LogLevel.Error, "second line"), (LogLevel.Error, "after removal")],
            _host.LogLines.Entries.Select(e => (e.Level, e.Message)));
        string[] lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("[Notice] <color=yellow>VScheduler</color> 경고", lines[0]);
        Assert.EndsWith("[Error] second line", lines[1]);

        // Reopening the path adds to the two lines already there instead of replacing them.
        using (var again = new FileLogSink(path)) { Log.AddSink(again); Log.Warning("appended"); Log.RemoveSink(again); }
        Assert.Equal(3, File.ReadAllLines(path).Length);
    }
}
