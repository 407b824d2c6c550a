/*
 * Turns one command line into one operator action and an exit code. RunAsync picks the command,
 * has Parse check its options, and hands the result to a handler that writes to the given streams.
 * Handlers that need the database load the settings, let the command line override them, then open
 * and migrate the store, which they own and dispose. Bad input surfaces as UsageException, and
 * RunAsync alone turns it and the expected failures into messages. Exit code 0 means done, 1 that
 * the action failed, 2 that the command line was wrong.
 */
using System.Globalization;
using Relicvale.PlatformServer.Accounts;
using Relicvale.PlatformServer.Hosting;
using Relicvale.PlatformServer.Reports;
using Relicvale.PlatformServer.Storage;

namespace Relicvale.PlatformServer.Operator;

/// <summary>The operator's command line: serve the API, manage pupils and spans, read the reports.</summary>
public static class OperatorCommands
{
    /// <summary>
    /// Printed by help and after each usage error; keep it in step with the switch and option lists
    /// in RunAsync.
    /// </summary>
    public const string Usage = """
        usage: Relicvale.PlatformServer [COMMAND] [OPTIONS]

          serve                                  run the API (the default command)
                [--listen URL] [--fault NAME[=VALUE]]...
          add-pupil --id ID --school NAME --grade N --class N
                                                 the password is read from standard input (first line)
          block --id ID [--unblock]              refuse (or allow again) an account's logins
          set-shutdown --school NAME --start HH:mm --end HH:mm
          set-shutdown --school NAME --clear     school "*" is the span of every school without its own
          list-progress [--id ID]
          play-time [--id ID] [--from yyyy-MM-dd] [--to yyyy-MM-dd]
          export-csv progress|play-time|pupils [--out FILE] [--id ID] [--from yyyy-MM-dd] [--to yyyy-MM-dd]

        every command also takes:
          --settings FILE     the shared settings file (default: platform.settings.json beside the program)
          --database DB       a SQLite file path or a PostgreSQL connection string (Host=...)

        faults: delay=MS, answer500, close, invalidJson, refuseLogins=-1|-2, shutdownNow
        """;

    /// <summary>
    /// Parse adds these to each command's own options, and LoadOptions reads them.
    /// </summary>
    private static readonly IReadOnlySet<string> CommonOptions = new HashSet<string> { "settings", "database" };

    public static async Task<int> RunAsync(string[] args, TextReader input, TextWriter output, TextWriter error,
        CancellationToken ct = default)
    {
        // With no arguments, or when the first begins with "--", the command is serve. A single
        // dash does not count, so "-h" reaches the switch as a command.
        var command = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : "serve";
        // The command word is cut off only when it was written: "--listen URL" is passed on whole,
        // while "serve --listen URL" loses its first element.
        var rest = command == "serve" && (args.Length == 0 || args[0] != "serve") ? args : args[1..];
        try
        {
            // The lists are what Parse accepts for each command. A handler that reads a new option
            // needs its name added here, or Parse refuses it before the handler runs.
            return command switch
            {
                "serve" => await ServeAsync(Parse(rest, ["listen", "fault"]), output, ct),
                "add-pupil" => await AddPupilAsync(Parse(rest, ["id", "school", "grade", "class"]), input, output, ct),
                "block" => await BlockAsync(Parse(rest, ["id"], ["unblock"]), output, ct),
                "set-shutdown" => await SetShutdownAsync(Parse(rest, ["school", "start", "end"], ["clear"]), output, ct),
                "list-progress" => await ListProgressAsync(Parse(rest, ["id"]), output, ct),
                "play-time" => await PlayTimeAsync(Parse(rest, ["id", "from", "to"]), output, ct),
                "export-csv" => await ExportCsvAsync(Parse(rest, ["out", "id", "from", "to"]), output, ct),
                "help" or "-h" => Help(output),
                _ => throw new UsageException($"unknown command '{command}'"),
            };
        }
        catch (UsageException e)
        {
            // The usage text follows only here, where the command line itself was wrong; the
            // failures caught below print their message alone.
            await error.WriteLineAsync($"error: {e.Message}\n\n{Usage}");
            return 2;
        }
        catch (Exception e) when (e is PlatformSettingsException or DuplicateLoginIdException or FormatException
                                      or ArgumentException or InvalidOperationException or IOException
                                      or System.Data.Common.DbException)
        {
            // Failures of settings, data, files or database end as one line and exit code 1. Other
            // exception types, such as OperationCanceledException, pass through to the caller.
            await error.WriteLineAsync($"error: {e.Message}");
            return 1;
        }
    }

