using System.Net.Http.Headers;

namespace Vesk;

/// <summary>
/// The framework's asynchronous HTTP client for REST-style services. One shared client sends the ordinary
/// requests; a base request answers its response when the status is 2xx and otherwise logs, answers null and
/// does not send again. Every request is bounded by <see cref="RequestTimeout"/> and by the caller's token
/// (a cancelled token raises <see cref="OperationCanceledException"/>). The typed reads (in the other parts of
/// this class) read the whole body and continue on the main thread.
/// </summary>
public static partial class VWebClient
{
    /// <summary>The content type header; it is carried by each body, never by the request.</summary>
    public const string CONTENT_TYPE = "Content-Type";

    private static readonly object Gate = new();
    private static HttpClient? s_client;

    /// <summary>Longest wait for one ordinary request, from sending to the last byte of the answer.</summary>
    public static TimeSpan RequestTimeout { get; set; } = TimeSpan.FromSeconds(30);

    internal static HttpClient Shared
    {
        get { lock (Gate) return s_client ??= CreateClient(); }
    }

    private static HttpClient CreateClient()
    {
        // Pooled connections are renewed every ten minutes, so a changed DNS entry is picked up.
        var handler = new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(10) };
        var client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
        return client;
    }

    public static Task<HttpResponseMessage?> PostAsync(string url, HttpContent? content, CancellationToken ct = default) =>
        SendAsync(HttpMethod.Post, url, content, "PostAsync", ct);

    public static Task<HttpResponseMessage?> GetAsync(string url, CancellationToken ct = default) =>
        SendAsync(HttpMethod.Get, url, null, "GetAsync", ct);

    public static Task<HttpResponseMessage?> PutAsync(string url, HttpContent? content, CancellationToken ct = default) =>
        SendAsync(HttpMethod.Put, url, content, "PutAsync", ct);

    public static Task<HttpResponseMessage?> DeleteAsync(string url, CancellationToken ct = default) =>
        SendAsync(HttpMethod.Delete, url, null, "DeleteAsync", ct);

    public static Task<HttpResponseMessage?> PatchAsync(string url, HttpContent? content, CancellationToken ct = default) =>
        SendAsync(HttpMethod.Patch, url, content, "PatchAsync", ct);

    private static async Task<HttpResponseMessage?> SendAsync(HttpMethod method, string url, HttpContent? content, string name, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(url);
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(ct);
        limit.CancelAfter(RequestTimeout);
        try
        {
            var request = new HttpRequestMessage(method, url) { Content = content };
            HttpResponseMessage response = await Shared.SendAsync(request, HttpCompletionOption.ResponseContentRead, limit.Token).ConfigureAwait(false);
            if (response.IsSuccessStatusCode) return response;
            VLogger.Write_NOTICE(name + " : " + url + " answered " + (int)response.StatusCode + " " + response.ReasonPhrase);
            response.Dispose();
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            throw;
        }
        catch (OperationCanceledException) when (limit.IsCancellationRequested)
        {
            VLogger.Write_NOTICE(name + " : " + url + " gave no answer within " + RequestTimeout.TotalSeconds + " s");
        }
        catch (Exception e)
        {
            VLogger.Write_NOTICE(e.ToString());
        }
        VLogger.Write_NOTICE(name + " : Retry..?");
        return null;
    }

    /// <summary>Removes every value of the header <paramref name="name"/>, then adds <paramref name="value"/>.</summary>
    public static void SetDefaultHeader(string name, string value) => SetDefaultHeader(name, [value]);

    public static void SetDefaultHeader(string name, IEnumerable<string> values)
    {
        CheckHeaderName(name);
        string[] list = [.. values];
        Shared.DefaultRequestHeaders.Remove(name);
        Shared.DefaultRequestHeaders.Add(name, list);
    }

    public static void AddDefaultHeader(string name, string value) => AddDefaultHeader(name, [value]);

    public static void AddDefaultHeader(string name, IEnumerable<string> values)
    {
        CheckHeaderName(name);
        Shared.DefaultRequestHeaders.Add(name, values);
    }

    /// <summary>Removes every value of the header <paramref name="name"/>; <paramref name="value"/> is not used.</summary>
    public static void RemoveDefaultHeader(string name, string? value = null) => Shared.DefaultRequestHeaders.Remove(name);

    private static void CheckHeaderName(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (name.StartsWith("Content-", StringComparison.OrdinalIgnoreCase))
            throw new ArgumentException($"\"{name}\" describes a body: set it on the content, not as a default request header.", nameof(name));
    }

    /// <summary>Drops the shared clients and restores the default time-outs (tests).</summary>
    internal static void ResetForTests()
    {
        lock (Gate)
        {
            s_client?.Dispose();
            s_client = null;
            s_uploader?.Dispose();
            s_uploader = null;
        }
        RequestTimeout = TimeSpan.FromSeconds(30);
        UploadTimeout = TimeSpan.FromMinutes(5);
    }
}
