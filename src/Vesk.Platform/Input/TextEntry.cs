namespace Vesk.Platform;

/// <summary>
/// What the focused text control asks of the host's text input this frame: whether the system input method
/// should be on, where the caret is (so its candidate window opens beside it), and whether an unfinished
/// composition should be thrown away. Hosts read it after each frame.
/// </summary>
public static class TextEntry
{
    private static TextEntryState S => Engine.Current.input.textEntry;

    /// <summary>Asks for text input during this frame; the rectangle is the caret (or composition) in screen pixels, origin lower-left.</summary>
    public static void Request(Rect caretOnScreen)
    {
        S.requested = true;
        S.caret = caretOnScreen;
    }

    /// <summary>Asks the input method to drop what it is composing (Escape, or the field lost focus).</summary>
    public static void CancelComposition() => S.cancels++;

    /// <summary>Whether a control asked for text input during the current frame.</summary>
    public static bool requested => S.requested;

    /// <summary>The caret rectangle of the last request (screen pixels, origin lower-left).</summary>
    public static Rect caretRect => S.caret;

    /// <summary>How many times a composition was cancelled since the engine started (hosts act on changes).</summary>
    public static int cancelCount => S.cancels;
}

internal sealed class TextEntryState
{
    public bool requested;
    public Rect caret;
    public int cancels;

    public void BeginFrame() => requested = false;
}
