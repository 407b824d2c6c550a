using Microsoft.Xna.Framework.Graphics;
using StbImageSharp;

namespace Vesk.Platform.Desktop;

/// <summary>
/// Turns engine textures into GPU textures on first use: PNG and JPEG decoded with StbImageSharp, SVG
/// rasterised with Svg.Skia at the texture's size, pixel textures as given; all premultiplied so edges blend
/// without dark fringes. Decoding can start early on worker threads (<see cref="Prefetch"/>), so the pictures
/// a frame needs decode side by side; the upload itself stays on the main thread, and a frame always waits
/// for the pictures it draws. Small pictures share atlas pages (<see cref="AtlasPages"/>) so that sprites of
/// different pictures still batch. A picture that cannot be decoded logs one error naming it and is never
/// tried again.
/// </summary>
public sealed class TextureUploader(GraphicsDevice device) : IDisposable
{
    private readonly List<Texture2D> _owned = [];
    private readonly AtlasPages _atlas = new(device);
    private readonly Dictionary<Texture, Task<DecodedPicture>> _decoding = [];
    private readonly List<Texture> _finished = [];

    /// <summary>Premultiplied RGBA rows from the top.</summary>
    public sealed record DecodedPicture(int Width, int Height, byte[] Rgba);

    /// <summary>Where rasterised SVG pictures are kept between runs; none: every run rasterises them.</summary>
    public SvgRasterCache? SvgCache { get; init; }

    /// <summary>Starts decoding a picture on a worker unless it is uploaded, broken or already on its way.</summary>
    public void Prefetch(Texture texture)
    {
        if (texture.BackendHandle is not null || texture.BackendFailed || _decoding.ContainsKey(texture)) return;
        SvgRasterCache? cache = SvgCache;
        _decoding[texture] = Task.Run(() => Decode(texture, cache));
    }

    /// <summary>
    /// Uploads the pictures whose decoding has finished, without waiting for the others. Called before a frame
    /// draws anything: a texture written after draw calls that are still pending makes the driver finish those
    /// first.
    /// </summary>
    public void UploadFinished()
    {
        if (_decoding.Count == 0) return;
        foreach ((Texture texture, Task<DecodedPicture> task) in _decoding)
            if (task.IsCompleted) _finished.Add(texture);
        foreach (Texture texture in _finished) Get(texture);
        _finished.Clear();
    }

    /// <summary>Where the uploaded picture lies, or none when the picture is broken.</summary>
    public TextureRegion? Get(Texture texture)
    {
        if (texture.BackendHandle is TextureRegion ready && !ready.Texture.IsDisposed) return ready;
        if (texture.BackendFailed) return null;
        try
        {
            DecodedPicture picture;
            if (_decoding.Remove(texture, out Task<DecodedPicture>? pending)) picture = pending.GetAwaiter().GetResult();
            else picture = Decode(texture, SvgCache);
            TextureRegion region;
            if (AtlasPages.Fits(picture.Width, picture.Height))
            {
                region = _atlas.Add(picture.Width, picture.Height, picture.Rgba);
            }
            else
            {
                var gpu = new Texture2D(device, picture.Width, picture.Height, false, SurfaceFormat.Color);
                gpu.SetData(picture.Rgba);
                _owned.Add(gpu);
                region = TextureRegion.Whole(gpu);
            }
            texture.BackendHandle = region;
            return region;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            texture.BackendFailed = true;
            Log.Error($"Cannot draw picture \"{DisplayName(texture)}\": {ex.Message}");
            return null;
        }
    }

    /// <summary>The picture's premultiplied pixels (thread-safe: touches only the texture's bytes).</summary>
    public static DecodedPicture Decode(Texture texture) => Decode(texture, null);

    /// <summary>The picture's premultiplied pixels, SVG pictures from the cache when it has them (thread-safe).</summary>
    public static DecodedPicture Decode(Texture texture, SvgRasterCache? cache)
    {
        if (texture.Pixels is { } px)
        {
            if (px.Length != texture.width * texture.height)
                throw new InvalidDataException($"{px.Length} pixels given for a {texture.width}x{texture.height} texture");
            var rgba = new byte[px.Length * 4];
            Premultiply(px, rgba);
            return new DecodedPicture(texture.width, texture.height, rgba);
        }
        byte[] bytes = texture.Encoded ?? throw new InvalidDataException("the texture has neither file bytes nor pixels");
        switch (texture.Format)
        {
            case "svg":
            {
                if (cache is not null && cache.TryGet(bytes, texture.width, texture.height, out byte[] kept))
                    return new DecodedPicture(texture.width, texture.height, kept);
                byte[] rgba = SvgRasterizer.Rasterize(bytes, texture.width, texture.height);
                cache?.Put(bytes, texture.width, texture.height, rgba);
                return new DecodedPicture(texture.width, texture.height, rgba);
            }
            case "png" or "jpg":
            {
                ImageResult image;
                try { image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha); }
                catch (Exception ex) when (ex is not OutOfMemoryException)
                {
                    throw new InvalidDataException($"not a readable {texture.Format.ToUpperInvariant()} picture ({ex.Message})");
                }
                PremultiplyInPlace(image.Data);
                return new DecodedPicture(image.Width, image.Height, image.Data);
            }
            default:
                throw new InvalidDataException($"unknown picture format \"{texture.Format}\"");
        }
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

    /// <summary>Straight-alpha RGBA bytes premultiplied where they are.</summary>
    public static void PremultiplyInPlace(Span<byte> rgba)
    {
        for (int o = 0; o + 3 < rgba.Length; o += 4)
        {
            int a = rgba[o + 3];
            if (a == 255) continue;
            rgba[o] = (byte)((rgba[o] * a + 127) / 255);
            rgba[o + 1] = (byte)((rgba[o + 1] * a + 127) / 255);
            rgba[o + 2] = (byte)((rgba[o + 2] * a + 127) / 255);
        }
    }

    public static string DisplayName(Texture t) => t.Encoded is null ? t.name : $"{t.name}.{t.Format}";

    public void Dispose()
    {
        foreach (Texture2D t in _owned) t.Dispose();
        _owned.Clear();
        _atlas.Dispose();
    }
}
