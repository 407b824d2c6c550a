using Vesk.Platform.Desktop;

namespace Vesk.Platform.Desktop.Tests;

public class UIPassTests
{
    [Theory]
    // clip x, y, w, h (window pixels from the lower-left) on a screen of height 720 -> scissor x, y, w, h from the top-left
    [InlineData(0f, 0f, 1280f, 720f, 0, 0, 1280, 720)]
    [InlineData(100f, 50f, 200f, 100f, 100, 570, 200, 100)]
    [InlineData(10.5f, 20.25f, 30f, 40f, 10, 660, 30, 40)]   // partial pixels: those whose centres are inside, as triangles fill
    [InlineData(10.4f, 20.6f, 30.2f, 40f, 10, 659, 31, 40)]
    [InlineData(5f, 5f, 0f, 10f, 5, 705, 0, 10)]
    public void Clip_rectangles_become_whole_pixel_scissors_counted_from_the_top(float x, float y, float w, float h, int sx, int sy, int sw, int sh)
    {
        var r = UIPass.ToScissor(new Rect(x, y, w, h), 720);
        Assert.Equal((sx, sy, sw, sh), (r.X, r.Y, r.Width, r.Height));
    }
}
