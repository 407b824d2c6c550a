using Microsoft.Xna.Framework.Graphics;

namespace Vesk.Platform.Desktop;

/// <summary>
/// Turns engine textures into GPU textures on first use: PNG and JPEG through MonoGame's decoder, SVG through
/// Svg.Skia at the texture's size, pixel textures as given; all premultiplied so edges blend without dark
/// fringes. A picture that cannot be decoded logs one error naming it and is never tried again.
/// </summary>
public sealed class TextureUploader(GraphicsDevice device) : IDisposable
{
    private readonly List<Texture2D> _owned = [];

    /// <summary>The uploaded texture, or none when the picture is broken.</summary>
    public Texture2D? Get(Texture texture)
    {
        if (texture.BackendHandle is Texture2D ready && !ready.IsDisposed) return ready;
        if (texture.BackendFailed) return null;
        try
        {
            Texture2D gpu = Upload(texture);
            texture.BackendHandle = gpu;
            _owned.Add(gpu);
            return gpu;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            texture.BackendFailed = true;
            Log.Error($"Cannot draw picture \"{DisplayName(texture)}\": {ex.Message}");
            return null;
        }
    }

    private Texture2D Upload(Texture texture)
    {
        if (texture.Pixels is { } px) return FromPixels(texture, px);
        byte[] bytes = texture.Encoded ?? throw new InvalidDataException("the texture has neither file bytes nor pixels");
        switch (texture.Format)
        {
            case "svg":
            {
                byte[] rgba = SvgRasterizer.Rasterize(bytes, texture.width, texture.height);
                var t = new Texture2D(device, texture.width, texture.height, false, SurfaceFormat.Color);
                t.SetData(rgba);
                return t;
            }
            case "png" or "jpg":
            {
                using var stream = new MemoryStream(bytes, writable: false);
                return Texture2D.FromStream(device, stream, DefaultColorProcessors.PremultiplyAlpha);
            }
            default:
                throw new InvalidDataException($"unknown picture format \"{texture.Format}\"");
        }
    }

    private Texture2D FromPixels(Texture texture, Color8[] px)
    {
        if (px.Length != texture.width * texture.height)
            throw new InvalidDataException($"{px.Length} pixels given for a {texture.width}x{texture.height} texture");
        var rgba = new byte[px.Length * 4];
        Premultiply(px, rgba);
        var t = new Texture2D(device, texture.width, texture.height, false, SurfaceFormat.Color);
        t.SetData(rgba);
        return t;
    }

    /// <summary>Straight-alpha pixels to premultiplied RGBA bytes (rounded, so opaque pixels are unchanged).</summary>
    public static void Premultiply(ReadOnlySpan<Color8> source, Span<byte> rgba)
    {
        for (int i = 0; i < source.Length; i++)
        {
            Color8 c = source[i];
            int o = i * 4;
            rgba[o] = (byte)((c.r * c.a + 127) / 255);
            rgba[o + 1] = (byte)((c.g * c.a + 127) / 255);
            rgba[o + 2] = (byte)((c.b * c.a + 127) / 255);
            rgba[o + 3] = c.a;
        }
    }

    public static string DisplayName(Texture t) => t.Encoded is null ? t.name : $"{t.name}.{t.Format}";

    public void Dispose()
    {
        foreach (Texture2D t in _owned) t.Dispose();
        _owned.Clear();
    }
}
