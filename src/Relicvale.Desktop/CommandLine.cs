/*
 * Turns the argument list into a `CommandLine` object, or throws a `CommandLineException` whose
 * message names the problem. `Parse` walks the arguments once from left to right, checks numbers
 * and sizes as it meets them, and checks the `--empty-window` combination after the loop. It does
 * not touch the disk, so paths are stored as given. The setters are private, which leaves `Parse`
 * as the only source of filled-in values.
 */
using System.Globalization;

namespace Relicvale.Desktop;

/// <summary>A command line that cannot be used; the message says which option and why.</summary>
public sealed class CommandLineException(string message) : Exception(message);

/// <summary>The executable's options (automation, content, settings), read from its arguments.</summary>
public sealed class CommandLine
{
    /// <summary>
    /// Has to be kept in step with the switch in `Parse`, which does not read this text.
    /// </summary>
    public const string Usage = """
        Usage: Relicvale.Desktop [options]
          --content DIR        the content folder (default: the content folder found beside the program or above the working folder)
          --settings FILE      the settings file (default: the user's config folder, then beside the program)
          --scene PATH         the scene template to show (default: Scenes/Main, or Scenes/Smoke while the game scene does not exist)
          --script FILE        timed pointer and key events, one per line
          --frames N           quit after N frames
          --screenshot PATH    write a PNG of the last frame on the way out
          --fixed-step [SEC]   a fixed time step for every frame (default 1/60 s)
          --size WxH           the window size, for example 1280x720
          --fullscreen         start in full screen (F11 toggles)
          --stats              print frame-time statistics and the time to the first frame at exit
          --empty-window       open an empty window only (a start-up baseline for measurements)
          --help               show this text
        """;

    /// <summary>
    /// Null in this and the other nullable properties means the option was not given, which leaves
    /// the default to the caller.
    /// </summary>
    public string? ContentDir { get; private set; }
    public string? SettingsPath { get; private set; }
    public string? Scene { get; private set; }
    public string? ScriptPath { get; private set; }
    public long? Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public float? FixedStep { get; private set; }
    public (int width, int height)? Size { get; private set; }
    public bool FullScreen { get; private set; }
    public bool Stats { get; private set; }
    public bool EmptyWindow { get; private set; }
    public bool Help { get; private set; }

    /// <summary>
    /// A repeated option overwrites its earlier value. `--help` only sets a flag, so a bad option
    /// after it still throws.
    /// </summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var c = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the next argument and moves the loop's own index past it, so the value is not
            // read as an option. In "--scene --stats" the scene has no value and this throws,
            // while a single dash passes: "--frames -5" is refused later, by the number check.
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new CommandLineException($"{a} needs a value.");
                return args[++i];
            }
            switch (a)
            {
                case "--content": c.ContentDir = Value(); break;
                case "--settings": c.SettingsPath = Value(); break;
                case "--scene": c.Scene = Value(); break;
                case "--script": c.ScriptPath = Value(); break;
                case "--screenshot": c.ScreenshotPath = Value(); break;
                case "--frames":
                {
                    string v = Value();
                    // `NumberStyles.None` accepts digits only, so "+5", "1,000" and " 5" fail to
                    // parse, and "0" fails the range check.
                    c.Frames = long.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out long n) && n >= 1
                        ? n : throw new CommandLineException($"--frames needs a whole number of at least 1, not \"{v}\".");
                    break;
                }
                case "--fixed-step":
                {
                    // The value is optional: the default stands when the next argument starts with
                    // "--" or there is none. Any other argument is taken as the value, so
                    // "--fixed-step 0.02" gives 0.02 and "--fixed-step fast" throws.
                    c.FixedStep = 1f / 60f;
                    if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        string v = args[++i];
                        // Zero is refused and 1 is accepted; NaN fails the comparison with zero.
                        c.FixedStep = float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s > 0 && s <= 1
                            ? s : throw new CommandLineException($"--fixed-step needs seconds between 0 and 1, not \"{v}\".");
                    }
                    break;
                }
                case "--size":
                {
                    string v = Value();
                    // Lower-casing first lets "1280X720" work as well.
                    string[] wh = v.ToLowerInvariant().Split('x');
                    // The length test comes first, so "1280" is refused before `wh[1]` is read,
                    // and "1280x720x2" is refused for its three parts. The upper limit is 16384 on
                    // both sides.
                    c.Size = wh.Length == 2 && int.TryParse(wh[0], out int w) && int.TryParse(wh[1], out int h) && w >= 320 && h >= 240 && w <= 16384 && h <= 16384
                        ? (w, h) : throw new CommandLineException($"--size needs WIDTHxHEIGHT of at least 320x240, not \"{v}\".");
                    break;
                }
                case "--fullscreen": c.FullScreen = true; break;
                case "--stats": c.Stats = true; break;
                case "--empty-window": c.EmptyWindow = true; break;
                case "--help" or "-h": c.Help = true; break;
                // Also reached by a stray value that no option consumed.
                default: throw new CommandLineException($"Unknown option \"{a}\".");
            }
        }
        // The bare window takes only its size, frame count and statistics; anything else would be silently ignored.
        if (c.EmptyWindow && (c.ScreenshotPath ?? c.ScriptPath ?? c.Scene ?? c.ContentDir ?? c.SettingsPath) is not null)
            throw new CommandLineException("--empty-window opens a bare window and takes only --size, --frames and --stats.");
        return c;
    }
}
