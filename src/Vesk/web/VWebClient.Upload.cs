using System.Net.Http.Headers;

namespace Vesk;

/// <summary>Long polling and chunked binary uploads with progress and a bounded number of retries.</summary>
public static partial class VWebClient
{
    /// <summary>Chunk size of <see cref="BinaryUpload(string, string, byte[], Action{VUploadProgress}?, CancellationToken)"/>.</summary>
    public const int UploadChunkBytes = 1048576;

    /// <summary>The most retries an upload makes, whatever count it is given.</summary>
    public const int MaxUploadRetries = 10;

    private static HttpClient? s_uploader;

    /// <summary>Longest wait for one upload attempt.</summary>
    public static TimeSpan UploadTimeout { get; set; } = TimeSpan.FromMinutes(5);

    private static HttpClient Uploader
    {
        get { lock (Gate) return s_uploader ??= new HttpClient { Timeout = Timeout.InfiniteTimeSpan }; }
    }

    /// <summary>
    /// GETs <paramref name="url"/> on a client of its own without a time limit (only the token ends the wait) and
    /// answers the body. Errors, a status other than 2xx included, fail the task; the answer is not moved to the
    /// main thread.
    /// </summary>
    public static async Task<string> LongPollingAsync(string url, CancellationToken ct = default)
    {
        using var client = new HttpClient { Timeout = Timeout.InfiniteTimeSpan };
        using HttpResponseMessage response = await client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
        response.EnsureSuccessStatusCode();
        return await response.Content.ReadAsStringAsync(ct).ConfigureAwait(false);
    }

    /// <summary>
    /// One attempt: POSTs <paramref name="data"/> with the content type <paramref name="content_type"/> in chunks of
    /// <see cref="UploadChunkBytes"/>, reporting progress after each. True only for a 2xx answer; a transport error,
    /// a time-out or another status is logged and answers false.
    /// </summary>
    public static async Task<bool> BinaryUpload(string url, string content_type, byte[] data, Action<VUploadProgress>? fun_progress, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentNullException.ThrowIfNull(data);
        var content = new VChunkedUploadContent(data, UploadChunkBytes, fun_progress);
        content.Headers.ContentType = MediaTypeHeaderValue.Parse(content_type);

        VLogger.Write_NOTICE("BinaryUpload Try");
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(ct);
        limit.CancelAfter(UploadTimeout);
        try
        {
            using HttpResponseMessage response = await Uploader.PostAsync(url, content, limit.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                VLogger.Write_NOTICE("BinaryUpload Fail : " + url + " answered " + (int)response.StatusCode + " " + response.ReasonPhrase);
                return false;
            }
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            throw;
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException)
        {
            VLogger.Write_NOTICE("BinaryUpload Fail : " + e);
            return false;
        }
        VLogger.Write_NOTICE("BinaryUpload Complate");
        return true;
    }

    /// <summary>
    /// Uploads, then retries at once while an attempt fails, at most <paramref name="retry_count"/> times (bounded
    /// by <see cref="MaxUploadRetries"/>); the answer is that of the last attempt.
    /// </summary>
    public static async Task<bool> BinaryUpload(string url, string content_type, byte[] data, int retry_count, Action<VUploadProgress>? fun_progress, CancellationToken ct = default)
    {
        int retries = Math.Clamp(retry_count, 0, MaxUploadRetries);
        bool done = await BinaryUpload(url, content_type, data, fun_progress, ct).ConfigureAwait(false);
        for (int i = 0; !done && i < retries; i++)
            done = await BinaryUpload(url, content_type, data, fun_progress, ct).ConfigureAwait(false);
        return done;
    }
}
