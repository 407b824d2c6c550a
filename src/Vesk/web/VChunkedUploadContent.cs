using System.Net;

namespace Vesk;

/// <summary>A byte body written in chunks of a fixed size, reporting progress after each chunk.</summary>
internal sealed class VChunkedUploadContent(byte[] data, int chunkBytes, Action<VUploadProgress>? progress) : HttpContent
{
    protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context) =>
        SerializeToStreamAsync(stream, context, CancellationToken.None);

    protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context, CancellationToken cancellationToken)
    {
        for (int offset = 0; offset < data.Length; offset += chunkBytes)
        {
            int n = Math.Min(chunkBytes, data.Length - offset);
            await stream.WriteAsync(data.AsMemory(offset, n), cancellationToken).ConfigureAwait(false);
            Report(offset + n);
        }
    }

    private void Report(long sent)
    {
        if (progress is null) return;
        // A fault of the progress display must not break the upload.
        try { progress(new VUploadProgress(sent, data.Length)); }
        catch (Exception e) { VLogger.Write_ERROR("BinaryUpload progress handler failed: " + e); }
    }

    protected override bool TryComputeLength(out long length)
    {
        length = data.Length;
        return true;
    }
}
