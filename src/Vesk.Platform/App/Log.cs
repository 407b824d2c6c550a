using System.Collections.Concurrent;

namespace Vesk.Platform;

public enum LogLevel { Debug = 0, Info = 1, Notice = 2, Warning = 3, Error = 4 }

/// <summary>One line of the engine log. The message keeps any rich-text colour tags it was given.</summary>
public readonly record struct LogEntry(DateTime Time, LogLevel Level, string Message)
{
    public override string ToString() => $"{Time:HH:mm:ss.fff} [{Level}] {Message}";
}

/// <summary>Receives every line written to the engine log. Sinks may be called from any thread.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// The engine log: one process-wide log with levels and pluggable sinks (console, file, memory).
/// Thread-safe: worker threads may log too.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] _sinks = [];

    /// <summary>Lines below this level are dropped.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    public static void AddSink(ILogSink sink) { lock (Gate) _sinks = [.. _sinks, sink]; }
    public static void RemoveSink(ILogSink sink) { lock (Gate) _sinks = Array.FindAll(_sinks, s => !ReferenceEquals(s, sink)); }

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Notice(string message) => Write(LogLevel.Notice, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception ex, string? context = null) =>
        Write(LogLevel.Error, context is null ? ex.ToString() : $"{context}: {ex}");

    public static void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        var entry = new LogEntry(DateTime.Now, level, message);
        ILogSink[] sinks = _sinks; // copy-on-write array: no lock needed to read
        foreach (ILogSink sink in sinks)
        {
            try { sink.Write(entry); }
            catch { /* a failing sink must never break the caller */ }
        }
    }

    /// <summary>Removes every sink and resets the level (tests and host shut-down).</summary>
    public static void ResetForTests() { lock (Gate) _sinks = []; MinimumLevel = LogLevel.Debug; }
}

/// <summary>Writes log lines to standard error (errors) or standard output.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry entry)
    {
        TextWriter w = entry.Level >= LogLevel.Error ? Console.Error : Console.Out;
        w.WriteLine(entry.ToString());
    }
}

/// <summary>Keeps log lines in memory, for tests and diagnostics.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly ConcurrentQueue<LogEntry> _entries = new();

    public void Write(in LogEntry entry) => _entries.Enqueue(entry);

    public IReadOnlyList<LogEntry> Entries => _entries.ToArray();
    public IEnumerable<string> Messages(LogLevel atLeast = LogLevel.Debug) =>
        _entries.Where(e => e.Level >= atLeast).Select(e => e.Message);
    public bool Contains(string fragment, LogLevel atLeast = LogLevel.Debug) =>
        _entries.Any(e => e.Level >= atLeast && e.Message.Contains(fragment, StringComparison.Ordinal));
    public void Clear() => _entries.Clear();
}

/// <summary>Appends log lines to a file (for example in the persistent data folder).</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;
    private readonly object _gate = new();

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public void Write(in LogEntry entry) { lock (_gate) _writer.WriteLine(entry.ToString()); }
    public void Dispose() { lock (_gate) _writer.Dispose(); }
}
