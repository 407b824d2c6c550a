using System.Diagnostics;
using System.Text;

namespace Relicvale.EndToEnd.Tests;

/// <summary>The outcome of one run of the desktop executable.</summary>
public sealed record RunResult(int ExitCode, string Output, string Errors, string WorkFolder)
{
    /// <summary>Lines the engine log wrote at error level.</summary>
    public IEnumerable<string> ErrorLines => (Output + "\n" + Errors).Split('\n').Where(l => l.Contains("[Error]", StringComparison.Ordinal));

    public string All => Output + "\n" + Errors;

    /// <summary>Asserts exit code 0 (showing the output when not).</summary>
    public void AssertExitedNormally() => Assert.True(ExitCode == 0, $"exit code {ExitCode}\n{All}");

    /// <summary>Asserts exit code 0 and not one error line in the log.</summary>
    public void AssertCleanRun()
    {
        AssertExitedNormally();
        string[] errors = [.. ErrorLines];
        Assert.True(errors.Length == 0, $"error lines in the log:\n{string.Join("\n", errors)}");
    }
}

/// <summary>
/// Runs the built desktop executable on a private virtual screen (Xvfb) with its own data and config
/// folders, and returns its exit code and output. Tests skip, saying why, when no virtual screen can be made.
/// </summary>
public static class DesktopRun
{
    private static readonly Lazy<string?> WhyNoScreen = new(FindWhyNoScreen);

    /// <summary>The repository's content folder.</summary>
    public static string RepoContent => Path.Combine(RepoRoot, "content");

    public static string FixtureContent => Path.Combine(AppContext.BaseDirectory, "Fixtures");

    public static string RepoRoot
    {
        get
        {
            for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Relicvale.slnx"))) return d.FullName;
            throw new InvalidOperationException("The repository root (Relicvale.slnx) was not found above the test folder.");
        }
    }

    /// <summary>The built executable beside this test build (same configuration).</summary>
    public static string Executable
    {
        get
        {
            string config = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name; // bin/<config>/net10.0
            string dll = Path.Combine(RepoRoot, "src", "Relicvale.Desktop", "bin", config, "net10.0", "Relicvale.Desktop.dll");
            if (!File.Exists(dll)) dll = Path.Combine(AppContext.BaseDirectory, "Relicvale.Desktop.dll");
            return dll;
        }
    }

    public static void SkipWithoutScreen() => Skip.If(WhyNoScreen.Value is not null, WhyNoScreen.Value);

