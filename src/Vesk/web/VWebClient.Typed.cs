/*
 * Turns the base requests into calls that answer the body itself. A public method starts its
 * request and passes the running task to the reader for text, stream or bytes, which supplies the
 * value for a failed request and the way to read the content. Read joins the two: ReadBody awaits
 * the response and reads it off the main thread, then VHandBack.ToMainThread brings the outcome
 * back. A cancelled caller token is not turned into the failure value; it surfaces as an
 * OperationCanceledException.
 */
namespace Vesk;

/// <summary>
/// Typed reads: each sends its base request, reads the whole body as text, a stream or bytes, and continues on the
/// main thread, with a value or with the error alike. A failed request answers the empty text or null.
/// </summary>
public static partial class VWebClient
{
    public static Task<string> PostStringAsync(string url, HttpContent? content, CancellationToken ct = default) => ReadString(PostAsync(url, content, ct));
    public static Task<Stream?> PostStreamAsync(string url, HttpContent? content, CancellationToken ct = default) => ReadStream(PostAsync(url, content, ct));
    public static Task<byte[]?> PostBinaryAsync(string url, HttpContent? content, CancellationToken ct = default) => ReadBytes(PostAsync(url, content, ct));

    public static Task<string> GetStringAsync(string url, CancellationToken ct = default) => ReadString(GetAsync(url, ct));
    public static Task<Stream?> GetStreamAsync(string url, CancellationToken ct = default) => ReadStream(GetAsync(url, ct));
    public static Task<byte[]?> GetByteArrayAsync(string url, CancellationToken ct = default) => ReadBytes(GetAsync(url, ct));

    public static Task<string> PutStringAsync(string url, HttpContent? content, CancellationToken ct = default) => ReadString(PutAsync(url, content, ct));
    public static Task<Stream?> PutStreamAsync(string url, HttpContent? content, CancellationToken ct = default) => ReadStream(PutAsync(url, content, ct));
    public static Task<byte[]?> PutByteArrayAsync(string url, HttpContent? content, CancellationToken ct = default) => ReadBytes(PutAsync(url, content, ct));

    public static Task<string> DeleteStringAsync(string url, CancellationToken ct = default) => ReadString(DeleteAsync(url, ct));
    public static Task<Stream?> DeleteStreamAsync(string url, CancellationToken ct = default) => ReadStream(DeleteAsync(url, ct));
    public static Task<byte[]?> DeleteByteArrayAsync(string url, CancellationToken ct = default) => ReadBytes(DeleteAsync(url, ct));

    public static Task<string> PatchStringAsync(string url, HttpContent? content, CancellationToken ct = default) => ReadString(PatchAsync(url, content, ct));
    public static Task<Stream?> PatchStreamAsync(string url, HttpContent? content, CancellationToken ct = default) => ReadStream(PatchAsync(url, content, ct));
    public static Task<byte[]?> PatchByteArrayAsync(string url, HttpContent? content, CancellationToken ct = default) => ReadBytes(PatchAsync(url, content, ct));

    /// <summary>
    /// A 2xx answer with an empty body also gives the empty text, so callers cannot tell it from a
    /// failed request here; the byte and stream reads can, since they answer null only on failure.
    /// </summary>
    private static Task<string> ReadString(Task<HttpResponseMessage?> send) =>
        Read(send, "", (c, t) => c.ReadAsStringAsync(t));

    private static Task<byte[]?> ReadBytes(Task<HttpResponseMessage?> send) =>
        Read<byte[]?>(send, null, async (c, t) => await c.ReadAsByteArrayAsync(t).ConfigureAwait(false));

    private static Task<Stream?> ReadStream(Task<HttpResponseMessage?> send) =>
        Read<Stream?>(send, null, async (c, t) =>
        {
            // ReadBody disposes the response as soon as this returns, which would close its
            // content stream, so the caller gets an independent copy in memory.
            var copy = new MemoryStream();
            await c.CopyToAsync(copy, t).ConfigureAwait(false);
            // Copying leaves the position at the end; without the rewind the caller would read
            // zero bytes.
            copy.Position = 0;
            return copy;
        });

    private static Task<T> Read<T>(Task<HttpResponseMessage?> send, T none, Func<HttpContent, CancellationToken, Task<T>> read) =>
        VHandBack.ToMainThread(ReadBody(send, none, read));

    /// <summary>
    /// Owns the response: it is disposed once the body has been read or the read has failed. A
    /// using on null does nothing, so the failed request needs no separate path.
    /// </summary>
    private static async Task<T> ReadBody<T>(Task<HttpResponseMessage?> send, T none, Func<HttpContent, CancellationToken, Task<T>> read)
    {
        using HttpResponseMessage? response = await send.ConfigureAwait(false);
        // The base request completes only after the whole body is buffered, within its time limit
        // and the caller's token, so this read takes from memory and needs no token.
        return response is null ? none : await read(response.Content, CancellationToken.None).ConfigureAwait(false);
    }
}
