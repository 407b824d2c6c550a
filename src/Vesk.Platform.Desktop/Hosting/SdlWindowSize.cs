namespace Vesk.Platform.Desktop;

/// <summary>
/// The SDL window's size in its own units and its OpenGL drawable's size in pixels, which MonoGame does not
/// report. Where SDL cannot be reached both are unknown.
/// </summary>
internal static unsafe class SdlWindowSize
{
    private static readonly IntPtr GetSize = Export("SDL_GetWindowSize");
    private static readonly IntPtr GetDrawableSize = Export("SDL_GL_GetDrawableSize");

    public static bool TryRead(IntPtr window, out (int width, int height) logical, out (int width, int height) drawable)
    {
        logical = drawable = default;
        if (window == IntPtr.Zero || GetSize == IntPtr.Zero || GetDrawableSize == IntPtr.Zero) return false;
        int w, h, dw, dh;
        ((delegate* unmanaged[Cdecl]<IntPtr, int*, int*, void>)GetSize)(window, &w, &h);
        ((delegate* unmanaged[Cdecl]<IntPtr, int*, int*, void>)GetDrawableSize)(window, &dw, &dh);
        logical = (w, h);
        drawable = (dw, dh);
        return true;
    }

    private static IntPtr Export(string name) => SdlLibrary.TryGetExport(name, out IntPtr address) ? address : IntPtr.Zero;
}