    /// <summary>A fresh folder for one run, inside this test process's own folder (removed when the process ends).</summary>
    public static string NewWorkFolder()
    {
        string dir = Path.Combine(RunsFolder.Value, Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(dir);
        return dir;
    }

    // Each run leaves a log, a database and screenshots behind. They stay while this process runs (a failing
    // test's message already holds the run's output); the folders of test processes that have ended are removed
    // when the next one starts, as the runner may end a test process without letting it clean up.
    private const string RunsPrefix = "relicvale-e2e-";

    private static readonly Lazy<string> RunsFolder = new(() =>
    {
        RemoveFoldersOfEndedRuns();
        string root = Path.Combine(Path.GetTempPath(), $"{RunsPrefix}{Environment.ProcessId}-{Guid.NewGuid():N}"[..(RunsPrefix.Length + 20)]);
        Directory.CreateDirectory(root);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => TryDelete(root);
        return root;
    });

    private static void RemoveFoldersOfEndedRuns()
    {
        foreach (string dir in Directory.EnumerateDirectories(Path.GetTempPath(), RunsPrefix + "*"))
        {
            string[] parts = Path.GetFileName(dir)[RunsPrefix.Length..].Split('-');
            if (parts.Length == 2 && int.TryParse(parts[0], out int pid) && !ProcessIsRunning(pid)) TryDelete(dir);
        }
    }

    private static bool ProcessIsRunning(int pid)
    {
        try { using Process p = Process.GetProcessById(pid); return !p.HasExited; }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    private static void TryDelete(string dir)
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Runs the executable with the arguments on a screen of the given size; at most two minutes. With
    /// <paramref name="windowManager"/> a small window manager runs on the screen too (full screen needs one);
    /// <paramref name="alongside"/> is a shell command run beside the game on the same screen (for example xdotool);
    /// <paramref name="before"/> one run to its end on the screen before the game starts (for example filling the clipboard).
    /// </summary>
    public static RunResult Run(IEnumerable<string> args, string? work = null, int screenWidth = 1280, int screenHeight = 720,
        IDictionary<string, string>? environment = null, bool windowManager = false, string? alongside = null, string? before = null)
    {
        SkipWithoutScreen();
        if (windowManager)
        {
            SkipWithout("matchbox-window-manager", "matchbox-window-manager");
            SkipWithout("xprop", "x11-utils");
        }
        if (alongside?.Contains("xdotool", StringComparison.Ordinal) == true) SkipWithout("xdotool", "xdotool");
        work ??= NewWorkFolder();
        var psi = new ProcessStartInfo("sh")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = work,
        };
        // The game starts with every signal at its default action, as from a desktop session: a test runner
        // started in the background passes on SIGINT and SIGQUIT ignored, and an ignored signal stays ignored.
        string game = (windowManager ? "matchbox-window-manager -use_titlebar no >wm.log 2>&1 & " + WaitForWindowManager : "")
            + (before is not null ? $"( {before} ) >/dev/null 2>&1; " : "")
            + (alongside is not null ? $"( {alongside} ) >/dev/null 2>&1 & " : "")
            + "exec env --default-signal \"$@\"";
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add(VirtualScreen(screenWidth, screenHeight));
        psi.ArgumentList.Add("sh");
        psi.ArgumentList.Add(game);
        psi.ArgumentList.Add("dotnet");
        psi.ArgumentList.Add(Executable);
        foreach (string a in args) psi.ArgumentList.Add(a);
        // The player's folders go to the work folder, so runs never touch a real user's files.
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(work, "data");
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(work, "config");
        psi.Environment["ALSOFT_LOGLEVEL"] = "0";
        if (environment is not null) foreach (var (k, v) in environment) psi.Environment[k] = v;

        using Process p = Process.Start(psi)!;
        var output = new StringBuilder();
        var errors = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"The desktop executable did not end within two minutes.\n{output}\n{errors}");
        }
        p.WaitForExit();
        return new RunResult(p.ExitCode, output.ToString(), errors.ToString(), work);
    }

    /// <summary>
    /// A shell command for <c>alongside</c> that waits until the game's log file has a line containing
    /// <paramref name="fragment"/> (at most a minute, a safety limit for a game that never gets there).
    /// </summary>
    public static string WaitForLogLine(string fragment) =>
        WaitUntil($"grep -qsF '{fragment}' \"$XDG_DATA_HOME/relicvale/relicvale.log\"");

    /// <summary>
    /// A shell command for <c>alongside</c> that waits until the game runs its frames: its first frame is drawn
    /// (the local platform server starts after it), so the window keeps what is done to it from outside.
    /// </summary>
    public static string WaitForGameRunning => WaitForLogLine("Platform server:");

    /// <summary>
    /// A shell command for <c>alongside</c> that waits until the game's window is <paramref name="width"/> by
    /// <paramref name="height"/> (at most a minute).
    /// </summary>
    public static string WaitForWindowSize(int width, int height) =>
        WaitUntil($"xdotool search --name '^Relicvale$' getwindowgeometry 2>/dev/null | grep -q 'Geometry: {width}x{height}'");

    /// <summary>A shell command for <c>alongside</c> that waits until a file is at least <paramref name="bytes"/> long (at most a minute).</summary>
    public static string WaitForFileSize(string path, long bytes) =>
        WaitUntil($"[ \"$(stat -c %s '{path}' 2>/dev/null || echo 0)\" -ge {bytes} ]");

    /// <summary>
    /// Ends the game the ordinary way (its quit notification runs and the end-of-run screenshot is taken), once
    /// what the side command did has had a moment to reach the game's frames.
    /// </summary>
    public const string ThenQuit = "sleep 1; kill -TERM $$";

    // Full screen needs the window manager up before the game's window maps; it announces itself on the root window.
    private const string WindowManagerUp = "xprop -root _NET_SUPPORTING_WM_CHECK 2>/dev/null | grep -q 'window id'";

    private static readonly string WaitForWindowManager = WaitUntil(WindowManagerUp)
        + $"; {WindowManagerUp} || echo \"[Error] The window manager did not start within a minute: $(head -c 300 wm.log)\" >&2; ";

    /// <summary>A shell loop that polls <paramref name="condition"/> until it holds or a minute of real time has passed.</summary>
    private static string WaitUntil(string condition) =>
        $"end=$(( $(date +%s) + 60 )); until {condition} || [ $(date +%s) -ge $end ]; do sleep 0.1; done";

    /// <summary>
    /// A shell script that starts a private X server, runs its first argument as a shell script (with the rest as
    /// that script's arguments) on it, then ends the server. The server picks a free display itself and reports it
    /// (-displayfd): choosing a number beforehand races parallel runs, and the runs of other test processes, for it.
    /// It never resets (-noreset): an X server resets when its last client leaves, and refuses connections while
    /// it does, so a short-lived client (a probe like xprop) leaving before the window manager or the game had
    /// connected made those fail to open the display.
    /// The inner script's "$$" is the game once it execs it.
    /// </summary>
    private static string VirtualScreen(int width, int height) =>
        "game=$1; shift; rm -f .display; "
        + $"Xvfb -displayfd 3 -screen 0 {width}x{height}x24 -nolisten tcp -noreset 3>.display >/dev/null 2>&1 & xvfb=$!; "
        + WaitUntil("[ -s .display ]") + "; "
        + "if [ ! -s .display ]; then echo 'The virtual X screen (Xvfb) did not start.' >&2; kill $xvfb 2>/dev/null; exit 97; fi; "
        + "DISPLAY=\":$(cat .display)\" sh -c \"$game\" sh \"$@\"; status=$?; "
        + "kill $xvfb 2>/dev/null; wait $xvfb 2>/dev/null; exit $status";

    private static string? FindWhyNoScreen() =>
        OnPath("Xvfb") ? null : "No virtual X screen can be made: Xvfb is not installed (Debian package xvfb).";

    public static void SkipWithout(string tool, string package) =>
        Skip.IfNot(OnPath(tool), $"{tool} is not installed (Debian package {package}).");

    private static bool OnPath(string tool) => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
        .Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, tool)));
}
