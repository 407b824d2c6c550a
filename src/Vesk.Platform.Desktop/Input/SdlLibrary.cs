using System.Runtime.InteropServices;

namespace Vesk.Platform.Desktop;

/// <summary>
/// The SDL2 library MonoGame DesktopGL has already loaded, for the few calls MonoGame does not wrap (event
/// watches, the clipboard, the input method). Where it cannot be found every export is absent.
/// </summary>
internal static unsafe class SdlLibrary
{
    private static readonly Lazy<IntPtr> Handle = new(Load);

    private static IntPtr Load()
    {
        foreach (string name in new[] { "libSDL2-2.0.so.0", "SDL2", "libSDL2-2.0.0.dylib", "libSDL2.dylib" })
            if (NativeLibrary.TryLoad(name, typeof(SdlLibrary).Assembly, null, out IntPtr lib)) return lib;
        return IntPtr.Zero;
    }

    /// <summary>The address of an SDL function; false when SDL or the function is not there.</summary>
    public static bool TryGetExport(string name, out IntPtr address)
    {
        address = IntPtr.Zero;
        return Handle.Value != IntPtr.Zero && NativeLibrary.TryGetExport(Handle.Value, name, out address);
    }

    /// <summary>Has SDL call <paramref name="watch"/> with every event as it is pumped; false when SDL is not there.</summary>
    public static bool AddEventWatch(delegate* unmanaged[Cdecl]<void*, byte*, int> watch)
    {
        if (!TryGetExport("SDL_AddEventWatch", out IntPtr add)) return false;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<void*, byte*, int>, void*, void>)add)(watch, null);
        return true;
    }
}