    private static int Help(TextWriter output)
    {
        output.WriteLine(Usage);
        return 0;
    }

    /// <summary>
    /// Adds the common options and refuses stray words, so "block --id a b" fails instead of
    /// ignoring "b". A command that accepts "out" is let through with its words, because export-csv
    /// takes its table name as one and checks the count itself.
    /// </summary>
    private static CommandArguments Parse(string[] args, string[] options, string[]? flags = null)
    {
        var parsed = CommandArguments.Parse(args, new HashSet<string>(options.Concat(CommonOptions)), new HashSet<string>(flags ?? []));
        if (parsed.Words.Count > 0 && options.Contains("out") is false)
            throw new UsageException($"unexpected argument '{parsed.Words[0]}'");
        return parsed;
    }

    /// <summary>
    /// The settings file is read first and a non-empty --database then replaces its value, so the
    /// command line wins. The default SQLite path is handed to ToServerOptions along with the
    /// settings path.
    /// </summary>
    private static PlatformServerOptions LoadOptions(CommandArguments args)
    {
        var path = args.Optional("settings") ?? PlatformSettingsFile.DefaultPath;
        var options = PlatformSettingsFile.Load(path).ToServerOptions(PlatformStores.DefaultSqlitePath(PlatformStores.DefaultDataFolder), path);
        if (args.Optional("database") is { Length: > 0 } database) options.Database = database;
        return options;
    }

    private static Task<IPlatformStore> OpenStoreAsync(CommandArguments args, CancellationToken ct) =>
        OpenStoreAsync(LoadOptions(args), ct);

    /// <summary>
    /// Brings the schema up to date before any command uses the store. The caller owns the returned
    /// store and must dispose it.
    /// </summary>
    private static async Task<IPlatformStore> OpenStoreAsync(PlatformServerOptions options, CancellationToken ct)
    {
        var store = PlatformStores.Open(options.Database);
        try
        {
            await store.MigrateAsync(ct);
        }
        catch
        {
            // When migration fails the caller never receives the store, so its "await using"
            // cannot release it; that has to happen here before the exception goes on.
            await store.DisposeAsync();
            throw;
        }
        return store;
    }

    private static async Task<int> ServeAsync(CommandArguments args, TextWriter output, CancellationToken ct)
    {
        // Settings come first, then --listen and --fault change them, all before the host starts
        // with these options.
        var options = LoadOptions(args);
        if (args.Optional("listen") is { Length: > 0 } listen) options.ListenUrl = listen;
        foreach (var fault in args.All("fault"))
        {
            // Splits at the first "=" only: "delay=500" sets delay to "500", "close" has a null
            // value, and anything after a second "=" stays in the value.
            var eq = fault.IndexOf('=');
            options.Faults.Set(eq < 0 ? fault : fault[..eq], eq < 0 ? null : fault[(eq + 1)..]);
        }
        await using var host = await PlatformServerHost.StartAsync(options, ct);
        await output.WriteLineAsync($"serving the game API at {host.BaseUrl}/api/ (Ctrl+C stops)");
        await host.WaitForShutdownAsync(ct);
        return 0;
    }

    /// <summary>
    /// Checks the options before reading the password, and the password before opening the
    /// database, so input refused by those checks leaves the database untouched. The guest id check
    /// comes later because that id is in the loaded options.
    /// </summary>
    private static async Task<int> AddPupilAsync(CommandArguments args, TextReader input, TextWriter output, CancellationToken ct)
    {
        var loginId = args.Required("id");
        var school = args.Required("school");
        var grade = args.RequiredInt("grade");
        var classNo = args.RequiredInt("class");
        if (loginId.Length > LoginService.MaxLoginIdLength)
            throw new UsageException($"option '--id' is longer than {LoginService.MaxLoginIdLength} characters");
        // Login refuses such an id, so the pupil could never sign in.
        if (loginId.Contains('\0')) throw new UsageException("option '--id' holds a NUL character");
        // SchoolName.Problem would accept "*", but in this store it stands for the default span of
        // all schools, so no pupil may have it as a school.
        if (school == SqlPlatformStore.DefaultSpanSchool) throw new UsageException("'*' is not a school name");
        if (SchoolName.Problem(school) is { } problem) throw new UsageException($"option '--school': {problem}");
        // Only the first line is read, and it is not trimmed, so spaces belong to the password.
        // End of input gives null and is refused like an empty line.
        var password = await input.ReadLineAsync(ct);
        if (string.IsNullOrEmpty(password))
            throw new UsageException("no password on standard input (give it as the first line)");
        if (password.Length > LoginService.MaxPasswordLength)
            throw new UsageException($"the password is longer than {LoginService.MaxPasswordLength} characters");

        var options = LoadOptions(args);
        await using var store = await OpenStoreAsync(options, ct);
        if (loginId == options.GuestLoginId) throw new UsageException($"'{loginId}' is the guest login id");
        var userNo = await store.AddPupilAsync(
            new NewPupil(loginId, PasswordHasher.Hash(password, options.PasswordIterations), school, grade, classNo), ct);
        await output.WriteLineAsync($"added pupil {loginId} as user {userNo}");
        return 0;
    }

