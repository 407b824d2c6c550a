using FontStashSharp;

namespace Vesk.Platform.Desktop;

/// <summary>
/// The game's font: one FontStashSharp font system over the Korean font file, with a font per pixel size so
/// glyphs are rasterised at the size they are shown (never scaled, so never blurred). Glyph atlases are
/// premultiplied like every other texture the batch draws.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    private readonly FontSystem _system;
    private readonly Dictionary<float, DynamicSpriteFont> _bySize = [];

    public FontLibrary(string path, byte[] bytes)
    {
        Path = path;
        _system = new FontSystem(new FontSystemSettings
        {
            PremultiplyAlpha = true,
            TextureWidth = 1024,
            TextureHeight = 1024,
            FontResolutionFactor = 1f,
            KernelWidth = 0,
            KernelHeight = 0,
        });
        _system.AddFont(bytes);
    }

    /// <summary>The font file in use.</summary>
    public string Path { get; }

    /// <summary>The font at a pixel size rounded to half pixels (at least 1).</summary>
    public DynamicSpriteFont Get(float pixelSize)
    {
        float size = GlyphCache.PixelSize(pixelSize);
        if (!_bySize.TryGetValue(size, out DynamicSpriteFont? font))
        {
            font = _system.GetFont(size);
            _bySize[size] = font;
        }
        return font;
    }

    public void Dispose() => _system.Dispose();
}
