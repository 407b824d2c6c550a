using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Relicvale.PlatformServer.Accounts;
using Relicvale.PlatformServer.Api;
using Relicvale.PlatformServer.Storage;

namespace Relicvale.PlatformServer.Hosting;

/// <summary>
/// A running platform server: the game API on Kestrel over one store. Start it with
/// <see cref="StartAsync"/> (tests, the desktop executable, the serve command); dispose it to stop.
/// </summary>
public sealed class PlatformServerHost : IAsyncDisposable, IDisposable
{
    private const int PostgresHeartbeatWriters = 4;

    private readonly WebApplication _app;
    private readonly HeartbeatWriter _heartbeats;
    private int _stopped;

    private PlatformServerHost(WebApplication app, IPlatformStore store, HeartbeatWriter heartbeats, PlatformServerOptions options,
        string baseUrl)
    {
        _app = app;
        Store = store;
        _heartbeats = heartbeats;
        Options = options;
        BaseUrl = baseUrl;
    }

    /// <summary>The bound base URL without a trailing slash, e.g. "http://127.0.0.1:50123"; requests go to BaseUrl + "/api/".</summary>
    public string BaseUrl { get; }
    public PlatformServerOptions Options { get; }
    public PlatformFaults Faults => Options.Faults;
    public IPlatformStore Store { get; }

    public static PlatformServerHost Start(PlatformServerOptions options) => StartAsync(options).GetAwaiter().GetResult();

    public static async Task<PlatformServerHost> StartAsync(PlatformServerOptions options, CancellationToken ct = default)
    {
        options.Validate();
        var store = PlatformStores.Open(options.Database);
        try
        {
            await store.MigrateAsync(ct);
            return await BuildAndStartAsync(store, options, ct);
        }
        catch
        {
            await store.DisposeAsync();
            throw;
        }
    }

    /// <summary>
    /// Puts the guest account and the configured shut-down spans into the store. What an operator changed with the
    /// operator commands is kept, and the log says where it differs from the settings file.
    /// </summary>
    private static async Task PrepareAccountsAsync(IPlatformStore store, PlatformServerOptions options, ILogger log, CancellationToken ct)
    {
        var guestId = options.GuestLoginId;
        var existing = await store.FindAccountAsync(guestId, ct);
        if (existing is { IsGuest: false })
            throw new InvalidOperationException($"the guest login id '{guestId}' already belongs to a pupil");
        // Hash only when the stored guest password differs, so a start does not cost a fresh hash each time; a
        // blocked guest goes to the store too, which reopens it only when a change of guest id had closed it.
        if (existing is null || existing.Blocked || !PasswordHasher.Verify(options.GuestPassword, existing.PasswordHash))
        {
            await store.EnsureGuestAsync(guestId, PasswordHasher.Hash(options.GuestPassword, options.PasswordIterations), ct);
            existing = await store.FindAccountAsync(guestId, ct);
        }
        if (existing is { Blocked: true })
            log.LogWarning("the guest account {GuestId} is blocked, so guest logins are refused (an operator's block stays " +
                           "over restarts); 'block --id {GuestId} --unblock' allows them again", guestId, guestId);

        foreach (var (school, span) in options.ShutdownSpans)
        {
            var seed = await store.SeedShutdownAsync(school, span, ct);
            switch (seed.Outcome)
            {
                case SpanSeedOutcome.Added:
                    log.LogInformation("shut-down span of {School} set from the settings file: {Span}", school, span);
                    break;
                case SpanSeedOutcome.KeptStored:
                    log.LogWarning("shut-down span of {School}: the database's {Stored} (set with set-shutdown) is kept; " +
                                   "the settings file's {Span} is not applied", school, seed.Span, span);
                    break;
                case SpanSeedOutcome.ClearedByOperator:
                    log.LogInformation("shut-down span of {School}: cleared with set-shutdown --clear, so the settings " +
                                       "file's {Span} is not applied (set-shutdown sets a span again)", school, span);
                    break;
                case SpanSeedOutcome.ReplacedDamaged:
                    log.LogWarning("{Problem}; replaced with the settings file's {Span}", seed.Problem, span);
                    break;
            }
        }
    }

    private static async Task<PlatformServerHost> BuildAndStartAsync(IPlatformStore store, PlatformServerOptions options, CancellationToken ct)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        builder.Logging.SetMinimumLevel(options.MinimumLogLevel);
        // Kestrel's own request lines are noise at information level; the API logs what matters.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        if (options.LoggerProvider is { } provider) builder.Logging.AddProvider(provider);
        else builder.Logging.AddSimpleConsole(o => o.SingleLine = true);

