/*
 * Checks how a JSON settings file becomes server options, and that the embedded server starts from
 * the shipped file. Most tests write a small file to a temporary folder, load it with
 * PlatformSettingsFile.Load and pass the result to ToServerOptions. Failure tests run both calls
 * inside one assertion, so either stage may refuse the file, but the exception message must name
 * the path and the faulty field. The last two tests start EmbeddedServer in a temporary data
 * folder and look at the database file only after the host has been disposed.
 */
using Relicvale.PlatformServer.Hosting;
using Relicvale.PlatformServer.Tests.Support;

namespace Relicvale.PlatformServer.Tests.Hosting;

public sealed class SettingsFileTests
{
    [Fact]
    public void The_shipped_settings_file_loads_with_a_guest_account_and_loopback_listening()
    {
        var settings = PlatformSettingsFile.Load(PlatformSettingsFile.DefaultPath);
        Assert.False(string.IsNullOrWhiteSpace(settings.GuestLoginId));
        Assert.False(string.IsNullOrEmpty(settings.GuestPassword));
        Assert.Equal(5, settings.GameNo);
        // The argument is a fallback: it comes back as the database here, while a file that names
        // its own database under "server" overrides it, as the next test shows with "unused".
        var options = settings.ToServerOptions("fallback.db");
        Assert.StartsWith("http://127.0.0.1:", options.ListenUrl);
        Assert.Equal("fallback.db", options.Database);
        Assert.False(options.Faults.AnyActive);
    }

    [Fact]
    public void Spans_faults_and_numbers_are_read_from_the_server_section()
    {
        using var folder = new TempFolder();
        var path = folder.File("s.json");
        // Every number differs from its neighbours, so a value read into the wrong option fails an
        // assertion. lockoutSeconds is fractional: 2.5 must arrive as a TimeSpan of 2.5 seconds,
        // not be cut to 2.
        File.WriteAllText(path, """
            { "guestLoginId": "g", "guestPassword": "p", "gameNo": 7,
              "server": { "database": "Host=db;Database=x", "lockoutFailures": 9, "lockoutSeconds": 2.5,
                          "reportBurst": 30, "reportsPerMinute": 1.5, "trustedProxies": ["10.1.2.3", "::1"],
                          "shutdownSpans": { "*": { "start": "21:00", "end": "07:30" } },
                          "faults": { "delay": 250, "refuseLogins": -2, "answer500": true } } }
            """);
        var options = PlatformSettingsFile.Load(path).ToServerOptions("unused");
        Assert.Equal((7, "Host=db;Database=x", 9, TimeSpan.FromSeconds(2.5)),
            (options.GameNo, options.Database, options.LockoutFailures, options.LockoutDuration));
        // The two spans are parsed separately, so this holds only if ShutdownSpan compares by
        // value.
        Assert.Equal(ShutdownSpan.Parse("21:00", "07:30", "t"), options.ShutdownSpans["*"]);
        Assert.Equal((30, 1.5), (options.ReportBurst, options.ReportsPerMinute));
        Assert.Equal(["10.1.2.3", "::1"], options.TrustedProxies);
        Assert.Equal((250, -2, true), (options.Faults.DelayMilliseconds, options.Faults.RefuseLoginsWithCode, options.Faults.Answer500));
    }

