/*
 * Checks that SVG text is drawn at the size asked for, as premultiplied RGBA rows from the top
 * down, and that unreadable input throws.
 */
using Vesk.Platform.Desktop;

namespace Vesk.Platform.Desktop.Tests;

public class SvgRasterizerTests
{
    private const string HalfRed = """
        <svg xmlns="http://www.w3.org/2000/svg" width="10" height="20" viewBox="0 0 10 20">
          <rect x="0" y="0" width="10" height="10" fill="#FF0000" fill-opacity="0.5"/>
          <rect x="0" y="10" width="10" height="10" fill="#0000FF"/>
        </svg>
        """;

    [Fact]
    public void Draws_at_the_asked_size_premultiplied_top_row_first()
    {
        // Asked at twice the file's size: the picture scales to fill it.
        byte[] px = SvgRasterizer.Rasterize(System.Text.Encoding.UTF8.GetBytes(HalfRed), 20, 40);
        Assert.Equal(20 * 40 * 4, px.Length);
        // Byte offsets of column 10 in rows 5 and 35: (5 * 20 + 10) * 4 = 440 and 2840. The halves
        // meet at row 20 after scaling, so both samples are well away from the blended edge.
        int top = (5 * 20 + 10) * 4, bottom = (35 * 20 + 10) * 4;
        Assert.InRange(px[top], 126, 129);      // red at half opacity, premultiplied
        Assert.Equal(0, px[top + 2]);
        Assert.InRange(px[top + 3], 126, 129);
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, px[bottom..(bottom + 4)]);
    }

    [Theory]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\"><path d=\"M0 0 L")]
    [InlineData("not xml at all")]
    public void Broken_svg_throws_instead_of_drawing(string svg)
    {
        // ThrowsAny accepts any exception type, so the two kinds of broken input need not fail
        // alike.
        Assert.ThrowsAny<Exception>(() => SvgRasterizer.Rasterize(System.Text.Encoding.UTF8.GetBytes(svg), 10, 10));
    }
}