        var certificate = LoadCertificate(options);
        builder.WebHost.UseKestrelHttpsConfiguration();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = options.MaxBodyBytes;
            Listen(kestrel, options.ListenUrl, certificate);
        });
        builder.Services.AddRoutingCore();
        // The host's console lifetime answers stop signals; a signal during the start would even cancel it.
        if (!options.StopOnProcessSignals) builder.Services.AddSingleton<IHostLifetime, OwnerStoppedLifetime>();

        var app = builder.Build();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Relicvale.PlatformServer");
        try
        {
            await PrepareAccountsAsync(store, options, log, ct);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
        var heartbeats = new HeartbeatWriter(store, log, PlatformStores.IsPostgres(options.Database) ? PostgresHeartbeatWriters : 1);
        var reportLimit = new ReportRateLimiter(options.ReportBurst, options.ReportsPerMinute, options.Clock, log);
        var api = new GameApi(store, heartbeats, new LoginService(store, options, log), reportLimit, options, log);

        if (options.TrustedProxies.Count > 0) app.UseForwardedHeaders(ForwardedFor(options.TrustedProxies));
        app.UseMiddleware<ErrorMiddleware>(options.Clock, log);
        app.UseMiddleware<FaultMiddleware>(options.Faults, options.Clock);
        app.UseRouting();
        api.Map(app);

        try
        {
            await app.StartAsync(ct);
        }
        catch
        {
            await heartbeats.DisposeAsync();
            await app.DisposeAsync();
            throw;
        }
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!
            .Addresses.First().TrimEnd('/');
        log.LogInformation("platform server listening on {Address} ({Store})", address,
            PlatformStores.IsPostgres(options.Database) ? "PostgreSQL" : "SQLite " + options.Database);
        if (options.Faults.AnyActive) log.LogWarning("fault switches are on");
        return new PlatformServerHost(app, store, heartbeats, options, address);
    }

    /// <summary>Takes the client from X-Forwarded-For only when the connection comes from a listed proxy.</summary>
    private static ForwardedHeadersOptions ForwardedFor(IEnumerable<string> proxies)
    {
        var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor, ForwardLimit = 1 };
        // The defaults trust loopback; only the operator's list counts.
        forwarded.KnownIPNetworks.Clear();
        forwarded.KnownProxies.Clear();
        foreach (var proxy in proxies) forwarded.KnownProxies.Add(IPAddress.Parse(proxy));
        return forwarded;
    }

    private static X509Certificate2? LoadCertificate(PlatformServerOptions options)
    {
        if (string.IsNullOrEmpty(options.CertificatePath)) return null;
        try { return X509CertificateLoader.LoadPkcs12FromFile(options.CertificatePath, options.CertificatePassword); }
        catch (CryptographicException e)
        {
            // The loader's message never carries the password; a wrong one and a damaged file read alike.
            throw new ArgumentException(
                $"certificate '{options.CertificatePath}' cannot be loaded (a PKCS#12 file and its password are needed): {e.Message}", e);
        }
    }

    /// <summary>Binds the listen URL; "localhost" is taken as 127.0.0.1 so that port 0 (a free port) works.</summary>
    private static void Listen(KestrelServerOptions kestrel, string listenUrl, X509Certificate2? certificate)
    {
        if (!Uri.TryCreate(listenUrl.Replace("://*", "://0.0.0.0").Replace("://+", "://0.0.0.0"), UriKind.Absolute, out var url)
            || url.Scheme is not ("http" or "https"))
            throw new ArgumentException($"listen URL '{listenUrl}' is not an http:// or https:// address");
        var https = url.Scheme == "https" || certificate is not null;
        if (https && certificate is null)
            throw new ArgumentException($"listen URL '{listenUrl}' is https, but no certificate is configured");
        var address = url.Host == "localhost" ? IPAddress.Loopback
            : IPAddress.TryParse(url.Host.Trim('[', ']'), out var ip) ? ip
            : throw new ArgumentException($"listen URL '{listenUrl}': host must be localhost or an IP address");
        kestrel.Listen(address, url.Port, endpoint =>
        {
            if (https) endpoint.UseHttps(certificate!);
        });
    }

    /// <summary>Completes when the server stops (Ctrl+C in the serve command, or <see cref="StopAsync"/>).</summary>
    public Task WaitForShutdownAsync(CancellationToken ct = default) => _app.WaitForShutdownAsync(ct);

    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref _stopped, 1) == 1) return;
        await _app.StopAsync();
        await _heartbeats.DisposeAsync();
        await _app.DisposeAsync();
        await Store.DisposeAsync();
    }

    public ValueTask DisposeAsync() => new(StopAsync());

    /// <summary>
    /// Stops the server and waits for it. The stop runs on the thread pool, so a caller whose thread has a
    /// synchronization context that only drains between frames (the game's main thread) cannot deadlock here.
    /// </summary>
    public void Dispose() => Task.Run(StopAsync).GetAwaiter().GetResult();
}
