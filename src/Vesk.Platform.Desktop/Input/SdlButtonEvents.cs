using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vesk.Platform.Desktop;

/// <summary>
/// Notices mouse-button presses between two frames. MonoGame's mouse is sampled once a frame, so a press and
/// release that both fall between two samples (a touchpad tap often lasts a few milliseconds) would be lost;
/// an SDL event watch counts every press as it arrives. Where SDL cannot be reached the count stays empty and
/// sampling alone decides.
/// </summary>
internal static unsafe class SdlButtonEvents
{
    private const uint MouseButtonDown = 0x401;
    private static readonly int[] Downs = new int[3];
    private static readonly int[] DownX = new int[3], DownY = new int[3];
    private static bool _installed;

    public static bool Installed => _installed;

    public static void Install()
    {
        if (!_installed) _installed = SdlLibrary.AddEventWatch(&Watch);
    }

    /// <summary>Whether the button (0 primary, 1 secondary, 2 middle) was pressed since the last call, and where (window pixels, top-left origin).</summary>
    public static bool TakePress(int button, out int x, out int y)
    {
        x = DownX[button];
        y = DownY[button];
        return Interlocked.Exchange(ref Downs[button], 0) > 0;
    }

    // Runs inside SDL's event pumping (MonoGame's main thread). SDL_MouseButtonEvent: type at 0, button at 16, x at 20, y at 24.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Watch(void* userData, byte* ev)
    {
        if (*(uint*)ev != MouseButtonDown) return 1;
        int button = ev[16] switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
        if (button < 0) return 1;
        DownX[button] = *(int*)(ev + 20);
        DownY[button] = *(int*)(ev + 24);
        Interlocked.Increment(ref Downs[button]);
        return 1;
    }
}
