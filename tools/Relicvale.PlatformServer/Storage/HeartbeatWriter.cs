using System.Threading.Channels;
using Microsoft.Extensions.Logging;

namespace Relicvale.PlatformServer.Storage;

/// <summary>
/// Gathers heartbeats that arrive together and stores them in one transaction, so a burst of reports costs
/// one commit instead of one each. A request's reply waits until its own heartbeat is stored. A database
/// server commits several transactions at once, so it gets several writers; SQLite has one writer anyway.
/// </summary>
public sealed class HeartbeatWriter : IAsyncDisposable
{
    private const int MaxBatch = 512;

    private readonly IPlatformStore _store;
    private readonly ILogger _log;
    private readonly Channel<Pending> _queue = Channel.CreateBounded<Pending>(
        new BoundedChannelOptions(16 * MaxBatch) { FullMode = BoundedChannelFullMode.Wait });
    private readonly Task[] _loops;

    private sealed record Pending(HeartbeatRecord Beat, TaskCompletionSource<bool> Done);

    public HeartbeatWriter(IPlatformStore store, ILogger log, int writers = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(writers, 1);
        _store = store;
        _log = log;
        _loops = [.. Enumerable.Range(0, writers).Select(_ => Task.Run(RunAsync))];
    }

    /// <summary>True when stored; false when the session was not live or not that user's.</summary>
    public async Task<bool> AppendAsync(HeartbeatRecord beat, CancellationToken ct)
    {
        var pending = new Pending(beat, new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously));
        await _queue.Writer.WriteAsync(pending, ct);
        return await pending.Done.Task.WaitAsync(ct);
    }

    private async Task RunAsync()
    {
        var batch = new List<Pending>(MaxBatch);
        while (await _queue.Reader.WaitToReadAsync())
        {
            batch.Clear();
            while (batch.Count < MaxBatch && _queue.Reader.TryRead(out var item)) batch.Add(item);
            try
            {
                var stored = await _store.AppendHeartbeatsAsync(batch.Select(p => p.Beat).ToArray());
                for (var i = 0; i < batch.Count; i++) batch[i].Done.TrySetResult(stored[i]);
            }
            catch (Exception e)
            {
                _log.LogError(e, "storing {Count} heartbeats failed", batch.Count);
                foreach (var p in batch) p.Done.TrySetException(e);
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await Task.WhenAll(_loops);
    }
}
