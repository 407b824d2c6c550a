using SkiaSharp;

namespace Relicvale.EndToEnd.Tests;

/// <summary>A screenshot read back for checks: size, pixel colours, how much of a region differs from a colour.</summary>
public sealed class Picture
{
    private readonly SKBitmap _bitmap;

    private Picture(SKBitmap bitmap) => _bitmap = bitmap;

    public static Picture Load(string path)
    {
        Assert.True(File.Exists(path), $"The screenshot {path} was not written.");
        SKBitmap? bmp = SKBitmap.Decode(path);
        Assert.NotNull(bmp);
        return new Picture(bmp);
    }

    public int Width => _bitmap.Width;
    public int Height => _bitmap.Height;

    /// <summary>The colour at a pixel counted from the top-left corner.</summary>
    public SKColor At(int x, int y) => _bitmap.GetPixel(x, y);

    /// <summary>Asserts that the pixel is within <paramref name="tolerance"/> per channel of the hex colour.</summary>
    public void AssertColour(int x, int y, string hex, int tolerance = 6, string? what = null)
    {
        SKColor want = SKColor.Parse(hex), got = At(x, y);
        bool close = Math.Abs(want.Red - got.Red) <= tolerance && Math.Abs(want.Green - got.Green) <= tolerance && Math.Abs(want.Blue - got.Blue) <= tolerance;
        Assert.True(close, $"{what ?? "pixel"} at ({x}, {y}): expected {hex}, got #{got.Red:X2}{got.Green:X2}{got.Blue:X2}");
    }

    /// <summary>How many pixels in the rectangle are within <paramref name="tolerance"/> (summed over channels) of the colour.</summary>
    public int CountNear(int x0, int y0, int width, int height, string hex, int tolerance = 30)
    {
        SKColor want = SKColor.Parse(hex);
        int n = 0;
        for (int y = y0; y < y0 + height; y++)
        for (int x = x0; x < x0 + width; x++)
        {
            SKColor c = At(x, y);
            if (Math.Abs(c.Red - want.Red) + Math.Abs(c.Green - want.Green) + Math.Abs(c.Blue - want.Blue) <= tolerance) n++;
        }
        return n;
    }

    /// <summary>The share (0..1) of pixels in the rectangle that differ clearly from the given colour.</summary>
    public double ShareDifferentFrom(int x0, int y0, int width, int height, string hex, int tolerance = 40)
    {
        SKColor bg = SKColor.Parse(hex);
        int differ = 0, total = 0;
        for (int y = y0; y < y0 + height; y++)
        for (int x = x0; x < x0 + width; x++)
        {
            SKColor c = At(x, y);
            total++;
            if (Math.Abs(c.Red - bg.Red) + Math.Abs(c.Green - bg.Green) + Math.Abs(c.Blue - bg.Blue) > tolerance) differ++;
        }
        return total == 0 ? 0 : (double)differ / total;
    }
}