    /// <summary>
    /// Each row pairs a file's JSON with text the error must contain. The rows cover wrong types,
    /// an unknown key (lisen), missing or empty credentials, broken JSON located by its line, and
    /// values outside their range. For example, 1e300 is a valid JSON number, yet that many hours
    /// cannot fit in a TimeSpan. The two rows that start with $$ build over-long values: 65
    /// characters for the login id and 257 for the password.
    /// </summary>
    public static TheoryData<string, string> Faulty => new()
    {
        { """{ "guestLoginId": "g", "guestPassword": "p", "gameNo": "five" }""", "gameNo" },
        { """{ "guestLoginId": "g", "guestPassword": "p", "server": { "lisen": "x" } }""", "lisen" },
        { """{ "guestPassword": "p" }""", "guestLoginId" },
        { """{ "guestLoginId": "g", "guestPassword": "" }""", "guestPassword" },
        { """{ "guestLoginId": "g", "guestPassword": "p", "server": { "shutdownSpans": { "A": { "start": "9:00", "end": "17:00" } } } }""", "shutdownSpans.A" },
        { """{ "guestLoginId": "g", "guestPassword": "p", "server": { "faults": { "delay": "soon" } } }""", "faults.delay" },
        { "{ \"guestLoginId\": \"g\",\n  \"guestPassword\": }", "line 2" },
        { """{ "guestLoginId": "g", "guestPassword": "p", "server": { "trustedProxies": ["lb.school.kr"] } }""", "trustedProxies" },
        { """{ "guestLoginId": "g", "guestPassword": "p", "server": { "sessionHours": 1e300 } }""", "server.sessionHours" },
        { """{ "guestLoginId": "g", "guestPassword": "p", "server": { "sessionHours": 0 } }""", "server.sessionHours" },
        { """{ "guestLoginId": "g", "guestPassword": "p", "server": { "lockoutSeconds": -60 } }""", "server.lockoutSeconds" },
        { """{ "guestLoginId": "g", "guestPassword": "p", "server": { "lockoutFailures": 0 } }""", "server.lockoutFailures" },
        { """{ "guestLoginId": "g", "guestPassword": "p", "server": { "passwordIterations": 0 } }""", "server.passwordIterations" },
        { """{ "guestLoginId": "g", "guestPassword": "p", "server": { "maxBodyBytes": 2147483647 } }""", "server.maxBodyBytes" },
        { """{ "guestLoginId": "g", "guestPassword": "p", "serverUrl": "school.example/api" }""", "serverUrl" },
        { $$"""{ "guestLoginId": "{{new string('g', 65)}}", "guestPassword": "p" }""", "guestLoginId" },
        { $$"""{ "guestLoginId": "g", "guestPassword": "{{new string('p', 257)}}" }""", "guestPassword" },
        { """{ "guestLoginId": "g", "guestPassword": "p", "testServerUrl": "file:///etc/hosts" }""", "testServerUrl" },
        { """{ "guestLoginId": "g", "guestPassword": "p", "server": { "shutdownSpans": { "B": { "start": "09:00", "end": "09:00" } } } }""", "shutdownSpans.B" },
    };

    [Theory]
    [InlineData("", "empty")]
    [InlineData("   ", "only spaces")]
    [InlineData("한빛\\u0007초등학교", "control character")]
    [InlineData("한빛\\n", "control character")]
    [InlineData(" 한빛", "begins or ends")]
    [InlineData("LONG", "longer than 100")]
    public void An_odd_school_name_of_a_span_is_refused_naming_file_and_field(string school, string problem)
    {
        // Attribute arguments must be constants, so the word LONG stands for 101 characters, one
        // more than the 100 the expected message allows.
        if (school == "LONG") school = new string('가', 101);
        using var folder = new TempFolder();
        var path = folder.File("spans.json");
        File.WriteAllText(path, $$"""
            { "guestLoginId": "g", "guestPassword": "p",
              "server": { "shutdownSpans": { "{{school}}": { "start": "09:00", "end": "17:00" } } } }
            """);
        // The path is also given to ToServerOptions, which otherwise has only the loaded settings
        // to work from, so that an error raised there can name the file as well.
        var e = Assert.Throws<PlatformSettingsException>(() => PlatformSettingsFile.Load(path).ToServerOptions("x", path));
        Assert.Contains(path, e.Message);
        Assert.Contains("server.shutdownSpans", e.Message);
        Assert.Contains(problem, e.Message);
        // The offending name may be quoted in the message, so a bell or line break in it must not
        // reach a console or log raw.
        Assert.False(e.Message.Any(char.IsControl), "a control character is shown escaped, not printed");
    }

