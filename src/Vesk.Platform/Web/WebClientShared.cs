using System.Net;

namespace Vesk.Platform;

/// <summary>The one HTTP client every web request of the process goes through (pooled connections).</summary>
internal static class WebClientShared
{
    private static readonly Lazy<HttpClient> Lazy = new(Create);

    public static HttpClient Client => Lazy.Value;

    private static HttpClient Create()
    {
        var handler = new SocketsHttpHandler
        {
            // Pooled connections are renewed now and then so a changed DNS entry is picked up.
            PooledConnectionLifetime = TimeSpan.FromMinutes(10),
            AutomaticDecompression = DecompressionMethods.All,
            AllowAutoRedirect = true,
        };
        // Each request has its own time-out (WebRequest.timeoutSeconds); the client's own is off.
        var client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.ParseAdd("Vesk.Platform/1.0");
        return client;
    }
}
