using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Vesk.Platform.Tests.Web;

/// <summary>
/// A Kestrel server on a free loopback port with the endpoints the web request tests talk to. Starting and
/// stopping run on the thread pool: the test thread's synchronization context is the engine's main-thread
/// queue, which only runs while frames run, so nothing may wait on it there.
/// </summary>
public sealed class LocalWebServer : IDisposable
{
    private readonly WebApplication _app;

    public string BaseUrl { get; }

    /// <summary>Form bodies as they arrived, raw.</summary>
    public List<string> FormBodies { get; } = [];

    public LocalWebServer()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(k => k.Listen(IPAddress.Loopback, 0));
        _app = builder.Build();
        Map(_app);
        Task.Run(() => _app.StartAsync()).GetAwaiter().GetResult();
        BaseUrl = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/');
    }

    private void Map(WebApplication app)
    {
        app.MapGet("/text", () => Results.Text("안녕 hello", "text/plain; charset=utf-8"));
        app.MapGet("/status/{code:int}", (int code) => Results.Text("{\"status\":" + code + ",\"error\":\"boom\"}", "application/json", statusCode: code));
        app.MapGet("/bom-json", () => Results.Bytes([0xEF, 0xBB, 0xBF, .. "{\"code\":1,\"error\":\"없음\"}"u8.ToArray()], "application/json"));
        app.MapGet("/bad-utf8", () => Results.Bytes([0x61, 0xFF, 0xFE, 0x62], "text/plain"));
        app.MapGet("/bytes", () => Results.Bytes([0x00, 0xFF, 0x10], "application/octet-stream"));
        app.MapGet("/big", () => Results.Bytes(Enumerable.Range(0, 300_000).Select(i => (byte)i).ToArray(), "application/octet-stream"));
        app.MapGet("/echo-header", (HttpRequest r) => Results.Text(r.Headers["X-Test"].ToString()));
        app.MapPost("/form", async (HttpRequest r) =>
        {
            string raw = await new StreamReader(r.Body, Encoding.UTF8).ReadToEndAsync();
            lock (FormBodies) FormBodies.Add(raw);
            var fields = Microsoft.AspNetCore.WebUtilities.QueryHelpers.ParseQuery("?" + raw)
                .ToDictionary(kv => kv.Key, kv => kv.Value.ToString());
            string user = fields.GetValueOrDefault("loginId", "");
            return Results.Json(new Dictionary<string, object>
            {
                ["code"] = 1, ["error"] = "", ["data"] = new Dictionary<string, object> { ["uuid"] = "uuid-" + user, ["echo"] = fields },
                ["contentType"] = r.ContentType ?? "",
            });
        });
        app.MapPut("/put", async (HttpRequest r) =>
        {
            var ms = new MemoryStream();
            await r.Body.CopyToAsync(ms);
            return Results.Json(new { length = ms.Length, contentType = r.ContentType ?? "", text = Encoding.UTF8.GetString(ms.ToArray()) });
        });
        app.MapPost("/multipart", async (HttpRequest r) =>
        {
            IFormCollection form = await r.ReadFormAsync();
            var files = new List<object>();
            foreach (IFormFile f in form.Files)
            {
                var ms = new MemoryStream();
                await f.CopyToAsync(ms);
                files.Add(new { name = f.Name, fileName = f.FileName, type = f.ContentType, length = ms.Length, first = ms.ToArray().FirstOrDefault() });
            }
            return Results.Json(new { fields = form.ToDictionary(kv => kv.Key, kv => kv.Value.ToString()), files, boundary = r.ContentType });
        });
    }

    public void Dispose() => Task.Run(() => _app.DisposeAsync().AsTask()).GetAwaiter().GetResult();
}

/// <summary>
/// A raw TCP server for faults Kestrel will not produce: it answers every connection with fixed bytes, or
/// accepts and never answers.
/// </summary>
public sealed class RawTcpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly List<TcpClient> _held = [];
    private readonly byte[]? _reply;
    private readonly bool _thenStall;

    /// <param name="thenStall">After the reply, keep the connection open and send nothing more.</param>
    public RawTcpServer(byte[]? reply, bool thenStall = false)
    {
        _reply = reply;
        _thenStall = thenStall;
        _listener.Start();
        // On the thread pool: the test thread's context would hold the loop's continuations until frames run,
        // and the test runner waits for every continuation posted there before it moves on.
        _ = Task.Run(AcceptLoop);
    }

    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

    private async Task AcceptLoop()
    {
        while (true)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync().ConfigureAwait(false); }
            catch { return; }
            lock (_held) _held.Add(client);
            if (_reply is null) continue; // silent: hold the connection open, answer nothing
            try
            {
                NetworkStream s = client.GetStream();
                var buf = new byte[8192];
                _ = await s.ReadAsync(buf).ConfigureAwait(false); // the request head; its content does not matter here
                await s.WriteAsync(_reply).ConfigureAwait(false);
                if (!_thenStall) client.Client.Shutdown(SocketShutdown.Send);
            }
            catch { /* the client went away */ }
        }
    }

    /// <summary>A loopback address where nothing listens (connections are refused).</summary>
    public static string RefusingUrl()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}";
    }

    public void Dispose()
    {
        _listener.Stop();
        lock (_held) foreach (TcpClient c in _held) c.Dispose();
    }
}
