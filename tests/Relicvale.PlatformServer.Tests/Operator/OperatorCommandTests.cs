/*
 * Runs the operator's commands in process, through OperatorCommands.RunAsync, and checks exit
 * codes, printed text and the effect on the database. The constructor writes a settings file that
 * points at a SQLite file in a temporary folder, and Run adds that settings path to every command
 * line. Effects are then read back in one of two ways: LoginAsync starts a real server on the same
 * database and signs in over HTTP, or a test opens the store directly. Each of these closes the
 * database before the next command runs.
 */
using System.Text;
using Relicvale.PlatformServer.Hosting;
using Relicvale.PlatformServer.Operator;
using Relicvale.PlatformServer.Storage;
using Relicvale.PlatformServer.Tests.Support;

namespace Relicvale.PlatformServer.Tests.Operator;

/// <summary>
/// xUnit creates a new instance for each test case, so every case, including each row of a theory,
/// starts with its own folder and no database.
/// </summary>
public sealed class OperatorCommandTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly string _settings;
    private readonly string _database;

    public OperatorCommandTests()
    {
        _settings = _folder.File("platform.settings.json");
        _database = _folder.File("platform.db");
        // Serialising the path adds the quotes and escapes backslashes; a Windows path pasted in
        // as it stands would be broken JSON.
        File.WriteAllText(_settings, $$"""
            { "guestLoginId": "guest", "guestPassword": "guest-pw",
              "server": { "database": {{System.Text.Json.JsonSerializer.Serialize(_database)}}, "passwordIterations": 1000 } }
            """);
    }

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Feeds stdin to the command as its standard input and returns the exit code with the two
    /// output streams kept apart, so a test can tell a result from an error. The settings option
    /// comes last, after the arguments under test.
    /// </summary>
    private async Task<(int Exit, string Out, string Err)> Run(string stdin, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var exit = await OperatorCommands.RunAsync([.. args, "--settings", _settings], new StringReader(stdin), output, error);
        return (exit, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Starts a server for a single login and disposes it on return, so every call sees what
    /// earlier commands left in the database file and none of them depends on a running server
    /// being told of a change.
    /// </summary>
    private async Task<Reply> LoginAsync(string id, string password)
    {
        var options = PlatformSettingsFile.Load(_settings).ToServerOptions(_database);
        // Port 0 lets the operating system choose a free port, so the client must take the real
        // address from BaseUrl.
        options.ListenUrl = "http://127.0.0.1:0";
        options.LoggerProvider = new CapturingLoggerProvider();
        await using var host = await PlatformServerHost.StartAsync(options);
        using var client = new HttpClient { BaseAddress = new Uri(host.BaseUrl + "/api/") };
        using var response = await client.PostAsync("game/login", GameForms.Login(id, password));
        return await Reply.ReadAsync(response);
    }

    [Fact]
    public async Task Add_pupil_takes_the_password_from_standard_input_and_the_pupil_can_sign_in()
    {
        // The line break ends the password and is not part of it: the login below succeeds without
        // it.
        var (exit, output, _) = await Run("첫째비밀번호\n", "add-pupil", "--id", "김하나", "--school", "한빛초등학교", "--grade", "3", "--class", "2");
        Assert.Equal(0, exit);
        Assert.Contains("김하나", output);
        Assert.DoesNotContain("첫째비밀번호", output);

        Assert.Equal(1, (await LoginAsync("김하나", "첫째비밀번호")).Code);
        // A wrong password gives -1, which differs from the -2 of a blocked account.
        Assert.Equal(-1, (await LoginAsync("김하나", "다른비밀번호")).Code);

        // The id alone decides: another school, class and password do not make it free.
        var again = await Run("pw\n", "add-pupil", "--id", "김하나", "--school", "s", "--grade", "1", "--class", "1");
        Assert.Equal(1, again.Exit);
        Assert.Contains("already taken", again.Err);
    }

    /// <summary>
    /// Each row gives standard input, the arguments and text the error output must contain. Rows
    /// for add-pupil supply a password unless its absence is the fault, so the command cannot fail
    /// for that reason instead. Span rows cover a time without its leading zero, an empty span from
    /// 09:00 to 09:00, and --clear combined with a time. School names are checked for --clear as
    /// well, not only when something is stored.
    /// </summary>
    [Theory]
    [InlineData("", new[] { "add-pupil", "--id", "p", "--school", "s", "--grade", "1", "--class", "1" }, "standard input")]
    [InlineData("pw\n", new[] { "add-pupil", "--id", "p", "--school", "s", "--grade", "three", "--class", "1" }, "--grade")]
    [InlineData("pw\n", new[] { "add-pupil", "--school", "s", "--grade", "1", "--class", "1" }, "--id")]
    [InlineData("pw\n", new[] { "add-pupil", "--id", "a\0b", "--school", "s", "--grade", "1", "--class", "1" }, "NUL")]
    [InlineData("pw\n", new[] { "add-pupil", "--id", "guest", "--school", "s", "--grade", "1", "--class", "1" }, "guest")]
    [InlineData("", new[] { "set-shutdown", "--school", "s", "--start", "9:00", "--end", "17:00" }, "9:00")]
    [InlineData("", new[] { "set-shutdown", "--school", "s", "--start", "09:00", "--end", "09:00" }, "never closes the game")]
    [InlineData("", new[] { "set-shutdown", "--school", "s", "--clear", "--start", "09:00" }, "not both")]
    [InlineData("pw\n", new[] { "add-pupil", "--id", "p", "--school", " ", "--grade", "1", "--class", "1" }, "only spaces")]
    [InlineData("pw\n", new[] { "add-pupil", "--id", "p", "--school", "한빛\n", "--grade", "1", "--class", "1" }, "control character")]
    [InlineData("", new[] { "set-shutdown", "--school", "", "--clear" }, "--school")]
    [InlineData("", new[] { "set-shutdown", "--school", "\t", "--clear" }, "only spaces")]
    [InlineData("", new[] { "set-shutdown", "--school", " 한빛", "--clear" }, "begins or ends")]
    [InlineData("", new[] { "play-time", "--from", "2026-03-10", "--to", "2026-03-09" }, "after --to")]
    [InlineData("", new[] { "frobnicate" }, "frobnicate")]
    [InlineData("", new[] { "block", "--id", "p", "--colour", "red" }, "--colour")]
    [InlineData("", new[] { "export-csv", "everything" }, "everything")]
    public async Task A_wrong_command_line_says_what_is_wrong(string stdin, string[] args, string named)
    {
        var (exit, _, error) = await Run(stdin, args);
        // Only failure is required here; the exact exit code is left open, unlike in the tests
        // that expect 1.
        Assert.NotEqual(0, exit);
        Assert.Contains(named, error);
    }

    [Fact]
    public async Task Block_refuses_logins_with_minus_2_and_unblock_allows_them_again()
    {
        // The exit code is not checked here, but a pupil who was not added would make the block
        // command below fail.
        await Run("pw1\n", "add-pupil", "--id", "p1", "--school", "s", "--grade", "1", "--class", "1");

        Assert.Equal(0, (await Run("", "block", "--id", "p1")).Exit);
        // The password is correct, so -2 can only come from the block.
        Assert.Equal(-2, (await LoginAsync("p1", "pw1")).Code);
        Assert.Equal(0, (await Run("", "block", "--id", "p1", "--unblock")).Exit);
        Assert.Equal(1, (await LoginAsync("p1", "pw1")).Code);
        // An unknown id is an error rather than a silent success, so a mistyped id is noticed.
        Assert.Equal(1, (await Run("", "block", "--id", "nobody")).Exit);
    }

    [Fact]
    public async Task Set_shutdown_sets_and_clears_a_schools_span()
    {
        Assert.Equal(0, (await Run("", "set-shutdown", "--school", "한빛", "--start", "21:30", "--end", "07:00")).Exit);
        // The store is closed at the end of this statement, before the next command opens the same
        // file. The span crosses midnight, so its end is earlier in the day than its start.
        await using (var store = PlatformStores.Open(_database))
            Assert.Equal(ShutdownSpan.Parse("21:30", "07:00", "t"), await store.FindShutdownAsync("한빛"));

        Assert.Equal(0, (await Run("", "set-shutdown", "--school", "한빛", "--clear")).Exit);
        await using (var store = PlatformStores.Open(_database))
            Assert.Null(await store.FindShutdownAsync("한빛"));
    }

    [Fact]
    public async Task Clearing_a_span_the_settings_file_also_gives_says_that_the_file_no_longer_applies()
    {
        // Replaces the constructor's file, which has no spans, with one that gives this school
        // 09:00-17:00.
        File.WriteAllText(_settings, $$"""
            { "guestLoginId": "guest", "guestPassword": "guest-pw",
              "server": { "database": {{System.Text.Json.JsonSerializer.Serialize(_database)}}, "passwordIterations": 1000,
                          "shutdownSpans": { "한빛": { "start": "09:00", "end": "17:00" } } } }
            """);
        // The stored span differs from the one in the file, so the 09:00-17:00 expected in the
        // output below can only have come from the file.
        Assert.Equal(0, (await Run("", "set-shutdown", "--school", "한빛", "--start", "10:00", "--end", "11:00")).Exit);
        var cleared = await Run("", "set-shutdown", "--school", "한빛", "--clear");
        Assert.Equal(0, cleared.Exit);
        Assert.Contains("09:00-17:00", cleared.Out);
        Assert.Contains("no longer applied", cleared.Out);
        // The file has no span for this school, so clearing it must not print the notice.
        Assert.DoesNotContain("no longer applied", (await Run("", "set-shutdown", "--school", "다른", "--clear")).Out);
    }

    /// <summary>
    /// Stores one pupil with awkward text: an id that a spreadsheet would read as a formula and a
    /// school name containing a comma. The pupil is in grade 4, class 3; the progress is for game
    /// 5, grade 0, stage 2, level 0. The numbers differ so that swapped columns show up.
    /// </summary>
    private async Task SeedReportsAsync()
    {
        await Run("pw\n", "add-pupil", "--id", "=1+2", "--school", "한빛, 본교", "--grade", "4", "--class", "3");
        await using var store = PlatformStores.Open(_database);
        var user = (await store.FindAccountAsync("=1+2"))!.UserNo;
        var t0 = new DateTimeOffset(2026, 3, 9, 3, 0, 0, TimeSpan.Zero);
        await store.CreateSessionAsync("k", user, t0, t0.AddHours(5));
        await store.SaveProgressAsync(new ProgressReport(user, 5, 0, 2, 0, t0));
        // Eleven reports at minutes 0 to 10 in one session leave ten gaps of a minute, hence the
        // 10 minutes and 11 reports the tests expect.
        await store.AppendHeartbeatsAsync([.. Enumerable.Range(0, 11).Select(m => new HeartbeatRecord(user, 5, "k", t0.AddMinutes(m)))]);
    }

    [Fact]
    public async Task List_progress_and_play_time_show_each_pupil()
    {
        await SeedReportsAsync();
        var progress = await Run("", "list-progress");
        Assert.Equal(0, progress.Exit);
        // The tab-separated list prints the id and school as they are; only the CSV export quotes
        // and defuses them.
        Assert.Contains("=1+2\t한빛, 본교\t4\t3\t2\t0\t", progress.Out);

        var playTime = await Run("", "play-time", "--id", "=1+2");
        Assert.Equal(0, playTime.Exit);
        Assert.Contains("\t10.0\t11", playTime.Out); // ten minutes from eleven reports a minute apart
        // Without this check, a command that ignored --id would still pass the one above.
        Assert.DoesNotContain("=1+2", (await Run("", "play-time", "--id", "someone-else")).Out);
    }

    [Fact]
    public async Task Export_csv_writes_utf8_with_a_byte_order_mark_and_defused_text()
    {
        await SeedReportsAsync();
        var file = _folder.File("progress.csv");
        Assert.Equal(0, (await Run("", "export-csv", "progress", "--out", file)).Exit);

        var bytes = await File.ReadAllBytesAsync(file);
        // Excel relies on this mark to recognise UTF-8, without which Korean names come out
        // garbled. It is cut off below so that the header compares cleanly.
        Assert.Equal([0xEF, 0xBB, 0xBF], bytes[..3]);
        var lines = Encoding.UTF8.GetString(bytes[3..]).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("login_id,school,pupil_grade,class,game_no,grade,stage,level,reported_at", lines[0]);
        // The apostrophe stops the id from being run as a formula, and the comma forces quotes
        // around the school. The time that follows is left unchecked.
        Assert.StartsWith("'=1+2,\"한빛, 본교\",4,3,5,0,2,0,", lines[1]);

        // Without --out the CSV goes to standard output. Minutes appear as 10 here, but as 10.0 in
        // the play-time list.
        var playTime = await Run("", "export-csv", "play-time");
        Assert.Contains(",10,11", playTime.Out);
        var pupils = await Run("", "export-csv", "pupils");
        Assert.Contains("1,'=1+2,\"한빛, 본교\",4,3,no,no", pupils.Out);
        // The stored password hash must not leave the database through an export.
        Assert.DoesNotContain("pbkdf2", pupils.Out);
    }
}
