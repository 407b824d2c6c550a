using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Vesk.Platform.Desktop;

/// <summary>The window's size and mode: F11 and <see cref="Screen.fullScreen"/> toggle full screen; a resize follows the window.</summary>
public sealed partial class DesktopHost
{
    private void HandleFullScreenKey()
    {
        bool held = _input.keys[(int)Key.F11];
        if (held && !_f11Held) Screen.fullScreen = !_graphics.IsFullScreen;
        _f11Held = held;
    }

    private void SetFullScreen(bool on)
    {
        if (on == _graphics.IsFullScreen) return;
        _resizing = true;
        try
        {
            if (on)
            {
                _windowedSize = new Point(_graphics.PreferredBackBufferWidth, _graphics.PreferredBackBufferHeight);
                DisplayMode mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
                _graphics.PreferredBackBufferWidth = mode.Width;
                _graphics.PreferredBackBufferHeight = mode.Height;
            }
            else
            {
                _graphics.PreferredBackBufferWidth = _windowedSize.X;
                _graphics.PreferredBackBufferHeight = _windowedSize.Y;
            }
            _graphics.IsFullScreen = on;
            _graphics.ApplyChanges();
        }
        finally { _resizing = false; }
        Screen.fullScreen = on;
        SyncScreenSize();
    }

    private void OnWindowResized()
    {
        if (_resizing || _graphics.IsFullScreen) return;
        Rectangle client = Window.ClientBounds;
        if (client.Width <= 0 || client.Height <= 0) return; // minimised
        if (client.Width == _graphics.PreferredBackBufferWidth && client.Height == _graphics.PreferredBackBufferHeight) return;
        _resizing = true;
        try
        {
            _graphics.PreferredBackBufferWidth = client.Width;
            _graphics.PreferredBackBufferHeight = client.Height;
            _graphics.ApplyChanges();
        }
        finally { _resizing = false; }
        SyncScreenSize();
    }

    /// <summary>The engine's screen is the back buffer: cameras and canvases follow it after a resize.</summary>
    private void SyncScreenSize()
    {
        PresentationParameters pp = GraphicsDevice.PresentationParameters;
        _input.screenWidth = pp.BackBufferWidth;
        _input.screenHeight = pp.BackBufferHeight;
    }

    /// <summary>
    /// Whether the window's OpenGL drawable is the back buffer's size, so what is drawn is what shows. They
    /// differ for a moment while the window system carries out a resize or a switch to full screen; should they
    /// stay apart (a display that scales windows in a way MonoGame does not follow: it asks SDL for no
    /// high-density drawable), the log says so once. True when SDL cannot tell.
    /// </summary>
    private bool DrawableMatches()
    {
        if (!SdlWindowSize.TryRead(Window.Handle, out var logical, out var drawable) || drawable.width <= 0 || drawable.height <= 0) return true;
        if (drawable == (_input.screenWidth, _input.screenHeight))
        {
            _drawableApartSince = null;
            return true;
        }
        _drawableApartSince ??= Stopwatch.GetTimestamp();
        if (!_drawableMismatchLogged && Stopwatch.GetElapsedTime(_drawableApartSince.Value) > DrawableSettleTime)
        {
            _drawableMismatchLogged = true;
            Log.Notice($"The window's drawable is {drawable.width}x{drawable.height} pixels for a {logical.width}x{logical.height} window, but the game draws "
                + $"{_input.screenWidth}x{_input.screenHeight}: this display scales windows in a way the game does not follow, so the picture may not fill the window.");
        }
        return false;
    }

    /// <summary>How long a window system may take to carry out a resize before the difference counts as lasting (real time).</summary>
    private static readonly TimeSpan DrawableSettleTime = TimeSpan.FromSeconds(10);
}
