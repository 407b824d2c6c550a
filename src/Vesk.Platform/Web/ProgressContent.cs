/*
 * Sends a byte array already in memory under the headers of a source content, which is read only
 * in the constructor and can be disposed afterwards.
 */
using System.Net;

namespace Vesk.Platform;

/// <summary>Sends another content in chunks, counting the bytes written for upload progress.</summary>
internal sealed class ProgressContent : HttpContent
{
    private const int Chunk = 16 * 1024;
    private readonly byte[] _body;
    private readonly Action<long> _written;

    public ProgressContent(byte[] body, HttpContent source, Action<long> written)
    {
        _body = body;
        _written = written;
        foreach (var h in source.Headers) Headers.TryAddWithoutValidation(h.Key, h.Value);
        Headers.ContentLength = body.Length;
    }

    protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context, CancellationToken cancellationToken)
    {
        for (int at = 0; at < _body.Length; at += Chunk)
        {
            // The last chunk is shorter: 40000 bytes go out as 16384, 16384 and 7232. An empty
            // body writes and reports nothing.
            int n = Math.Min(Chunk, _body.Length - at);
            await stream.WriteAsync(_body.AsMemory(at, n), cancellationToken).ConfigureAwait(false);
            // Reports the running total, not the chunk size, once the stream has accepted the
            // chunk; may run on a pool thread.
            _written(at + n);
        }
    }

    protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context) =>
        SerializeToStreamAsync(stream, context, CancellationToken.None);

    protected override bool TryComputeLength(out long length)
    {
        length = _body.Length;
        return true;
    }
}
