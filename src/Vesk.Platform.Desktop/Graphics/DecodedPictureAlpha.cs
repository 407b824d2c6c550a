namespace Vesk.Platform.Desktop;

/// <summary>The alpha of every picture the desktop can draw (SVG included), so shape masks hit where they draw.</summary>
internal sealed class DecodedPictureAlpha : IPictureAlphaSource
{
    public AlphaPlane? ReadAlpha(Texture texture)
    {
        TextureUploader.DecodedPicture picture = TextureUploader.Decode(texture);
        var alpha = new byte[picture.Width * picture.Height];
        for (int i = 0; i < alpha.Length; i++) alpha[i] = picture.Rgba[i * 4 + 3];
        return new AlphaPlane(picture.Width, picture.Height, alpha);
    }
}
