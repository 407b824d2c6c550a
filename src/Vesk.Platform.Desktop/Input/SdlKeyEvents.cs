using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vesk.Platform.Desktop;

/// <summary>
/// Key presses as SDL's events report them. The keyboard state read once a frame misses a key pressed and let go
/// between two frames (a short tap, or any tap while a busy machine stretches a frame); each press seen here
/// counts as held for the next frame, so the game still sees its press and, a frame later, its release.
/// </summary>
internal static unsafe class SdlKeyEvents
{
    private const uint KeyDownEvent = 0x300;
    private const int RepeatOffset = 13, ScancodeOffset = 16;

    private static readonly int[] Presses = new int[(int)Key.Max];
    private static readonly Key[] ByScancode = BuildScancodes();

    public static bool Installed { get; private set; }

    public static void Install()
    {
        if (!Installed) Installed = SdlLibrary.AddEventWatch(&Watch);
    }

    /// <summary>Marks in <paramref name="keys"/> every key pressed since the last call (and forgets them).</summary>
    public static void TakePresses(bool[] keys)
    {
        for (int k = 1; k < Presses.Length && k < keys.Length; k++)
            if (Volatile.Read(ref Presses[k]) != 0 && Interlocked.Exchange(ref Presses[k], 0) != 0) keys[k] = true;
    }

    /// <summary>Records a press of the key with SDL scancode <paramref name="scancode"/> (unknown keys are ignored).</summary>
    internal static void Record(int scancode)
    {
        Key key = ToEngine(scancode);
        if (key != Key.None) Interlocked.Exchange(ref Presses[(int)key], 1);
    }

    /// <summary>The engine's key for an SDL scancode (the USB keyboard usage); number-pad keys count as the main ones.</summary>
    internal static Key ToEngine(int scancode) => (uint)scancode < (uint)ByScancode.Length ? ByScancode[scancode] : Key.None;

    // Runs inside SDL's event pumping (MonoGame's main thread). SDL_KeyboardEvent: type at 0, repeat at 13, scancode at 16.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Watch(void* userData, byte* ev)
    {
        if (*(uint*)ev == KeyDownEvent && ev[RepeatOffset] == 0) Record(*(int*)(ev + ScancodeOffset));
        return 1;
    }

    private static Key[] BuildScancodes()
    {
        var t = new Key[256];
        for (int i = 0; i < 26; i++) t[4 + i] = Key.A + i;
        for (int i = 1; i <= 9; i++) { t[29 + i] = Key.D0 + i; t[88 + i] = Key.D0 + i; }
        t[39] = Key.D0; t[98] = Key.D0;
        t[40] = Key.Enter; t[88] = Key.Enter; t[41] = Key.Escape; t[42] = Key.Backspace; t[43] = Key.Tab; t[44] = Key.Space;
        t[45] = Key.Minus; t[86] = Key.Minus; t[46] = Key.Plus; t[87] = Key.Plus;
        t[54] = Key.Comma; t[55] = Key.Period; t[99] = Key.Period;
        for (int i = 0; i < 12; i++) t[58 + i] = Key.F1 + i;
        t[73] = Key.Insert; t[74] = Key.Home; t[75] = Key.PageUp; t[76] = Key.Delete; t[77] = Key.End; t[78] = Key.PageDown;
        t[79] = Key.Right; t[80] = Key.Left; t[81] = Key.Down; t[82] = Key.Up;
        t[224] = Key.LeftControl; t[225] = Key.LeftShift; t[226] = Key.LeftAlt;
        t[228] = Key.RightControl; t[229] = Key.RightShift; t[230] = Key.RightAlt;
        return t;
    }
}