    private static async Task<int> BlockAsync(CommandArguments args, TextWriter output, CancellationToken ct)
    {
        var loginId = args.Required("id");
        // Blocking is the default; --unblock reverses it.
        var blocked = !args.Flag("unblock");
        await using var store = await OpenStoreAsync(args, ct);
        // False means no account has that login id, which is reported as a failure so that a
        // script notices a mistyped id.
        if (!await store.SetBlockedAsync(loginId, blocked, ct))
        {
            await output.WriteLineAsync($"no account with login id {loginId}");
            return 1;
        }
        await output.WriteLineAsync(blocked ? $"blocked {loginId}" : $"unblocked {loginId}");
        return 0;
    }

    /// <summary>
    /// Sets or clears a school's daily span. Unlike add-pupil it accepts "*", the span for schools
    /// without their own.
    /// </summary>
    private static async Task<int> SetShutdownAsync(CommandArguments args, TextWriter output, CancellationToken ct)
    {
        var school = args.Required("school");
        if (school != SqlPlatformStore.DefaultSpanSchool && SchoolName.Problem(school) is { } problem)
            throw new UsageException($"option '--school': {problem}");
        var clear = args.Flag("clear");
        // Tests for null rather than empty, so even an empty --start conflicts with --clear.
        if (clear && (args.Optional("start") is not null || args.Optional("end") is not null))
            throw new UsageException("set-shutdown takes either --clear or --start and --end, not both");
        // From here on a null span means clear. A missing time is a usage error (exit code 2), but
        // a malformed one or two equal times throw FormatException (exit code 1). A start later
        // than the end, such as 22:00 to 06:00, is valid and crosses midnight.
        ShutdownSpan? span = clear ? null : ShutdownSpan.Parse(args.Required("start"), args.Required("end"), "set-shutdown");
        var options = LoadOptions(args);
        await using var store = await OpenStoreAsync(options, ct);
        await store.SetShutdownAsync(school, span, ct);
        await output.WriteLineAsync(span is { } s ? $"shut-down span of {school}: {s}" : $"cleared the span of {school}");
        // A clear is remembered in the database, so a later start does not seed the settings file's span again.
        if (span is null && options.ShutdownSpans.TryGetValue(school, out var configured))
            await output.WriteLineAsync(
                $"note: the settings file's span {configured} for {school} is no longer applied at start; " +
                "set-shutdown with --start and --end sets a span again");
        return 0;
    }

    private static async Task<int> ListProgressAsync(CommandArguments args, TextWriter output, CancellationToken ct)
    {
        await using var store = await OpenStoreAsync(args, ct);
        // The filter is null when --id is absent.
        var rows = await store.ListProgressAsync(args.Optional("id"), ct);
        await output.WriteLineAsync("login id\tschool\tgrade\tclass\tstage\tlevel\treported");
        foreach (var r in rows)
            await output.WriteLineAsync(
                $"{r.LoginId}\t{r.School}\t{r.PupilGrade}\t{r.ClassNo}\t{r.Stage}\t{r.Level}\t{Local(r.At):yyyy-MM-dd HH:mm:ss}");
        return 0;
    }

    /// <summary>
    /// Shared by play-time and export-csv, so both apply the same day range and the same rules for
    /// counting time. Days are those of this machine's time zone, both for the range and for the
    /// grouping.
    /// </summary>
    private static async Task<IReadOnlyList<PlayTimeRow>> PlayTimeRowsAsync(IPlatformStore store, CommandArguments args, CancellationToken ct)
    {
        var zone = TimeZoneInfo.Local;
        var (firstDay, lastDay) = (args.OptionalDate("from"), args.OptionalDate("to"));
        if (firstDay is { } first && lastDay is { } last && first > last)
            throw new UsageException($"--from {first:yyyy-MM-dd} is after --to {last:yyyy-MM-dd}");
        var from = firstDay is { } f ? LocalMidnight(f, zone) : DateTimeOffset.UnixEpoch;
        // The upper bound is the midnight after the last day, so that day is covered whole: --from
        // and --to both 2024-03-01 give 1 March 00:00 to 2 March 00:00, not an empty range.
        var to = lastDay is { } t ? LocalMidnight(t.AddDays(1), zone) : DateTimeOffset.MaxValue.AddDays(-1);
        return PlayTime.PerPupilAndDay(await store.ListHeartbeatsAsync(args.Optional("id"), from, to, ct), zone);
    }

