using Microsoft.Extensions.Logging;

namespace Relicvale.PlatformServer.Hosting;

/// <summary>Everything a running server needs; built from the settings file or directly by a test.</summary>
public sealed class PlatformServerOptions
{
    /// <summary>Listen URL; port 0 takes a free port. Loopback unless an operator opens it up.</summary>
    public string ListenUrl { get; set; } = "http://127.0.0.1:0";

    /// <summary>A SQLite file path, or a PostgreSQL connection string (one that names a Host=).</summary>
    public string Database { get; set; } = "";

    public string GuestLoginId { get; set; } = "";
    public string GuestPassword { get; set; } = "";

    /// <summary>The game's number on the platform; requests for any other game are refused.</summary>
    public int GameNo { get; set; } = 5;

    /// <summary>A PKCS#12 file; when set (and the listen URL is https) the server speaks HTTPS.</summary>
    public string? CertificatePath { get; set; }
    public string? CertificatePassword { get; set; }

    /// <summary>
    /// Whether a stop signal to the process (SIGTERM, SIGINT, Ctrl+C) stops the server: yes for the serve
    /// command; no inside a program that owns the process and stops the server itself (the game).
    /// </summary>
    public bool StopOnProcessSignals { get; set; } = true;

    public TimeSpan SessionLifetime { get; set; } = TimeSpan.FromHours(12);
    public int LockoutFailures { get; set; } = 5;
    public TimeSpan LockoutDuration { get; set; } = TimeSpan.FromSeconds(60);
    public int PasswordIterations { get; set; } = Accounts.PasswordHasher.DefaultIterations;
    public int MaxBodyBytes { get; set; } = 16 * 1024;

    /// <summary>
    /// Session reports ("game/over" per session, "game/prog/save" per user and client address) allowed at once;
    /// the game sends one a minute, and resends a failed one at most 60 times in a row.
    /// </summary>
    public int ReportBurst { get; set; } = 120;

    /// <summary>How fast the allowance of <see cref="ReportBurst"/> comes back, in reports a minute.</summary>
    public double ReportsPerMinute { get; set; } = 12;

    /// <summary>
    /// Addresses of reverse proxies or load balancers whose X-Forwarded-For header names the real client. Empty:
    /// the connection's own address is the client's, and the header is ignored.
    /// </summary>
    public List<string> TrustedProxies { get; set; } = [];

    /// <summary>Daily shut-down spans by school name; "*" applies to every account whose school has none.</summary>
    public Dictionary<string, ShutdownSpan> ShutdownSpans { get; set; } = new(StringComparer.Ordinal);

    public PlatformFaults Faults { get; set; } = new();

    /// <summary>The clock for sessions, lock-outs, reports and spans.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Extra log sink (tests read what the server logs); the console is used when none is given.</summary>
    public ILoggerProvider? LoggerProvider { get; set; }
    public LogLevel MinimumLogLevel { get; set; } = LogLevel.Information;

    // Upper bounds: beyond them a value only ever means a typing error (and a login costing minutes, a lock that
    // never ends, an expiry past the calendar's end).
    public const int MaxBodyBytesLimit = 16 * 1024 * 1024;
    public const int MaxPasswordIterations = 10_000_000;
    public static readonly TimeSpan MaxSessionLifetime = TimeSpan.FromDays(366);
    public static readonly TimeSpan MaxLockoutDuration = TimeSpan.FromDays(1);

    /// <summary>Refuses values that cannot work, naming the setting; the settings file reports its own fields.</summary>
    internal void Validate()
    {
        if (string.IsNullOrWhiteSpace(Database)) throw new ArgumentException("the database setting is empty", nameof(Database));
        if (string.IsNullOrWhiteSpace(GuestLoginId)) throw new ArgumentException("the guest login id is empty", nameof(GuestLoginId));
        if (string.IsNullOrEmpty(GuestPassword)) throw new ArgumentException("the guest password is empty", nameof(GuestPassword));
        // Longer ones are refused at login, so a guest account with them could never sign in.
        if (GuestLoginId.Length > Accounts.LoginService.MaxLoginIdLength || GuestLoginId.Contains('\0'))
            throw new ArgumentException(
                $"is longer than {Accounts.LoginService.MaxLoginIdLength} characters or holds a NUL character", nameof(GuestLoginId));
        if (GuestPassword.Length > Accounts.LoginService.MaxPasswordLength)
            throw new ArgumentException($"is longer than {Accounts.LoginService.MaxPasswordLength} characters", nameof(GuestPassword));
        if (LockoutFailures < 1) throw new ArgumentOutOfRangeException(nameof(LockoutFailures), LockoutFailures, "must be at least 1");
        if (SessionLifetime <= TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(SessionLifetime), SessionLifetime, "must be positive");
        if (ReportBurst < 1) throw new ArgumentOutOfRangeException(nameof(ReportBurst), ReportBurst, "must be at least 1");
        if (!(ReportsPerMinute > 0)) throw new ArgumentOutOfRangeException(nameof(ReportsPerMinute), ReportsPerMinute, "must be positive");
        foreach (var proxy in TrustedProxies)
            if (!System.Net.IPAddress.TryParse(proxy, out _))
                throw new ArgumentException($"trusted proxy '{proxy}' is not an IP address", nameof(TrustedProxies));
        if (MaxBodyBytes is < 256 or > MaxBodyBytesLimit)
            throw new ArgumentOutOfRangeException(nameof(MaxBodyBytes), MaxBodyBytes, $"must be from 256 to {MaxBodyBytesLimit}");
        if (SessionLifetime > MaxSessionLifetime)
            throw new ArgumentOutOfRangeException(nameof(SessionLifetime), SessionLifetime, $"must be at most {MaxSessionLifetime.TotalHours} hours");
        if (LockoutDuration <= TimeSpan.Zero || LockoutDuration > MaxLockoutDuration)
            throw new ArgumentOutOfRangeException(nameof(LockoutDuration), LockoutDuration,
                $"must be more than 0 and at most {MaxLockoutDuration.TotalSeconds} seconds");
        if (PasswordIterations is < 1 or > MaxPasswordIterations)
            throw new ArgumentOutOfRangeException(nameof(PasswordIterations), PasswordIterations, $"must be from 1 to {MaxPasswordIterations}");
    }
}
