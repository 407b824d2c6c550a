namespace Vesk.Platform;

/// <summary>
/// What the host sampled for one frame: pointer position in pixels with the origin at the lower-left corner,
/// buttons held, wheel, keys held and text typed since the last frame. The engine derives down/up edges.
/// </summary>
public sealed class InputFrame
{
    public Vec2 pointer;
    public bool pointerPresent = true;
    public readonly bool[] buttons = new bool[3];
    public Vec2 wheel;
    public readonly bool[] keys = new bool[(int)Key.Max];
    /// <summary>Text typed since the last frame; pasted and committed input-method text arrives here too.</summary>
    public string typedText = "";
    /// <summary>
    /// What the system input method is composing and has not committed yet (empty when nothing): state, not an
    /// event, so it stays until the host samples a change. The commit arrives as <see cref="typedText"/>.
    /// </summary>
    public string compositionText = "";
    /// <summary>The input method's cursor inside <see cref="compositionText"/>, in UTF-16 units.</summary>
    public int compositionCursor;
    public int screenWidth = 1280, screenHeight = 720;

    public void CopyFrom(InputFrame o)
    {
        pointer = o.pointer; pointerPresent = o.pointerPresent; wheel = o.wheel; typedText = o.typedText;
        compositionText = o.compositionText; compositionCursor = o.compositionCursor;
        Array.Copy(o.buttons, buttons, buttons.Length);
        Array.Copy(o.keys, keys, keys.Length);
        screenWidth = o.screenWidth; screenHeight = o.screenHeight;
    }
}

internal sealed class InputState
{
    public readonly InputFrame current = new();
    private readonly bool[] _prevButtons = new bool[3];
    private readonly bool[] _prevKeys = new bool[(int)Key.Max];
    public readonly bool[] down = new bool[3], up = new bool[3];
    public readonly bool[] keyDown = new bool[(int)Key.Max], keyUp = new bool[(int)Key.Max];
    public readonly TextEntryState textEntry = new();

    public void Sample(InputFrame f)
    {
        textEntry.BeginFrame();
        Array.Copy(current.buttons, _prevButtons, 3);
        Array.Copy(current.keys, _prevKeys, _prevKeys.Length);
        current.CopyFrom(f);
        for (int i = 0; i < 3; i++) { down[i] = current.buttons[i] && !_prevButtons[i]; up[i] = !current.buttons[i] && _prevButtons[i]; }
        for (int i = 0; i < _prevKeys.Length; i++) { keyDown[i] = current.keys[i] && !_prevKeys[i]; keyUp[i] = !current.keys[i] && _prevKeys[i]; }
    }
}

/// <summary>Input of the current frame, as sampled by the host at frame step 1.</summary>
public static class Input
{
    private static InputState S => Engine.Current.input;

    /// <summary>Pointer position in pixels, origin at the lower-left corner of the window (z is 0).</summary>
    public static Vec3 mousePosition => new(S.current.pointer.x, S.current.pointer.y, 0);
    public static bool pointerPresent => S.current.pointerPresent;
    public static Vec2 mouseScrollDelta => S.current.wheel;
    public static string inputString => S.current.typedText;
    /// <summary>The system input method's uncommitted text (see <see cref="InputFrame.compositionText"/>).</summary>
    public static string compositionString => S.current.compositionText;
    /// <summary>The input method's cursor inside <see cref="compositionString"/>, clamped to it.</summary>
    public static int compositionCursor => Math.Clamp(S.current.compositionCursor, 0, S.current.compositionText.Length);

    public static bool GetMouseButton(int button) => (uint)button < 3 && S.current.buttons[button];
    public static bool GetMouseButtonDown(int button) => (uint)button < 3 && S.down[button];
    public static bool GetMouseButtonUp(int button) => (uint)button < 3 && S.up[button];
    public static bool GetKey(Key key) => key is > Key.None and < Key.Max && S.current.keys[(int)key];
    public static bool GetKeyDown(Key key) => key is > Key.None and < Key.Max && S.keyDown[(int)key];
    public static bool GetKeyUp(Key key) => key is > Key.None and < Key.Max && S.keyUp[(int)key];
    public static bool anyKeyDown
    {
        get
        {
            for (int i = 0; i < 3; i++) if (S.down[i]) return true;
            foreach (bool k in S.keyDown) if (k) return true;
            return false;
        }
    }
}

/// <summary>The window's drawable size in pixels.</summary>
public static class Screen
{
    public static int width => Engine.Current.input.current.screenWidth;
    public static int height => Engine.Current.input.current.screenHeight;
    public static bool fullScreen { get; set; }
}
