using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;

namespace Vesk.Tests.Support;

/// <summary>One request as the test server saw it.</summary>
public sealed record SeenRequest(string Method, string PathAndQuery, IHeaderDictionary Headers, byte[] Body);

/// <summary>
/// A real HTTP server on a free loopback port, answering through a handler the test gives; it records every
/// request it received (with its whole body) in order.
/// </summary>
public sealed class LocalServer : IAsyncDisposable, IDisposable
{
    private readonly WebApplication _app;
    private readonly ConcurrentQueue<SeenRequest> _seen = new();

    public LocalServer(Func<HttpContext, SeenRequest, Task> handle)
    {
        WebApplicationBuilder builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore().ConfigureKestrel(k =>
        {
            k.Listen(IPAddress.Loopback, 0);
            k.Limits.MaxRequestBodySize = 64 * 1024 * 1024;
        });
        _app = builder.Build();
        _app.Run(async ctx =>
        {
            using var body = new MemoryStream();
            await ctx.Request.Body.CopyToAsync(body);
            // Kestrel reuses the header collection after the request: keep a copy.
            var headers = new HeaderDictionary(ctx.Request.Headers.ToDictionary(h => h.Key, h => h.Value, StringComparer.OrdinalIgnoreCase));
            var seen = new SeenRequest(ctx.Request.Method, ctx.Request.Path + ctx.Request.QueryString, headers, body.ToArray());
            _seen.Enqueue(seen);
            await handle(ctx, seen);
        });
        Task.Run(() => _app.StartAsync()).GetAwaiter().GetResult();
        string address = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        Port = new Uri(address).Port;
    }

    /// <summary>A server answering every request with the status and text.</summary>
    public static LocalServer Answering(int status, string text = "") =>
        new((ctx, _) => { ctx.Response.StatusCode = status; return ctx.Response.WriteAsync(text); });

    public int Port { get; }
    public string Url(string path = "/") => $"http://127.0.0.1:{Port}{path}";
    public IReadOnlyList<SeenRequest> Seen => [.. _seen];

    /// <summary>A loopback port nothing listens on (connections to it are refused).</summary>
    public static int RefusingPort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public async ValueTask DisposeAsync()
    {
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        try { await _app.StopAsync(cts.Token); } catch (OperationCanceledException) { }
        await _app.DisposeAsync();
    }

    public void Dispose() => Task.Run(async () => await DisposeAsync()).GetAwaiter().GetResult();
}
