using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Vesk.Platform.Desktop;

/// <summary>
/// Typed text and the system input method's unfinished composition, taken from SDL's events as they arrive.
/// MonoGame's own text event hands out single UTF-16 units (characters beyond them, emoji, come out broken) and
/// never reports a composition. Backspace and Enter presses join the typed text as '\b' and '\n', in order with
/// it, as the input field expects. Where SDL cannot be reached nothing is installed and MonoGame's event serves.
/// </summary>
internal static unsafe class SdlTextEvents
{
    private const uint KeyDownEvent = 0x300, TextEditingEvent = 0x302, TextInputEvent = 0x303;
    private const int TextOffset = 12, TextBytes = 32, EditStartOffset = 44, EditLengthOffset = 48, KeySymOffset = 20;
    private const int BackspaceSym = 8, ReturnSym = 13;

    private static readonly Lock Gate = new();
    private static readonly StringBuilder Typed = new();
    private static string _composition = "";
    private static int _cursor;
    private static bool _discardStrayCommit;

    public static bool Installed { get; private set; }

    public static void Install()
    {
        if (!Installed) Installed = SdlLibrary.AddEventWatch(&Watch);
    }

    /// <summary>The text typed since the last call (empty when none).</summary>
    public static string TakeTyped()
    {
        lock (Gate)
        {
            if (Typed.Length == 0) return "";
            string s = Typed.ToString();
            Typed.Clear();
            return s;
        }
    }

    /// <summary>What the input method is composing now, and its cursor in UTF-16 units.</summary>
    public static (string text, int cursor) Composition { get { lock (Gate) return (_composition, _cursor); } }

    /// <summary>
    /// The host ended the composition (stopped or reset the input method). Some input methods commit what they
    /// were composing when reset; that commit belongs to no one and is dropped, up to the next key press or
    /// composition.
    /// </summary>
    public static void CompositionEnded()
    {
        lock (Gate)
        {
            _composition = "";
            _cursor = 0;
            _discardStrayCommit = true;
        }
    }

    // Runs inside SDL's event pumping (MonoGame's main thread). SDL_KeyboardEvent: keysym.sym at 20.
    // SDL_TextEditingEvent: text[32] at 12, start at 44, length at 48. SDL_TextInputEvent: text[32] at 12.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Watch(void* userData, byte* ev)
    {
        switch (*(uint*)ev)
        {
            case KeyDownEvent: OnKeyDown(*(int*)(ev + KeySymOffset)); break;
            case TextInputEvent: OnTextInput(Utf8(ev + TextOffset)); break;
            case TextEditingEvent: OnTextEditing(Utf8(ev + TextOffset), *(int*)(ev + EditStartOffset), *(int*)(ev + EditLengthOffset)); break;
        }
        return 1;
    }

    /// <summary>A key went down (or repeats): Backspace and Enter join the typed text; any key ends the dropping of a stray commit.</summary>
    internal static void OnKeyDown(int sym)
    {
        lock (Gate)
        {
            _discardStrayCommit = false;
            if (sym == BackspaceSym) Typed.Append('\b');
            else if (sym == ReturnSym) Typed.Append('\n');
        }
    }

    /// <summary>Text was typed or committed: it ends the composition.</summary>
    internal static void OnTextInput(string text)
    {
        lock (Gate)
        {
            if (!_discardStrayCommit) Typed.Append(text);
            _composition = "";
            _cursor = 0;
        }
    }

    internal static void OnTextEditing(string text, int start, int length)
    {
        lock (Gate)
        {
            (_composition, _cursor) = Edited(_composition, text, start, length);
            if (_composition.Length > 0) _discardStrayCommit = false;
        }
    }

    /// <summary>Forgets everything (tests start from nothing).</summary>
    internal static void Reset()
    {
        lock (Gate)
        {
            Typed.Clear();
            _composition = "";
            _cursor = 0;
            _discardStrayCommit = false;
        }
    }

    /// <summary>
    /// The composition after an editing event. SDL's input-method bridges on Linux (IBus, Fcitx) send a long
    /// composition in pieces of at most 32 bytes, each with its place in code points as start and its length, and
    /// never the input method's cursor (the caret then goes at the end); on other systems start is the cursor and
    /// length the selected part, usually none.
    /// </summary>
    internal static (string text, int cursor) Edited(string current, string text, int start, int length)
    {
        if (text.Length == 0) return ("", 0);
        if (length > 0 && start > 0 && start == current.EnumerateRunes().Count()) { string whole = current + text; return (whole, whole.Length); }
        if (length > 0 && start == 0) return (text, text.Length);
        return (text, Utf16Index(text, Math.Max(start, 0)));
    }

    private static string Utf8(byte* text)
    {
        int n = 0;
        while (n < TextBytes && text[n] != 0) n++;
        return Encoding.UTF8.GetString(text, n);
    }

    /// <summary>The UTF-16 index of the code point at <paramref name="codePoints"/> (clamped to the text).</summary>
    internal static int Utf16Index(string s, int codePoints)
    {
        int i = 0;
        for (int k = 0; k < codePoints && i < s.Length; k++) i += char.IsSurrogatePair(s, i) ? 2 : 1;
        return i;
    }
}
