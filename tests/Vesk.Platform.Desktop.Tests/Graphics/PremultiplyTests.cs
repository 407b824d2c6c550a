/*
 * Checks both places where colour is multiplied by alpha: texture pixels before upload and tints
 * for the draw batch. Alpha itself is kept.
 */
using Vesk.Platform.Desktop;

namespace Vesk.Platform.Desktop.Tests;

public class PremultiplyTests
{
    /// <summary>
    /// Each channel becomes colour * alpha / 255, rounded: 128 at alpha 128 gives 64, and 30 at
    /// alpha 1 gives 0.
    /// </summary>
    [Theory]
    [InlineData(255, 255, 255, 255, 255, 255, 255)] // opaque pixels are unchanged
    [InlineData(200, 100, 50, 255, 200, 100, 50)]
    [InlineData(255, 255, 255, 0, 0, 0, 0)]         // fully transparent carries no colour into filtering
    [InlineData(255, 128, 0, 128, 128, 64, 0)]
    [InlineData(10, 20, 30, 1, 0, 0, 0)]
    public void Straight_alpha_becomes_premultiplied(byte r, byte g, byte b, byte a, byte er, byte eg, byte eb)
    {
        var rgba = new byte[4];
        TextureUploader.Premultiply([new Color8(r, g, b, a)], rgba);
        Assert.Equal(new byte[] { er, eg, eb, a }, rgba);
    }

    /// <summary>
    /// Clamping precedes multiplying: blue 0.5 with alpha 1.5 gives 128, not the 191 that an
    /// unclamped alpha would yield.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 0.5f, 128, 128, 128, 128)]
    [InlineData(1f, 0f, 0f, 1f, 255, 0, 0, 255)]
    [InlineData(2f, -1f, 0.5f, 1.5f, 255, 0, 128, 255)] // out-of-range tints are clamped
    public void Tint_colours_are_premultiplied_for_the_batch(float r, float g, float b, float a, int er, int eg, int eb, int ea)
    {
        var c = DrawBatch.Premultiplied(new ColorF(r, g, b, a));
        Assert.Equal((er, eg, eb, ea), (c.R, c.G, c.B, c.A));
    }
}
