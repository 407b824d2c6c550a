using System.Globalization;

namespace Vesk.Platform.Desktop;

public enum ScriptAction { Move, Down, Up, Tap, Wheel, KeyDown, KeyUp, KeyPress, Type, Compose, Screenshot, Quit }

/// <summary>
/// One timed event of an input script. <see cref="Time"/> is seconds of frame time, or <see cref="Frame"/> a
/// frame number (counted from 1). Coordinates are pixels from the window's top-left corner, as in a
/// screenshot; with <see cref="Reference"/> they are in the reference resolution and scaled to the window.
/// </summary>
public readonly record struct ScriptEvent(int Line, double Time, long Frame, ScriptAction Action,
    float X = 0, float Y = 0, (int width, int height)? Reference = null, Key Key = Key.None, string Text = "", int Button = 0);

/// <summary>A script line that cannot be read; the message names the file and the line.</summary>
public sealed class InputScriptException(string message) : Exception(message);

/// <summary>
/// A file of timed pointer and key events, one per line, run in file order (each waits until its time or frame
/// has come, so a later line never runs before an earlier one):
/// <code>
/// # comment
/// reference 1920x1080      (later coordinates are in this resolution; "screen" switches back to window pixels)
/// 0.5   down 640 360        (press the primary button at x y; "down 640 360 right" for another button)
/// 0.6   move 700 360
/// 0.7   up
/// f90   tap 640 360         (f = frame number: press now, release on the next frame)
/// 1.0   wheel -1            (notches; positive scrolls up)
/// 1.0   key F11             (press now, release on the next frame; also keydown / keyup)
/// 1.2   type 안녕하세요       (the rest of the line is typed text)
/// 1.3   compose 하          (the input method's unfinished text from now on; "compose" alone ends it)
/// 1.5   screenshot a.png    (a PNG of what was drawn in that frame)
/// 2.0   quit
/// </code>
/// </summary>
public sealed class InputScript
{
    private InputScript(List<ScriptEvent> events, string fileName) => (Events, FileName) = (events, fileName);

    public IReadOnlyList<ScriptEvent> Events { get; }

    /// <summary>The file the script came from, for messages that name a line of it.</summary>
    public string FileName { get; }

