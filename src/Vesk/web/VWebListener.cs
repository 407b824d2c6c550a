using System.Net;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Extensions.DependencyInjection;

namespace Vesk;

/// <summary>
/// The framework's minimal embedded HTTP server: one port, loopback unless <see cref="Host"/> says otherwise.
/// GET (and HEAD) requests go to <see cref="ReadDataGet"/>, POST requests to <see cref="ReadDataPost"/>; each
/// answers a status code, and the listener answers that code with its name ("OK") as a UTF-8 text body.
/// Handlers run on worker threads, at most <see cref="VWebListenerLimits.MaxConcurrentHandlers"/> at a time.
/// Malformed, oversized and slow requests are answered (400, 413, 431) or cut off by the server; a handler that
/// throws gets 500 and the listener goes on serving.
/// </summary>
public class VWebListener : IDisposable
{
    /// <summary>Names a handler for documentation; the listener does not read it.</summary>
    [AttributeUsage(AttributeTargets.Method | AttributeTargets.Class, AllowMultiple = true)]
    public sealed class Document(string name) : Attribute
    {
        public string Name { get; } = name;
    }

    private WebApplication? _http_listener;
    private SemaphoreSlim? _handlers;

    /// <summary>The address to bind: an IP address, "localhost", or "*" for every address.</summary>
    public string Host { get; set; } = "127.0.0.1";

    /// <summary>Only paths under this one are served; others are answered with 404. "/" serves every path.</summary>
    public string BasePath { get; set; } = "/";

    public VWebListenerLimits Limits { get; } = new();

    /// <summary>The port actually bound (useful after starting on port 0).</summary>
    public int Port { get; private set; }

    public bool IsListening => _http_listener is not null;

    /// <summary>Starts listening on <paramref name="port"/> (0 picks a free one); false when it cannot bind.</summary>
    public bool StartHttpListener(int port)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(port);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(port, IPEndPoint.MaxPort);
        if (_http_listener is not null) throw new InvalidOperationException("The listener is already listening; stop it first.");
        IPAddress address = ParseHost(Host);

