namespace Vesk.Platform.Desktop;

/// <summary>
/// The alpha of every picture the desktop can draw (SVG included), so shape masks hit where they draw; SVG
/// pictures come from the raster cache the textures use, when there is one.
/// </summary>
internal sealed class DecodedPictureAlpha(SvgRasterCache? svgCache) : IPictureAlphaSource
{
    public AlphaPlane? ReadAlpha(Texture texture)
    {
        TextureUploader.DecodedPicture picture = TextureUploader.Decode(texture, svgCache);
        return AlphaPlane.FromRgba(picture.Width, picture.Height, picture.Rgba);
    }
}