    public static InputScript Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new InputScriptException($"{path}: cannot read the input script: {ex.Message}");
        }
        return Parse(text, path);
    }

    public static InputScript Parse(string text, string fileName)
    {
        var events = new List<ScriptEvent>();
        (int, int)? reference = null;
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            string line = lines[i].TrimEnd('\r').Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            string[] parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            string Where() => $"{fileName}:{lineNo}";

            if (parts[0].Equals("screen", StringComparison.OrdinalIgnoreCase) && parts.Length == 1) { reference = null; continue; }
            if (parts[0].Equals("reference", StringComparison.OrdinalIgnoreCase))
            {
                reference = parts.Length == 2 ? ParseResolution(parts[1]) : null;
                if (reference is null) throw new InputScriptException($"{Where()}: expected \"reference WIDTHxHEIGHT\", for example \"reference 1920x1080\"");
                continue;
            }
            if (parts.Length < 2) throw new InputScriptException($"{Where()}: expected \"TIME ACTION ...\", got \"{line}\"");

            (double time, long frame) = ParseWhen(parts[0]) ?? throw new InputScriptException(
                $"{Where()}: \"{parts[0]}\" is not a time in seconds (like 1.5) or a frame number (like f90)");
            string verb = parts[1].ToLowerInvariant();
            ScriptEvent ev = verb switch
            {
                "move" or "down" or "tap" => PointerEvent(verb, parts, time, frame, lineNo, reference, Where),
                "up" => new ScriptEvent(lineNo, time, frame, ScriptAction.Up, Button: parts.Length > 2 ? ParseButton(parts[2], Where) : 0),
                "wheel" => new ScriptEvent(lineNo, time, frame, ScriptAction.Wheel, Y: parts.Length == 3 ? ParseNumber(parts[2], "wheel notches", Where) : throw new InputScriptException($"{Where()}: expected \"wheel NOTCHES\"")),
                "key" or "keydown" or "keyup" => KeyEvent(verb, parts, time, frame, lineNo, Where),
                "type" => new ScriptEvent(lineNo, time, frame, ScriptAction.Type, Text: RestOfLine(line, 2)),
                "compose" => new ScriptEvent(lineNo, time, frame, ScriptAction.Compose, Text: RestOfLine(line, 2)),
                "screenshot" => parts.Length >= 3
                    ? new ScriptEvent(lineNo, time, frame, ScriptAction.Screenshot, Text: RestOfLine(line, 2))
                    : throw new InputScriptException($"{Where()}: expected \"screenshot FILE.png\""),
                "quit" => new ScriptEvent(lineNo, time, frame, ScriptAction.Quit),
                _ => throw new InputScriptException($"{Where()}: unknown action \"{parts[1]}\" (move, down, up, tap, wheel, key, keydown, keyup, type, compose, screenshot, quit)"),
            };
            events.Add(ev);
        }
        return new InputScript(events, fileName);
    }

    private static ScriptEvent PointerEvent(string verb, string[] parts, double time, long frame, int line, (int, int)? reference, Func<string> where)
    {
        if (parts.Length is < 4 or > 5) throw new InputScriptException($"{where()}: expected \"{verb} X Y\"");
        float x = ParseNumber(parts[2], "x", where), y = ParseNumber(parts[3], "y", where);
        int button = parts.Length == 5 ? ParseButton(parts[4], where) : 0;
        ScriptAction action = verb switch { "move" => ScriptAction.Move, "down" => ScriptAction.Down, _ => ScriptAction.Tap };
        return new ScriptEvent(line, time, frame, action, x, y, reference, Button: button);
    }

    private static ScriptEvent KeyEvent(string verb, string[] parts, double time, long frame, int line, Func<string> where)
    {
        if (parts.Length != 3) throw new InputScriptException($"{where()}: expected \"{verb} KEY\"");
        Key key = KeyMap.Parse(parts[2]);
        if (key == Key.None) throw new InputScriptException($"{where()}: unknown key \"{parts[2]}\" (names like A, D1, F11, Enter, Escape, Space, Left)");
        ScriptAction action = verb switch { "keydown" => ScriptAction.KeyDown, "keyup" => ScriptAction.KeyUp, _ => ScriptAction.KeyPress };
        return new ScriptEvent(line, time, frame, action, Key: key);
    }

    private static (double, long)? ParseWhen(string s)
    {
        if (s.Length > 1 && (s[0] == 'f' || s[0] == 'F'))
            return long.TryParse(s.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out long f) && f >= 1 ? (double.NaN, f) : null;
        return double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double t) && t >= 0 && double.IsFinite(t) ? (t, 0) : null;
    }

    private static float ParseNumber(string s, string what, Func<string> where) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v)
            ? v : throw new InputScriptException($"{where()}: {what} \"{s}\" is not a number");

    private static int ParseButton(string s, Func<string> where) => s.ToLowerInvariant() switch
    {
        "left" or "primary" => 0,
        "right" or "secondary" => 1,
        "middle" => 2,
        _ => throw new InputScriptException($"{where()}: unknown button \"{s}\" (left, right, middle)"),
    };

    private static (int, int)? ParseResolution(string s)
    {
        string[] wh = s.ToLowerInvariant().Split('x');
        return wh.Length == 2 && int.TryParse(wh[0], out int w) && int.TryParse(wh[1], out int h) && w > 0 && h > 0 ? (w, h) : null;
    }

    /// <summary>The line after its first <paramref name="skip"/> words, spacing inside kept.</summary>
    private static string RestOfLine(string line, int skip)
    {
        int i = 0;
        for (int word = 0; word < skip; word++)
        {
            while (i < line.Length && char.IsWhiteSpace(line[i])) i++;
            while (i < line.Length && !char.IsWhiteSpace(line[i])) i++;
        }
        while (i < line.Length && char.IsWhiteSpace(line[i])) i++;
        return line[i..];
    }
}
