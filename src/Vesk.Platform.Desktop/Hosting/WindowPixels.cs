namespace Vesk.Platform.Desktop;

/// <summary>
/// Maps window coordinates (what the mouse and SDL's events report: top-left origin, in the window's own units)
/// to the engine's screen (the back buffer's pixels, lower-left origin). The two agree on an ordinary display;
/// they differ where the window system counts the window in scaled points (a high-density display) and for
/// the frame in which a resize has reached the window but not yet the back buffer.
/// </summary>
public readonly record struct WindowPixels(float ScaleX, float ScaleY, int PixelHeight)
{
    /// <summary>The mapping for a window of the given size drawn into a back buffer of the given size.</summary>
    public static WindowPixels For(int windowWidth, int windowHeight, int pixelWidth, int pixelHeight) =>
        windowWidth <= 0 || windowHeight <= 0
            ? new WindowPixels(1f, 1f, pixelHeight) // minimised or not yet shown: no size to scale by
            : new WindowPixels((float)pixelWidth / windowWidth, (float)pixelHeight / windowHeight, pixelHeight);

    /// <summary>A window position as a screen point in pixels from the lower-left corner.</summary>
    public Vec2 ToScreen(float x, float y) => new(x * ScaleX, PixelHeight - y * ScaleY);
}
