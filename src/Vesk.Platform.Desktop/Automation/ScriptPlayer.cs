namespace Vesk.Platform.Desktop;

/// <summary>
/// Plays an input script into the frames it belongs to. The script owns the pointer and the keys while it
/// runs, so a run is the same whatever the real mouse does. A tap or key press releases on the next frame.
/// </summary>
public sealed class ScriptPlayer(InputScript script)
{
    private readonly List<ScriptEvent> _releaseNext = [];
    private readonly List<ScriptEvent> _releasing = [];
    private int _next;
    private float _wheel;

    public bool Finished => _next >= script.Events.Count && _releaseNext.Count == 0;

    /// <summary>
    /// Screenshot lines whose time or frame has not come (the run ended first), each as "FILE:LINE" and the
    /// picture's path, so the end of a run can say which pictures were never taken.
    /// </summary>
    public IEnumerable<(string where, string path)> UntakenScreenshots()
    {
        for (int i = _next; i < script.Events.Count; i++)
            if (script.Events[i] is { Action: ScriptAction.Screenshot } e) yield return ($"{script.FileName}:{e.Line}", e.Text);
    }

    /// <summary>
    /// Applies every event due at this frame (frame numbers from 1; <paramref name="time"/> the frame time
    /// before this frame's step) to <paramref name="frame"/>. Screenshot paths due now are added to
    /// <paramref name="screenshots"/>; true when the script asks to quit.
    /// </summary>
    public bool Apply(InputFrame frame, long frameNumber, double time, List<string> screenshots)
    {
        frame.wheel = Vec2.zero;
        frame.typedText = "";
        frame.pointerPresent = true;
        // Releases of last frame's taps and key presses.
        _releasing.Clear();
        _releasing.AddRange(_releaseNext);
        _releaseNext.Clear();
        foreach (ScriptEvent e in _releasing)
        {
            if (e.Action == ScriptAction.Tap) frame.buttons[e.Button] = false;
            else frame.keys[(int)e.Key] = false;
        }

        bool quit = false;
        _wheel = 0;
        IReadOnlyList<ScriptEvent> events = script.Events;
        while (_next < events.Count && IsDue(events[_next], frameNumber, time))
        {
            ScriptEvent e = events[_next++];
            switch (e.Action)
            {
                case ScriptAction.Move: frame.pointer = ToEngine(e, frame); break;
                case ScriptAction.Down: frame.pointer = ToEngine(e, frame); frame.buttons[e.Button] = true; break;
                case ScriptAction.Up: frame.buttons[e.Button] = false; break;
                case ScriptAction.Tap: frame.pointer = ToEngine(e, frame); frame.buttons[e.Button] = true; _releaseNext.Add(e); break;
                case ScriptAction.Wheel: _wheel += e.Y; break;
                case ScriptAction.KeyDown: frame.keys[(int)e.Key] = true; break;
                case ScriptAction.KeyUp: frame.keys[(int)e.Key] = false; break;
                case ScriptAction.KeyPress: frame.keys[(int)e.Key] = true; _releaseNext.Add(e); break;
                case ScriptAction.Type: frame.typedText += e.Text; break;
                case ScriptAction.Compose: frame.compositionText = e.Text; frame.compositionCursor = e.Text.Length; break;
                case ScriptAction.Screenshot: screenshots.Add(e.Text); break;
                case ScriptAction.Quit: quit = true; break;
            }
        }
        frame.wheel = new Vec2(0, _wheel);
        return quit;
    }

    private static bool IsDue(in ScriptEvent e, long frameNumber, double time) =>
        e.Frame > 0 ? frameNumber >= e.Frame : time + 1e-9 >= e.Time;

    /// <summary>Script coordinates (top-left origin, maybe reference resolution) to engine pixels (lower-left origin).</summary>
    public static Vec2 ToEngine(in ScriptEvent e, InputFrame frame)
    {
        float x = e.X, y = e.Y;
        if (e.Reference is { } r)
        {
            x = x * frame.screenWidth / r.width;
            y = y * frame.screenHeight / r.height;
        }
        return new Vec2(x, frame.screenHeight - y);
    }
}
