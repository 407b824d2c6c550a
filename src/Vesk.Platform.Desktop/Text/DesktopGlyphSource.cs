namespace Vesk.Platform.Desktop;

/// <summary>
/// The UI's glyph source on the desktop: measures and pictures characters with the game's Korean font through
/// <see cref="GlyphCache"/>. Glyph pictures are FontStashSharp atlas pages (MonoGame textures) that the UI pass
/// draws as they are. One font serves every font name for now; bold uses the bold face when there is one.
/// </summary>
public sealed class DesktopGlyphSource(GlyphCache glyphs) : IGlyphSource
{
    public FontMetrics GetMetrics(string? font, float size)
    {
        (float ascent, float descent, float lineHeight) = glyphs.Metrics(size);
        return new FontMetrics(ascent, descent, lineHeight);
    }

    public float GetAdvance(string? font, float size, int codePoint, bool bold) => glyphs.Advance(size, codePoint, bold);

    public bool TryGetGlyph(string? font, float size, int codePoint, bool bold, out GlyphImage glyph)
    {
        if (!glyphs.TryGet(size, codePoint, bold, out GlyphPicture p))
        {
            glyph = default;
            return false;
        }
        glyph = new GlyphImage(
            Rect.MinMax(p.XMin, p.YMin, p.XMax, p.YMax),
            Rect.MinMax(p.U0, p.V0, p.U1, p.V1),
            p.Texture);
        return true;
    }
}