    [Theory]
    [InlineData("*")]
    [InlineData("한빛초등학교")]
    [InlineData("Seoul Hanbit Elementary")]
    public void The_default_school_and_real_names_are_taken(string school)
    {
        using var folder = new TempFolder();
        var path = folder.File("spans.json");
        File.WriteAllText(path, $$"""
            { "guestLoginId": "g", "guestPassword": "p",
              "server": { "shutdownSpans": { "{{school}}": { "start": "09:00", "end": "17:00" } } } }
            """);
        // Looking the span up under the same text shows that the name is kept exactly as written,
        // inner spaces included, and that "*" is an ordinary key.
        Assert.Equal(ShutdownSpan.Parse("09:00", "17:00", "t"), PlatformSettingsFile.Load(path).ToServerOptions("x", path).ShutdownSpans[school]);
    }

    [Theory]
    [MemberData(nameof(Faulty))]
    public void A_faulty_file_is_reported_with_file_and_field(string json, string named)
    {
        using var folder = new TempFolder();
        var path = folder.File("bad.json");
        File.WriteAllText(path, json);
        var e = Assert.Throws<PlatformSettingsException>(() => PlatformSettingsFile.Load(path).ToServerOptions("x", path));
        // The path is compared exactly, while the field name below may differ in case.
        Assert.Contains(path, e.Message);
        Assert.Contains(named, e.Message, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public async Task The_embedded_server_uses_the_shared_guest_account_and_keeps_its_database_in_the_data_folder()
    {
        using var folder = new TempFolder();
        var settings = PlatformSettingsFile.Load(PlatformSettingsFile.DefaultPath);
        // The inner block disposes the host before the database file is checked, and before the
        // temporary folder, declared earlier, is removed.
        await using (var host = await EmbeddedServer.StartAsync(folder.Path))
        {
            Assert.StartsWith("http://127.0.0.1:", host.BaseUrl);
            using var client = new HttpClient { BaseAddress = new Uri(host.BaseUrl + "/api/") };
            // Logging in with the credentials from the shipped file gives code 1 only if the
            // embedded server created its guest from that same file.
            using var response = await client.PostAsync("game/login", GameForms.Login(settings.GuestLoginId, settings.GuestPassword, settings.GameNo));
            Assert.Equal(1, (await Reply.ReadAsync(response)).Code);
        }
        Assert.True(File.Exists(Path.Combine(folder.Path, "platform-server", "platform.db")));
    }

    [Fact]
    public async Task The_embedded_server_sets_a_damaged_database_aside_and_starts_afresh()
    {
        using var folder = new TempFolder();
        var database = Path.Combine(folder.Path, "platform-server", "platform.db");
        // No server has run in this folder yet, so the subfolder has to be made before the damaged
        // file can be written.
        Directory.CreateDirectory(Path.GetDirectoryName(database)!);
        // Random bytes will practically never start with the SQLite file header, so the file
        // cannot be opened as a database.
        var garbage = new byte[8192];
        Random.Shared.NextBytes(garbage);
        await File.WriteAllBytesAsync(database, garbage);

        // Finding the guest proves that the new database is usable, not merely that the start did
        // not throw.
        await using (var host = await EmbeddedServer.StartAsync(folder.Path))
            Assert.NotNull(await host.Store.FindAccountAsync(PlatformSettingsFile.Load(PlatformSettingsFile.DefaultPath).GuestLoginId));

        // Exactly one file must have been set aside, and its bytes must equal the garbage, so the
        // damaged data is kept rather than deleted or rewritten.
        var kept = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(database)!, "platform.db.damaged-*"));
        Assert.Equal(garbage, await File.ReadAllBytesAsync(kept));
    }
}
