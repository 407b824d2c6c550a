namespace Vesk;

/// <summary>
/// Bounds of <see cref="VWebListener"/>: the listener reads untrusted input, so every resource a client can make
/// it spend is capped. Changes take effect at the next <see cref="VWebListener.StartHttpListener"/>.
/// </summary>
public sealed class VWebListenerLimits
{
    /// <summary>Largest request body accepted; a larger one is answered with 413.</summary>
    public long MaxRequestBodyBytes { get; set; } = 1024 * 1024;

    /// <summary>Most header lines in one request; more are answered with 431.</summary>
    public int MaxRequestHeaderCount { get; set; } = 50;

    /// <summary>Largest total size of a request's headers; larger ones are answered with 431.</summary>
    public int MaxRequestHeadersTotalBytes { get; set; } = 32 * 1024;

    /// <summary>A client that has not sent its whole header block by then is cut off.</summary>
    public TimeSpan RequestHeadersTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>An idle kept-alive connection is closed after this.</summary>
    public TimeSpan KeepAliveTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Most open connections; further ones are refused until one closes.</summary>
    public long MaxConcurrentConnections { get; set; } = 512;

    /// <summary>Most requests handled at once; further requests wait for a free handler.</summary>
    public int MaxConcurrentHandlers { get; set; } = 16;

    /// <summary>How long <see cref="VWebListener.StopHttpListener"/> lets running requests finish.</summary>
    public TimeSpan ShutdownTimeout { get; set; } = TimeSpan.FromSeconds(5);
}
