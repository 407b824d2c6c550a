using SkiaSharp;
using Svg.Skia;

namespace Vesk.Platform.Desktop;

/// <summary>Rasterises SVG bytes with Svg.Skia to premultiplied RGBA pixels at a requested size.</summary>
public static class SvgRasterizer
{
    /// <summary>Pixels row by row from the top, premultiplied alpha, four bytes each (r, g, b, a).</summary>
    public static byte[] Rasterize(byte[] svg, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new InvalidDataException($"SVG size {width}x{height} is not drawable");
        using var svgDoc = new SKSvg();
        using var stream = new MemoryStream(svg, writable: false);
        SKPicture picture = svgDoc.Load(stream) ?? throw new InvalidDataException("not a readable SVG picture");
        SKRect bounds = picture.CullRect;
        if (bounds.Width <= 0 || bounds.Height <= 0) throw new InvalidDataException("the SVG picture has no size");

        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(width / bounds.Width, height / bounds.Height);
            canvas.Translate(-bounds.Left, -bounds.Top);
            canvas.DrawPicture(picture);
            canvas.Flush();
        }
        return bitmap.Bytes;
    }
}
