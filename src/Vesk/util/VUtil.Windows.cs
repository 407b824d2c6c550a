/*
 * Finds, measures and moves desktop windows, either by raw handle or by process id. The handle
 * methods check the platform and then forward to the native imports. The process-id methods first
 * turn the id into a handle through GetWinHandle, which falls back to walking the top-level
 * windows, and then call the handle methods. A process without a window gives a zero handle, which
 * GetWindowRect and SetWindowPos refuse before any native call.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Vesk.Platform;

namespace Vesk;

/// <summary>
/// Top-level windows of other programs through the Windows user-interface library (desktop builds on Windows).
/// Elsewhere every call answers none or false.
/// </summary>
public static partial class VUtil
{
    [StructLayout(LayoutKind.Sequential)]
    public struct RECT
    {
        /// <summary>
        /// Field order and 32-bit size must match the native rectangle, which is filled in by
        /// position. Right and Bottom are edges, not sizes: Left 100 and Right 900 mean a width of
        /// 800.
        /// </summary>
        public int Left, Top, Right, Bottom;
    }

    public delegate bool EnumWindowsProc(IntPtr hWnd, IntPtr lParam);

    /// <summary>
    /// An import binds to its library on first call, so the wrappers' platform test must come
    /// first; otherwise other systems would throw.
    /// </summary>
    private static class User32
    {
        [DllImport("user32.dll", CharSet = CharSet.Unicode)] public static extern IntPtr FindWindow(string? lpClassName, string? lpWindowName);
        [DllImport("user32.dll")] public static extern bool GetWindowRect(IntPtr hWnd, out RECT lpRect);
        [DllImport("user32.dll")] public static extern bool SetWindowPos(IntPtr hWnd, IntPtr hWndInsertAfter, int X, int Y, int cx, int cy, uint uFlags);
        [DllImport("user32.dll")] public static extern bool EnumWindows(EnumWindowsProc lpEnumFunc, IntPtr lParam);
        [DllImport("user32.dll")] public static extern uint GetWindowThreadProcessId(IntPtr hWnd, out uint lpdwProcessId);
        [DllImport("user32.dll")] public static extern bool IsWindowVisible(IntPtr hWnd);
    }

    private const uint SWP_NOZORDER = 0x0004;

    public static IntPtr FindWindow(string? lpClassName, string? lpWindowName) =>
        OperatingSystem.IsWindows() ? User32.FindWindow(lpClassName, lpWindowName) : IntPtr.Zero;

    public static bool GetWindowRect(IntPtr hWnd, out RECT lpRect)
    {
        // Assigned up front because the && chain may skip the native call; the caller then gets an
        // all-zero rectangle with false.
        lpRect = default;
        return OperatingSystem.IsWindows() && hWnd != IntPtr.Zero && User32.GetWindowRect(hWnd, out lpRect);
    }

    public static bool SetWindowPos(IntPtr hWnd, IntPtr hWndInsertAfter, int X, int Y, int cx, int cy, uint uFlags) =>
        OperatingSystem.IsWindows() && hWnd != IntPtr.Zero && User32.SetWindowPos(hWnd, hWndInsertAfter, X, Y, cx, cy, uFlags);

    public static bool EnumWindows(EnumWindowsProc lpEnumFunc, IntPtr lParam) =>
        OperatingSystem.IsWindows() && User32.EnumWindows(lpEnumFunc, lParam);

    public static uint GetWindowThreadProcessId(IntPtr hWnd, out uint lpdwProcessId)
    {
        lpdwProcessId = 0;
        return OperatingSystem.IsWindows() ? User32.GetWindowThreadProcessId(hWnd, out lpdwProcessId) : 0;
    }

    public static bool IsWindowVisible(IntPtr hWnd) => OperatingSystem.IsWindows() && User32.IsWindowVisible(hWnd);

    /// <summary>The first visible top-level window of the process, or none.</summary>
    public static IntPtr WindowHandleByProcessID(int processId)
    {
        IntPtr found = IntPtr.Zero;
        // The result is ignored because stopping early also makes the enumeration answer false;
        // only found tells whether a window matched.
        EnumWindows((hWnd, _) =>
        {
            GetWindowThreadProcessId(hWnd, out uint pid);
            // Returning true moves on to the next window, false ends the walk.
            if (pid != (uint)processId || !IsWindowVisible(hWnd)) return true;
            found = hWnd;
            return false;
        }, IntPtr.Zero);
        return found;
    }

    /// <summary>The main window of the process (falling back to its first visible window), or none.</summary>
    public static IntPtr GetWinHandle(int processId)
    {
        try
        {
            using Process p = Process.GetProcessById(processId);
            return p.MainWindowHandle != IntPtr.Zero ? p.MainWindowHandle : WindowHandleByProcessID(processId);
        }
        catch (ArgumentException)
        {
            // GetProcessById throws this when no running process has the id.
            return IntPtr.Zero;
        }
    }

    /// <summary>The process's window rectangle (left, top, width, height); none when it has no window.</summary>
    public static Rect? GetWindowRect(int processId) =>
        GetWindowRect(GetWinHandle(processId), out RECT r) ? new Rect(r.Left, r.Top, r.Right - r.Left, r.Bottom - r.Top) : null;

    /// <summary>
    /// SWP_NOZORDER makes the zero insert-after handle ignored; without it, zero would mean the top
    /// of the stacking order and raise the window.
    /// </summary>
    public static bool SetWindowRect(int processId, int X, int Y, int cx, int cy) =>
        SetWindowPos(GetWinHandle(processId), IntPtr.Zero, X, Y, cx, cy, SWP_NOZORDER);
}
