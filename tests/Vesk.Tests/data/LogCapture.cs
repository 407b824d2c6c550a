using Vesk.Platform;

namespace Vesk.Tests.data;

/// <summary>Collects the engine log for the life of a test.</summary>
internal sealed class LogCapture : IDisposable
{
    public MemoryLogSink Sink { get; } = new();
    public LogCapture() => Log.AddSink(Sink);
    public void Dispose() => Log.RemoveSink(Sink);
    public bool Has(string fragment) => Sink.Contains(fragment);
}
