using Vesk.Platform;
using Vesk.Platform.Desktop;

namespace Relicvale.Desktop;

/// <summary>
/// The desktop executable: reads the command line and the settings file, finds the content folder and the
/// scene, makes sure a platform server is there to talk to, and runs the desktop host until the window closes.
/// Exit codes: 0 normal end, 1 the window, the content or the scene could not be opened or an asked-for screenshot
/// was not written, 2 a bad command line or script.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        StartupTimeline.Mark("main");
        var console = new ConsoleLogSink();
        Log.AddSink(console);
        CommandLine cmd;
        try { cmd = CommandLine.Parse(args); }
        catch (CommandLineException ex)
        {
            Console.Error.WriteLine($"Relicvale: {ex.Message}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (cmd.Help) { Console.WriteLine(CommandLine.Usage); return 0; }
        if (cmd.EmptyWindow) return RunEmptyWindow(cmd);
        string dataFolder = UserDataFolder();
        DesktopHost.BeginWarmUp(dataFolder);
        using var fileLog = OpenFileLog(dataFolder);
        DesktopSettings settings = DesktopSettings.Load(DesktopSettings.FindFile(cmd.SettingsPath));
        foreach ((bool isError, string message) in settings.Problems)
            if (isError) Log.Error(message); else Log.Notice(message);

        string? content = ContentFolder.Find(cmd.ContentDir ?? settings.Resolve(settings.ContentPath));
        if (content is null)
        {
            Log.Error(cmd.ContentDir is not null || settings.ContentPath is not null
                ? $"The content folder \"{cmd.ContentDir ?? settings.ContentPath}\" does not exist."
                : "No content folder was found beside the program or above the working folder; name one with --content DIR.");
            return 1;
        }

        string scene = ContentFolder.ChooseScene(content, cmd.Scene ?? settings.Scene);
        // Checked before the window opens: a scene that is not there is a failed start, not an empty window.
        if (ContentFolder.SceneProblem(content, scene) is { } sceneProblem)
        {
            Log.Error(sceneProblem);
            return 1;
        }

        // Settings were checked while reading, so this cannot refuse them.
        Vesk.VWebBase.ApplySettings(settings.WebBaseUrl, settings.EngineWebBaseUrl);
        StartupTimeline.Mark("settings");
        InputScript? script = null;
        if (cmd.ScriptPath is not null)
        {
            try { script = InputScript.Load(cmd.ScriptPath); }
            catch (InputScriptException ex) { Log.Error(ex.Message); return 2; }
        }

        Task<string?>? serverUrl = null;

        var options = new DesktopHostOptions
        {
            ContentRoot = content,
            ScenePath = scene,
            DataPath = Path.GetDirectoryName(content),
            PersistentDataPath = dataFolder,
            WindowWidth = cmd.Size?.width ?? settings.WindowWidth,
            WindowHeight = cmd.Size?.height ?? settings.WindowHeight,
            FullScreen = cmd.FullScreen || settings.FullScreen,
            VSync = settings.VSync,
            FontPath = settings.Resolve(settings.FontPath),
            MasterVolume = settings.MasterVolume,
            MusicVolume = settings.MusicVolume,
            EffectsVolume = settings.EffectsVolume,
            Frames = cmd.Frames,
            ScreenshotPath = cmd.ScreenshotPath,
            Script = script,
            FixedStep = cmd.FixedStep,
            PrintStats = cmd.Stats,
        };
        int exitCode = 0;
        try
        {
            using var host = new DesktopHost(options);
            // The local server is not needed for the first picture: it starts once that is on screen.
            host.FirstFrameDrawn += () =>
            {
                if (!host.SceneFailed) serverUrl = StartPlatformServer(settings.PlatformServerUrl, dataFolder);
            };
            host.Run();
            // Automation that asked for a picture and got none must not pass for a good run; nor a scene that
            // could not be read.
            if (host.ScreenshotFailures > 0 || host.SceneFailed) exitCode = 1;
        }
        catch (Exception ex) when (IsWindowFailure(ex))
        {
            Log.Error($"Cannot open the game window: {ex.Message} (is a display available? On a machine without one, run under xvfb-run.)");
            return 1;
        }
        finally
        {
            if (serverUrl is not null) StopPlatformServer(serverUrl);
            if (fileLog is not null) Log.RemoveSink(fileLog);
        }
        return exitCode;
    }

    private static int RunEmptyWindow(CommandLine cmd)
    {
        using var window = new EmptyWindow(cmd.Size?.width ?? 1280, cmd.Size?.height ?? 720, cmd.Frames ?? 60);
        window.Run();
        if (cmd.Stats) foreach (string line in window.Stats.Summary()) Console.WriteLine(line);
        return 0;
    }

    /// <summary>The player's writable folder (log, the local server's database).</summary>
    private static string UserDataFolder()
    {
        string folder = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "relicvale");
        Directory.CreateDirectory(folder);
        return folder;
    }

    private const long MaxLogBytes = 4 * 1024 * 1024;

    private static FileLogSink? OpenFileLog(string dataFolder)
    {
        try
        {
            string path = Path.Combine(dataFolder, "relicvale.log");
            // One earlier log is kept beside the current one, so the file never grows without end.
            if (File.Exists(path) && new FileInfo(path).Length > MaxLogBytes) File.Move(path, path + ".old", overwrite: true);
            var sink = new FileLogSink(path);
            Log.AddSink(sink);
            return sink;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Notice($"The log file cannot be opened in \"{dataFolder}\" ({ex.Message}); logging to the console only.");
            return null;
        }
    }

    /// <summary>The configured platform server, or the local one started in this process (in the background, so the window opens at once).</summary>
    private static Task<string?> StartPlatformServer(string? configuredUrl, string dataFolder) => Task.Run(() =>
    {
        try
        {
            // The player's own setting wins; then the shared platform settings file; with neither the local server starts.
            string? configured = configuredUrl;
            if (string.IsNullOrWhiteSpace(configured))
            {
                try { configured = EmbeddedPlatformServer.LoadSettings().ServerUrl; }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException or System.Text.Json.JsonException)
                {
                    Log.Notice($"The shared platform settings could not be read ({ex.Message}); using the local server.");
                }
            }
            string url = EmbeddedPlatformServer.ResolveServerUrl(configured, dataFolder);
            Log.Info($"Platform server: {url}");
            return (string?)url;
        }
        catch (OperationCanceledException)
        {
            // A quit (a window close, SIGTERM) that comes while the server is still starting stops its start.
            Log.Notice("The local platform server did not finish starting: the game is quitting.");
            return null;
        }
        catch (Exception ex)
        {
            Log.Error($"The local platform server could not start: {ex.Message}");
            return null;
        }
    });

    private static void StopPlatformServer(Task<string?> started)
    {
        // Stopped on a pool thread: the main thread's synchronization context belongs to the engine, which no
        // longer drains it, so a stop awaited there would wait forever.
        Task stop = Task.Run(async () =>
        {
            await started;
            EmbeddedPlatformServer.Stop();
        });
        try
        {
            if (!stop.Wait(TimeSpan.FromSeconds(10))) Log.Notice("The local platform server did not stop within 10 seconds; leaving it.");
        }
        catch (AggregateException ex)
        {
            Log.Notice($"The local platform server stopped with an error: {ex.InnerException?.Message}");
        }
    }

    private static bool IsWindowFailure(Exception ex) =>
        ex is Microsoft.Xna.Framework.Graphics.NoSuitableGraphicsDeviceException or PlatformNotSupportedException
        || ex.GetType().Name.Contains("Sdl", StringComparison.OrdinalIgnoreCase)
        || (ex is InvalidOperationException && ex.Message.Contains("window", StringComparison.OrdinalIgnoreCase));
}
