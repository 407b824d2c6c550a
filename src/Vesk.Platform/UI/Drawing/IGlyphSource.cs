namespace Vesk.Platform;

/// <summary>Vertical metrics of a font at a pixel size: baseline to top, baseline to bottom (positive), line advance.</summary>
public readonly record struct FontMetrics(float ascent, float descent, float lineHeight);

/// <summary>
/// A glyph's picture: <see cref="bounds"/> relative to the pen position on the baseline (pixels, y up; a descender
/// has a negative yMin), <see cref="uv"/> in 0..1 of <see cref="texture"/> with (0, 0) at its top-left corner, and
/// the backend's texture object (an atlas page) or an engine <see cref="Texture"/>.
/// </summary>
public readonly record struct GlyphImage(Rect bounds, Rect uv, object texture);

/// <summary>
/// Measures and pictures text for the UI. The drawing backend installs one with <see cref="UIFonts.Install"/>;
/// without it <see cref="FallbackGlyphSource"/> measures with fixed advances and pictures nothing, so layout is
/// the same on every machine (headless tests). <paramref name="font"/> is a font name from content
/// (none = the default font); sizes are pixels. Layout measures (metrics, advances) at the text's own size in
/// reference pixels; pictures are asked at the size they will be shown in the window (the size times the canvas
/// scale, in half-pixel steps) and scaled back, so glyphs map one to one onto window pixels.
/// </summary>
public interface IGlyphSource
{
    FontMetrics GetMetrics(string? font, float size);

    /// <summary>Horizontal pen advance of one character (a UTF-16 unit; surrogate pairs come as their code point).</summary>
    float GetAdvance(string? font, float size, int codePoint, bool bold);

    /// <summary>The glyph picture, or false for characters without ink (spaces) or when the font lacks it.</summary>
    bool TryGetGlyph(string? font, float size, int codePoint, bool bold, out GlyphImage glyph);
}

/// <summary>
/// Deterministic measurer used when no backend font is installed: wide characters (Hangul, CJK, full-width
/// forms) advance one em, spaces (including the no-break space) a quarter em, everything else half an em;
/// bold is measured like regular. Ascent 0.8 em, descent 0.2 em, line height 1.2 em. It pictures no glyphs.
/// </summary>
public sealed class FallbackGlyphSource : IGlyphSource
{
    public static readonly FallbackGlyphSource Instance = new();

    public FontMetrics GetMetrics(string? font, float size) => new(size * 0.8f, size * 0.2f, size * 1.2f);

    public float GetAdvance(string? font, float size, int codePoint, bool bold) => size * EmAdvance(codePoint);

    public bool TryGetGlyph(string? font, float size, int codePoint, bool bold, out GlyphImage glyph)
    {
        glyph = default;
        return false;
    }

    /// <summary>The advance in ems by character kind.</summary>
    public static float EmAdvance(int codePoint) =>
        codePoint is ' ' or '\u00A0' or '\u3000' ? (codePoint == '\u3000' ? 1f : 0.25f)
        : codePoint is '\n' or '\r' or '\t' ? (codePoint == '\t' ? 1f : 0f)
        : TextChars.IsWide(codePoint) ? 1f
        : 0.5f;
}

/// <summary>The installed glyph source of the current engine (a service), or the fallback.</summary>
public static class UIFonts
{
    public static IGlyphSource Current => Engine.Current.GetService<IGlyphSource>() ?? FallbackGlyphSource.Instance;

    /// <summary>Installs the backend's glyph source on the current engine; texts re-layout on their next rebuild.</summary>
    public static void Install(IGlyphSource source)
    {
        Engine.Current.SetService(source);
        UIScene.Current.MarkAllTextDirty();
    }
}
