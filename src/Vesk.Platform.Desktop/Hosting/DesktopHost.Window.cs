/*
 * Keeps the engine's full-screen flag, the graphics device's mode and the screen size in the input
 * frame in step. The key handler only flips the flag; Update compares it with the device after the
 * engine frame and calls SetFullScreen. That method and OnWindowResized both hold _resizing while
 * applying changes, so resize events raised meanwhile are ignored.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Vesk.Platform.Desktop;

/// <summary>The window's size and mode: F11 and <see cref="Screen.fullScreen"/> toggle full screen; a resize follows the window.</summary>
public sealed partial class DesktopHost
{
    private void HandleFullScreenKey()
    {
        bool held = _input.keys[(int)Key.F11];
        // Acts only on the frame the key goes down; holding it for 30 frames still toggles once.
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
                // Saved before the display's size overwrites it, because leaving full screen
                // restores from here.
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
        // Initialize calls this with the flag still false; left so, the first Update would switch
        // back to windowed.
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
        // Reads the device's actual back buffer, not the preferred size.
        PresentationParameters pp = GraphicsDevice.PresentationParameters;
        _input.screenWidth = pp.BackBufferWidth;
        _input.screenHeight = pp.BackBufferHeight;
    }
}
