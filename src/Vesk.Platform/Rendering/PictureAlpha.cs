using StbImageSharp;

namespace Vesk.Platform;

/// <summary>A picture's alpha channel, rows from the top, for hit tests that follow the picture's shape.</summary>
public sealed class AlphaPlane(int width, int height, byte[] alpha)
{
    public int width { get; } = width;
    public int height { get; } = height;

    /// <summary>The alpha (0..1) of the pixel under a texture coordinate ((0, 0) top-left), clamped to the edges.</summary>
    public float Sample(Vec2 uv)
    {
        int x = Math.Clamp((int)MathF.Floor(uv.x * width), 0, width - 1);
        int y = Math.Clamp((int)MathF.Floor(uv.y * height), 0, height - 1);
        return alpha[y * width + x] / 255f;
    }

    /// <summary>The alpha of RGBA pixels (four bytes a pixel, rows from the top).</summary>
    public static AlphaPlane FromRgba(int width, int height, byte[] rgba)
    {
        var a = new byte[width * height];
        for (int i = 0; i < a.Length; i++) a[i] = rgba[i * 4 + 3];
        return new AlphaPlane(width, height, a);
    }
}

/// <summary>Reads the alpha of pictures a backend decodes itself (the desktop's SVG pictures).</summary>
public interface IPictureAlphaSource
{
    /// <summary>The picture's alpha, or none when this source cannot read the picture's format.</summary>
    AlphaPlane? ReadAlpha(Texture texture);
}

/// <summary>
/// The alpha of textures, decoded once per texture and kept: pixel textures as given, PNG and JPEG pictures
/// decoded here, other formats by the installed <see cref="IPictureAlphaSource"/>. A picture that cannot be read
/// logs one line and has none (callers then treat it as its plain rectangle).
/// </summary>
public static class PictureAlpha
{
    public static void Install(IPictureAlphaSource source) => Engine.Current.SetService(source);

    public static AlphaPlane? Of(Texture texture)
    {
        if (texture.alphaRead) return texture.alphaPlane;
        texture.alphaRead = true;
        try { texture.alphaPlane = Read(texture); }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Error($"Cannot read the shape of picture \"{texture.name}\": {ex.Message}");
        }
        return texture.alphaPlane;
    }

    private static AlphaPlane? Read(Texture texture)
    {
        if (texture.Pixels is { } px)
        {
            if (px.Length != texture.width * texture.height) throw new InvalidDataException($"{px.Length} pixels given for a {texture.width}x{texture.height} texture");
            var a = new byte[px.Length];
            for (int i = 0; i < px.Length; i++) a[i] = px[i].a;
            return new AlphaPlane(texture.width, texture.height, a);
        }
        if (texture.Encoded is { } bytes && texture.Format is "png" or "jpg")
        {
            ImageResult image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            return AlphaPlane.FromRgba(image.Width, image.Height, image.Data);
        }
        return Engine.Current.GetService<IPictureAlphaSource>()?.ReadAlpha(texture);
    }
}
