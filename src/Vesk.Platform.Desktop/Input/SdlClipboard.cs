/*
 * Reads and writes the system clipboard through SDL2 function pointers that the constructor looks
 * up. TryGetText and TrySetText return false when a function is missing or a call fails, leaving
 * the reason in Problem, which DesktopClipboard logs before keeping text inside the game.
 */
using System.Runtime.InteropServices;
using System.Text;

namespace Vesk.Platform.Desktop;

/// <summary>The system clipboard through SDL2 (UTF-8 text; what SDL hands out is freed with SDL_free).</summary>
internal sealed unsafe class SdlClipboard : INativeClipboard
{
    private readonly delegate* unmanaged[Cdecl]<byte*> _get;
    private readonly delegate* unmanaged[Cdecl]<byte*, int> _set;
    private readonly delegate* unmanaged[Cdecl]<void*, void> _free;
    private readonly delegate* unmanaged[Cdecl]<byte*> _error;
    private readonly bool _available;

    public SdlClipboard()
    {
        // The single & runs all three lookups even after one fails, so get, set and free are all
        // assigned for the casts below.
        _available = SdlLibrary.TryGetExport("SDL_GetClipboardText", out IntPtr get)
            & SdlLibrary.TryGetExport("SDL_SetClipboardText", out IntPtr set)
            & SdlLibrary.TryGetExport("SDL_free", out IntPtr free);
        // Optional, so it does not affect _available; Failed checks the pointer for null.
        SdlLibrary.TryGetExport("SDL_GetError", out IntPtr error);
        _get = (delegate* unmanaged[Cdecl]<byte*>)get;
        _set = (delegate* unmanaged[Cdecl]<byte*, int>)set;
        _free = (delegate* unmanaged[Cdecl]<void*, void>)free;
        _error = (delegate* unmanaged[Cdecl]<byte*>)error;
        if (!_available) Problem = "the SDL2 library or its clipboard functions were not found";
    }

    public string Problem { get; private set; } = "";

    public bool TryGetText(out string text)
    {
        text = "";
        if (!_available) return false;
        byte* p = _get();
        if (p is null) return Failed();
        // The text is copied into a managed string before SDL's buffer is released, and finally
        // releases it even if the copy throws.
        try { text = Marshal.PtrToStringUTF8((IntPtr)p) ?? ""; }
        finally { _free(p); }
        return true;
    }

    /// <summary>
    /// Text must not be null; DesktopClipboard.SetText turns null into "" first.
    /// </summary>
    public bool TrySetText(string text)
    {
        if (!_available) return false;
        // NUL ends a C string: text after one could not be copied anyway.
        int nul = text.IndexOf('\0');
        if (nul >= 0) text = text[..nul];
        // The extra byte stays zero and ends the C string: "é" needs two bytes, so the array has
        // three.
        byte[] utf8 = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, utf8);
        fixed (byte* p = utf8) return _set(p) == 0 || Failed();
    }

    private bool Failed()
    {
        string? why = _error is null ? null : Marshal.PtrToStringUTF8((IntPtr)_error());
        Problem = string.IsNullOrEmpty(why) ? "SDL reported an error" : why;
        return false;
    }
}
