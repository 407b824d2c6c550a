using Vesk.Platform.Desktop;

namespace Vesk.Platform.Desktop.Tests;

public class AtlasPagesTests
{
    [Fact]
    public void Extruded_border_repeats_the_nearest_edge_pixel_so_filtering_never_reads_a_neighbour()
    {
        // A 2x2 picture: red, green / blue, white.
        byte[] px = [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 255];
        byte[] outp = AtlasPages.Extrude(2, 2, px);
        const int w = 6; // 2 + 2 pixels of border either side
        Assert.Equal(w * w * 4, outp.Length);
        byte[] At(int x, int y) => outp[((y * w + x) * 4)..((y * w + x) * 4 + 4)];
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, At(0, 0));     // corner: the top-left pixel
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, At(2, 2));     // the picture itself starts at (2, 2)
        Assert.Equal(new byte[] { 0, 255, 0, 255 }, At(5, 1));     // right border above: top-right pixel
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, At(1, 4));     // left border below: bottom-left pixel
        Assert.Equal(new byte[] { 255, 255, 255, 255 }, At(5, 5)); // far corner: bottom-right pixel
    }

    [Theory]
    [InlineData(256, 256, true)]
    [InlineData(257, 10, false)]
    [InlineData(10, 257, false)]
    [InlineData(0, 10, false)]
    public void Only_small_pictures_share_pages(int w, int h, bool fits) => Assert.Equal(fits, AtlasPages.Fits(w, h));
}
