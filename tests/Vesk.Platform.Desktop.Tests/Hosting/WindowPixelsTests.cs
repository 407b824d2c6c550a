using Vesk.Platform.Desktop;

namespace Vesk.Platform.Desktop.Tests;

public class WindowPixelsTests
{
    [Theory]
    // window size, back buffer size, mouse in window coordinates (top-left) -> screen pixels (lower-left)
    [InlineData(1280, 720, 1280, 720, 0f, 0f, 0f, 720f)]          // same size: only the flip
    [InlineData(1280, 720, 1280, 720, 1279f, 719f, 1279f, 1f)]
    [InlineData(640, 360, 1280, 720, 320f, 180f, 640f, 360f)]     // two pixels per window unit (high density)
    [InlineData(640, 360, 1280, 720, 640f, 0f, 1280f, 720f)]      // the far corner stays the far corner
    [InlineData(1000, 500, 1280, 720, 500f, 250f, 640f, 360f)]    // a resize the back buffer has not caught up with
    [InlineData(0, 0, 1280, 720, 100f, 100f, 100f, 620f)]         // minimised: no size to scale by
    public void Window_coordinates_become_back_buffer_pixels_from_the_lower_left(int ww, int wh, int bw, int bh, float mx, float my, float sx, float sy)
    {
        Vec2 p = WindowPixels.For(ww, wh, bw, bh).ToScreen(mx, my);
        Assert.Equal(sx, p.x, 3);
        Assert.Equal(sy, p.y, 3);
    }
}