    /// <summary>
    /// Takes the offset in force on that date, not today's, so a daylight saving change does not
    /// shift the bound. At UTC+9, 2024-03-01 becomes 00:00+09:00, which is 15:00 UTC on 29
    /// February.
    /// </summary>
    private static DateTimeOffset LocalMidnight(DateOnly day, TimeZoneInfo zone)
    {
        var midnight = day.ToDateTime(TimeOnly.MinValue);
        return new DateTimeOffset(midnight, zone.GetUtcOffset(midnight));
    }

    /// <summary>
    /// Keeps the instant and changes only the offset, so printed times match the operator's clock.
    /// </summary>
    private static DateTimeOffset Local(DateTimeOffset at) => TimeZoneInfo.ConvertTime(at, TimeZoneInfo.Local);

    private static async Task<int> PlayTimeAsync(CommandArguments args, TextWriter output, CancellationToken ct)
    {
        await using var store = await OpenStoreAsync(args, ct);
        await output.WriteLineAsync("login id\tschool\tday\tminutes\treports");
        foreach (var r in await PlayTimeRowsAsync(store, args, ct))
            await output.WriteLineAsync($"{r.LoginId}\t{r.School}\t{r.Day:yyyy-MM-dd}\t{Minutes(r.Played)}\t{r.Heartbeats}");
        return 0;
    }

    /// <summary>
    /// One decimal with a point in any culture: 90 seconds gives "1.5".
    /// </summary>
    private static string Minutes(TimeSpan played) => played.TotalMinutes.ToString("0.0", CultureInfo.InvariantCulture);

    private static async Task<int> ExportCsvAsync(CommandArguments args, TextWriter output, CancellationToken ct)
    {
        // Parse lets plain words through for this command, so a missing or second table name is
        // caught here.
        if (args.Words.Count != 1) throw new UsageException("export-csv needs one of: progress, play-time, pupils");
        await using var store = await OpenStoreAsync(args, ct);
        // Rows are gathered before anything is written, so an unknown table or a failed query
        // leaves no partial output and does not touch an existing file.
        var lines = new List<string>();
        switch (args.Words[0])
        {
            case "progress":
                lines.Add(Csv.Line("login_id", "school", "pupil_grade", "class", "game_no", "grade", "stage", "level", "reported_at"));
                // The time is passed as finished text because Csv would format a date value
                // without this pattern.
                foreach (var r in await store.ListProgressAsync(args.Optional("id"), ct))
                    lines.Add(Csv.Line(r.LoginId, r.School, r.PupilGrade, r.ClassNo, r.GameNo, r.Grade, r.Stage, r.Level,
                        Local(r.At).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)));
                break;
            case "play-time":
                lines.Add(Csv.Line("login_id", "school", "day", "minutes", "reports"));
                // Minutes go in as a number, which Csv writes unquoted and without a trailing
                // zero: two minutes appear as 2 here but as 2.0 in play-time.
                foreach (var r in await PlayTimeRowsAsync(store, args, ct))
                    lines.Add(Csv.Line(r.LoginId, r.School, r.Day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
                        Math.Round(r.Played.TotalMinutes, 1), r.Heartbeats));
                break;
            case "pupils":
                lines.Add(Csv.Line("user_no", "login_id", "school", "grade", "class", "guest", "blocked"));
                foreach (var a in await store.ListAccountsAsync(ct))
                    lines.Add(Csv.Line(a.UserNo, a.LoginId, a.School, a.Grade, a.ClassNo, a.IsGuest ? "yes" : "no", a.Blocked ? "yes" : "no"));
                break;
            default:
                throw new UsageException($"export-csv: unknown table '{args.Words[0]}' (progress, play-time, pupils)");
        }
        // Each line ends in CRLF, the last one included.
        var text = string.Join("\r\n", lines) + "\r\n";
        if (args.Optional("out") is { Length: > 0 } path)
        {
            await File.WriteAllTextAsync(path, text, Csv.FileEncoding, ct);
            // The header is not counted as a row.
            await output.WriteLineAsync($"wrote {lines.Count - 1} rows to {path}");
        }
        else await output.WriteAsync(text);
        return 0;
    }
}