        WebApplicationBuilder builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore().ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Listen(address, port);
            k.Limits.MaxRequestBodySize = Limits.MaxRequestBodyBytes;
            k.Limits.MaxRequestHeaderCount = Limits.MaxRequestHeaderCount;
            k.Limits.MaxRequestHeadersTotalSize = Limits.MaxRequestHeadersTotalBytes;
            k.Limits.RequestHeadersTimeout = Limits.RequestHeadersTimeout;
            k.Limits.KeepAliveTimeout = Limits.KeepAliveTimeout;
            k.Limits.MaxConcurrentConnections = Limits.MaxConcurrentConnections;
        });
        WebApplication app = builder.Build();
        app.Run(HandleAsync);
        _handlers = new SemaphoreSlim(Math.Max(1, Limits.MaxConcurrentHandlers));

        try
        {
            // Off the caller's context: the main thread's context only runs once per frame.
            Task.Run(() => app.StartAsync()).GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is IOException or System.Net.Sockets.SocketException)
        {
            // In use (an IOException), or an address this machine does not have, or a port it may not open.
            VLogger.Write_NOTICE("Server Start Fail.");
            VLogger.Write_NOTICE("Please check administrator rights or port numbers.");
            VLogger.Write_NOTICE(e.ToString());
            Task.Run(async () => await app.DisposeAsync()).GetAwaiter().GetResult();
            return false;
        }

        _http_listener = app;
        Port = BoundPort(app) ?? port;
        return true;
    }

    /// <summary>Stops accepting, lets running requests finish (bounded by the shut-down time-out) and frees the port.</summary>
    public void StopHttpListener()
    {
        WebApplication? app = Interlocked.Exchange(ref _http_listener, null);
        if (app is null) return;
        Task.Run(async () =>
        {
            using var cts = new CancellationTokenSource(Limits.ShutdownTimeout);
            try { await app.StopAsync(cts.Token); }
            finally { await app.DisposeAsync(); }
        }).GetAwaiter().GetResult();
    }

    /// <summary>Handles a GET or HEAD request and answers its status code.</summary>
    public virtual int ReadDataGet(HttpContext ctx) => StatusCodes.Status200OK;

    /// <summary>Handles a POST request and answers its status code.</summary>
    public virtual Task<int> ReadDataPost(HttpContext ctx) => Task.Run(() => StatusCodes.Status200OK);

    private async Task HandleAsync(HttpContext ctx)
    {
        if (!IsUnderBasePath(ctx.Request.Path)) { await AnswerAsync(ctx, StatusCodes.Status404NotFound); return; }
        SemaphoreSlim slots = _handlers!;
        bool entered = false;
        try
        {
            await slots.WaitAsync(ctx.RequestAborted);
            entered = true;
            string method = ctx.Request.Method;
            int status;
            if (HttpMethods.IsPost(method)) status = await ReadDataPost(ctx);
            else if (HttpMethods.IsGet(method) || HttpMethods.IsHead(method)) status = ReadDataGet(ctx);
            else
            {
                ctx.Response.Headers.Allow = "GET, HEAD, POST";
                status = StatusCodes.Status405MethodNotAllowed;
            }
            if (status is < 100 or > 599)
            {
                VLogger.Write_ERROR("VWebListener - a handler answered the invalid status " + status + " for " + ctx.Request.Path);
                status = StatusCodes.Status500InternalServerError;
            }
            await AnswerAsync(ctx, status);
        }
        catch (BadHttpRequestException e)
        {
            // The server's own refusal while a handler read the request (a body over the limit, a broken chunk).
            await TryAnswerAsync(ctx, e.StatusCode);
        }
        catch (OperationCanceledException) when (ctx.RequestAborted.IsCancellationRequested)
        {
            // The client went away; nothing to answer.
        }
        catch (Exception e)
        {
            VLogger.Write_ERROR("VWebListener - " + ctx.Request.Method + " " + ctx.Request.Path + " failed: " + e);
            await TryAnswerAsync(ctx, StatusCodes.Status500InternalServerError);
        }
        finally
        {
            if (entered) slots.Release();
        }
    }

    private static async Task TryAnswerAsync(HttpContext ctx, int status)
    {
        if (ctx.Response.HasStarted) { ctx.Abort(); return; }
        try { await AnswerAsync(ctx, status); }
        catch (Exception) { ctx.Abort(); }
    }

    /// <summary>The status with its name as the body; a handler that already wrote its own answer keeps it.</summary>
    private static async Task AnswerAsync(HttpContext ctx, int status)
    {
        HttpResponse response = ctx.Response;
        if (response.HasStarted) return;
        response.StatusCode = status;
        if (status is < 200 or StatusCodes.Status204NoContent or StatusCodes.Status304NotModified) return;
        string name = ReasonPhrases.GetReasonPhrase(status);
        byte[] body = Encoding.UTF8.GetBytes(name.Length > 0 ? name : status.ToString(System.Globalization.CultureInfo.InvariantCulture));
        response.ContentType = "text/plain; charset=utf-8";
        response.ContentLength = body.Length;
        if (!HttpMethods.IsHead(ctx.Request.Method)) await response.Body.WriteAsync(body, ctx.RequestAborted);
    }

    private bool IsUnderBasePath(PathString path)
    {
        string basePath = "/" + BasePath.Trim('/');
        return basePath == "/" || path.StartsWithSegments(basePath, StringComparison.Ordinal);
    }

    private static IPAddress ParseHost(string host) => host switch
    {
        "localhost" => IPAddress.Loopback,
        "*" or "+" => IPAddress.Any,
        _ => IPAddress.TryParse(host, out IPAddress? a) ? a
            : throw new ArgumentException($"VWebListener.Host \"{host}\" is not an IP address, \"localhost\" or \"*\".", nameof(host)),
    };

    private static int? BoundPort(WebApplication app)
    {
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
        string? first = addresses?.FirstOrDefault();
        return first is not null && Uri.TryCreate(first, UriKind.Absolute, out Uri? uri) ? uri.Port : null;
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (disposing) StopHttpListener();
    }
}
