/*
 * Turns the JSON settings file into checked settings for the game and into PlatformServerOptions
 * for the server. Load reads and parses the text, then checks the guest account and the two URLs,
 * because the game needs those without ever building server options. ToServerOptions is the second
 * step: it converts the server section, parses spans and fault switches, and finishes with
 * PlatformServerOptions.Validate. Problems with a field come out as PlatformSettingsException,
 * whose message names the file and the field. EmbeddedServer calls both in turn and then overrides
 * some options, so the file's own values have to pass before the overrides apply.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Relicvale.PlatformServer.Hosting;

/// <summary>
/// The one settings file that the game and the platform server both read ("platform.settings.json"):
/// the guest account and the game number for both sides, and a "server" section for the server alone.
/// </summary>
public sealed class PlatformSettingsFile
{
    public const string FileName = "platform.settings.json";

    /// <summary>The copy beside the running program (the build copies it from content/).</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, FileName);

    /// <summary>The platform server's base URL for the game; empty means the game starts the local server.</summary>
    public string ServerUrl { get; init; } = "";

    /// <summary>API base of a second (test) server, for the game's test requests; empty when there is none.</summary>
    public string TestServerUrl { get; init; } = "";

    /// <summary>
    /// The empty defaults stand for "not in the file": Load refuses them, so neither guest field
    /// can be left out.
    /// </summary>
    public string GuestLoginId { get; init; } = "";
    public string GuestPassword { get; init; } = "";
    public int GameNo { get; init; } = 5;
    public ServerSection Server { get; init; } = new();

    /// <summary>
    /// A field absent from the JSON keeps its initializer here. Ranges are not checked while
    /// parsing; that waits for ToServerOptions.
    /// </summary>
    public sealed class ServerSection
    {
        public string Listen { get; init; } = "http://127.0.0.1:5080";
        public string Database { get; init; } = "";
        public string CertificatePath { get; init; } = "";
        public string CertificatePassword { get; init; } = "";
        /// <summary>
        /// A double, so parts of an hour work: 0.5 becomes a session of 30 minutes.
        /// </summary>
        public double SessionHours { get; init; } = 12;
        public int LockoutFailures { get; init; } = 5;
        public double LockoutSeconds { get; init; } = 60;
        public int PasswordIterations { get; init; } = Accounts.PasswordHasher.DefaultIterations;
        public int MaxBodyBytes { get; init; } = 16 * 1024;
        public int ReportBurst { get; init; } = 120;
        public double ReportsPerMinute { get; init; } = 12;
        public List<string> TrustedProxies { get; init; } = [];
        public Dictionary<string, SpanEntry> ShutdownSpans { get; init; } = new();
        /// <summary>
        /// Kept as raw JSON elements because switches take different kinds of value: "delay": 250
        /// and "close": true must both parse.
        /// </summary>
        public Dictionary<string, JsonElement> Faults { get; init; } = new();
    }

    public sealed class SpanEntry
    {
        public string Start { get; init; } = "";
        public string End { get; init; } = "";
    }

    /// <summary>
    /// Disallow turns a misspelled field into a load error instead of a silently used default. It
    /// does not reach dictionary keys, so school names and fault names are checked in
    /// ToServerOptions.
    /// </summary>
    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>Reads the file; any fault is reported with the file name, line and field.</summary>
    public static PlatformSettingsFile Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PlatformSettingsException($"{path}: cannot read the settings file: {e.Message}", e);
        }
        PlatformSettingsFile? settings;
        try { settings = JsonSerializer.Deserialize<PlatformSettingsFile>(text, JsonOptions); }
        catch (JsonException e)
        {
            var line = e.LineNumber is { } l ? $" line {l + 1}" : "";
            throw new PlatformSettingsException($"{path}:{line} field {e.Path ?? "$"}: {e.Message}", e);
        }
        // Only a file holding the literal null gets here; a file with no content at all has
        // already failed as a JsonException.
        if (settings is null) throw new PlatformSettingsException($"{path}: the settings file is empty (null)");
        if (string.IsNullOrWhiteSpace(settings.GuestLoginId))
            throw new PlatformSettingsException($"{path}: field guestLoginId is missing or empty");
        // Unlike the login id, a password made only of spaces is accepted.
        if (string.IsNullOrEmpty(settings.GuestPassword))
            throw new PlatformSettingsException($"{path}: field guestPassword is missing or empty");
        CheckUrl(settings.ServerUrl, "serverUrl", path);
        CheckUrl(settings.TestServerUrl, "testServerUrl", path);
        return settings;
    }

    /// <summary>An address the game sends requests to: empty (none), or an absolute http:// or https:// URL.</summary>
    private static void CheckUrl(string url, string field, string path)
    {
        if (string.IsNullOrWhiteSpace(url)) return;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var u) || u.Scheme is not ("http" or "https"))
            throw new PlatformSettingsException($"{path}: field {field} ('{url}') must be empty or an http:// or https:// address");
    }

    /// <summary>Server options from this file; an empty database setting falls back to <paramref name="defaultDatabase"/>.</summary>
    public PlatformServerOptions ToServerOptions(string defaultDatabase, string? sourceName = null)
    {
        // Used only in error messages; nothing is read from it.
        var where = sourceName ?? FileName;
        var options = new PlatformServerOptions
        {
            ListenUrl = Server.Listen,
            Database = string.IsNullOrWhiteSpace(Server.Database) ? defaultDatabase : Server.Database,
            GuestLoginId = GuestLoginId,
            GuestPassword = GuestPassword,
            GameNo = GameNo,
            CertificatePath = string.IsNullOrWhiteSpace(Server.CertificatePath) ? null : Server.CertificatePath,
            CertificatePassword = string.IsNullOrEmpty(Server.CertificatePassword) ? null : Server.CertificatePassword,
            SessionLifetime = Duration(Server.SessionHours, TimeSpan.FromHours, "sessionHours", where),
            LockoutFailures = Server.LockoutFailures,
            LockoutDuration = Duration(Server.LockoutSeconds, TimeSpan.FromSeconds, "lockoutSeconds", where),
            PasswordIterations = Server.PasswordIterations,
            MaxBodyBytes = Server.MaxBodyBytes,
            ReportBurst = Server.ReportBurst,
            ReportsPerMinute = Server.ReportsPerMinute,
            TrustedProxies = [.. Server.TrustedProxies],
        };
        // Validate checks the proxies as well, but FieldNames has no entry for TrustedProxies, so
        // its exception would leave here untranslated. This loop reports the bad address with its
        // file field first.
        foreach (var proxy in Server.TrustedProxies)
            if (!System.Net.IPAddress.TryParse(proxy, out _))
                throw new PlatformSettingsException($"{where}: server.trustedProxies: '{proxy}' is not an IP address");
        foreach (var (school, span) in Server.ShutdownSpans)
        {
            // "*" names the span of every school without its own.
            if (school != Storage.SqlPlatformStore.DefaultSpanSchool && SchoolName.Problem(school) is { } problem)
                throw new PlatformSettingsException(
                    $"{where}: server.shutdownSpans: {problem} ('{Printable(school)}'); use a real school name or \"*\"");
            // The location is handed to Parse, so its message is passed on without a prefix,
            // unlike the fault errors below.
            try { options.ShutdownSpans[school] = ShutdownSpan.Parse(span.Start, span.End, $"{where}: server.shutdownSpans.{school}"); }
            catch (FormatException e) { throw new PlatformSettingsException(e.Message, e); }
        }
        foreach (var (name, value) in Server.Faults)
        {
            // True and false are spelled out because JsonElement.ToString gives "True" and
            // "False", which PlatformFaults.Set does not accept. Numbers keep their JSON text, so
            // -1 arrives as "-1"; null, arrays and objects are refused.
            var text = value.ValueKind switch
            {
                JsonValueKind.True => "true",
                JsonValueKind.False => "false",
                JsonValueKind.Number or JsonValueKind.String => value.ToString(),
                _ => throw new PlatformSettingsException($"{where}: server.faults.{name} must be a number, text or true/false"),
            };
            // Set throws FormatException for an unknown switch name as well as for a bad value, so
            // both end up here.
            try { options.Faults.Set(name, text); }
            catch (FormatException e) { throw new PlatformSettingsException($"{where}: server.faults.{name}: {e.Message}", e); }
        }
        // Validate names the option in ParamName, and FieldNames maps it to the file's field. An
        // exception for an option without an entry, such as Database, passes through unchanged.
        try { options.Validate(); }
        catch (ArgumentException e) when (e.ParamName is { } option && FieldNames.TryGetValue(option, out var field))
        {
            // The offending value appears only for range errors: lockoutFailures 0 reads
            // "server.lockoutFailures (0) must be at least 1". Guest password errors are plain
            // ArgumentExceptions, so the password is not printed. Cutting at " (Parameter" drops
            // the suffix that .NET appends to the message.
            var value = e is ArgumentOutOfRangeException { ActualValue: { } actual } ? $" ({actual})" : "";
            throw new PlatformSettingsException(
                $"{where}: {field}{value} {e.Message.Split(" (Parameter")[0]}", e);
        }
        return options;
    }

    /// <summary>A name shown in an error: control characters as \uXXXX, and cut short when very long.</summary>
    private static string Printable(string name)
    {
        var shown = string.Concat(name.Take(SchoolName.MaxLength).Select(c => char.IsControl(c) ? $"\\u{(int)c:X4}" : c.ToString()));
        return name.Length > SchoolName.MaxLength ? shown + "..." : shown;
    }

    /// <summary>The file's field behind each option that <see cref="PlatformServerOptions.Validate"/> may refuse.</summary>
    private static readonly Dictionary<string, string> FieldNames = new()
    {
        [nameof(PlatformServerOptions.GuestLoginId)] = "guestLoginId",
        [nameof(PlatformServerOptions.GuestPassword)] = "guestPassword",
        [nameof(PlatformServerOptions.SessionLifetime)] = "server.sessionHours",
        [nameof(PlatformServerOptions.LockoutDuration)] = "server.lockoutSeconds",
        [nameof(PlatformServerOptions.LockoutFailures)] = "server.lockoutFailures",
        [nameof(PlatformServerOptions.PasswordIterations)] = "server.passwordIterations",
        [nameof(PlatformServerOptions.MaxBodyBytes)] = "server.maxBodyBytes",
        [nameof(PlatformServerOptions.ReportBurst)] = "server.reportBurst",
        [nameof(PlatformServerOptions.ReportsPerMinute)] = "server.reportsPerMinute",
    };

    /// <summary>
    /// Catches only amounts a TimeSpan cannot hold, such as 1e300 hours. Zero and negative amounts
    /// convert normally and are refused later by Validate.
    /// </summary>
    private static TimeSpan Duration(double amount, Func<double, TimeSpan> of, string field, string where)
    {
        try { return of(amount); }
        catch (Exception e) when (e is OverflowException or ArgumentException)
        {
            throw new PlatformSettingsException($"{where}: server.{field} ({amount}) is out of range", e);
        }
    }
}

/// <summary>
/// The inner exception is null when a check in this code found the problem itself, rather than a
/// failed read, parse or validation.
/// </summary>
public sealed class PlatformSettingsException(string message, Exception? inner = null) : Exception(message, inner);
