using FontStashSharp;
using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Vesk.Platform.Desktop;

/// <summary>
/// A glyph's picture on an atlas page: its box relative to the pen position on the baseline (pixels, y up),
/// and its texture coordinates (top-left origin).
/// </summary>
public readonly record struct GlyphPicture(Texture2D Texture, float XMin, float YMin, float XMax, float YMax, float U0, float V0, float U1, float V1);

/// <summary>
/// Measures and pictures single characters of the game's font at pixel sizes (to half pixels), regular and bold. Glyphs
/// are rasterised by FontStashSharp onto its atlas pages at the size asked, so they are never scaled; each
/// character's picture is looked up once per size and kept.
/// </summary>
public sealed class GlyphCache : IDisposable
{
    private readonly Face _regular;
    private readonly Face? _bold;

    public GlyphCache(GraphicsDevice device, string regularPath, byte[] regular, (string path, byte[] bytes)? bold)
        : this(device, FontFace.Load(regularPath, regular), bold is { } b ? FontFace.Load(b.path, b.bytes) : null)
    {
    }

    /// <summary>A cache over faces read beforehand (reading a face needs no graphics device, so it can happen on a worker).</summary>
    public GlyphCache(GraphicsDevice device, FontFace regular, FontFace? bold)
    {
        _regular = new Face(device, regular);
        if (bold is not null) _bold = new Face(device, bold);
    }

    public string RegularPath => _regular.Font.Library.Path;
    public string? BoldPath => _bold?.Font.Library.Path;

    /// <summary>The FontStashSharp font for direct drawing.</summary>
    public DynamicSpriteFont Font(float size, bool bold = false) => FaceFor(bold).Library.Get(size);

    /// <summary>Baseline to top, baseline to bottom (positive) and line advance in pixels.</summary>
    public (float ascent, float descent, float lineHeight) Metrics(float size, bool bold = false)
    {
        Face f = FaceFor(bold);
        f.Source.GetMetricsForSize(PixelSize(size), out int ascent, out int descent, out int lineHeight);
        return (ascent, Math.Abs(descent), lineHeight);
    }

    /// <summary>The pen advance of one character; a character the font lacks advances like a half-em space.</summary>
    public float Advance(float size, int codePoint, bool bold = false)
    {
        Face f = FaceFor(bold);
        float px = PixelSize(size);
        if (codePoint == '\u00A0') codePoint = ' ';
        int? id = f.Source.GetGlyphId(codePoint);
        if (id is null or 0) return codePoint is '\n' or '\r' ? 0 : px * 0.5f;
        f.Source.GetGlyphMetrics(id.Value, px, out int advance, out _, out _, out _, out _);
        return advance;
    }

    /// <summary>The picture of a character with ink; false for spaces, line breaks and characters the font lacks.</summary>
    public bool TryGet(float size, int codePoint, bool bold, out GlyphPicture glyph)
    {
        Face f = FaceFor(bold);
        float px = PixelSize(size);
        var key = (px, codePoint);
        if (f.Pictures.TryGetValue(key, out GlyphPicture? known))
        {
            glyph = known ?? default;
            return known is not null;
        }
        GlyphPicture? found = Capture(f, px, codePoint);
        f.Pictures[key] = found;
        glyph = found ?? default;
        return found is not null;
    }

    private static GlyphPicture? Capture(Face f, float px, int codePoint)
    {
        if (codePoint is ' ' or '\u00A0' or '\n' or '\r' or '\t' || codePoint < 32) return null;
        if (f.Source.GetGlyphId(codePoint) is null or 0) return null;
        DynamicSpriteFont font = f.Library.Get(px);
        f.Source.GetMetricsForSize(px, out int ascent, out _, out _);
        f.Capture.Reset();
        font.DrawText(f.Capture, char.ConvertFromUtf32(codePoint), Vector2.Zero, Color.White);
        if (f.Capture.Texture is not { } tex) return null;
        // FontStashSharp puts the baseline "ascent" pixels below the position it was given (y down).
        VertexPositionColorTexture tl = f.Capture.TopLeft, br = f.Capture.BottomRight;
        return new GlyphPicture(tex,
            tl.Position.X, ascent - br.Position.Y, br.Position.X, ascent - tl.Position.Y,
            tl.TextureCoordinate.X, tl.TextureCoordinate.Y, br.TextureCoordinate.X, br.TextureCoordinate.Y);
    }

    /// <summary>Sizes are kept to half pixels: the UI asks at the shown size in half pixels, and fewer sizes share more glyphs.</summary>
    public static float PixelSize(float size) => MathF.Max(1f, MathF.Round(size * 2f) / 2f);

    private Face FaceFor(bool bold) => bold && _bold is not null ? _bold : _regular;

    public void Dispose()
    {
        _regular.Dispose();
        _bold?.Dispose();
    }

    private sealed class Face(GraphicsDevice device, FontFace font) : IDisposable
    {
        public FontFace Font { get; } = font;
        public FontLibrary Library => Font.Library;
        public IFontSource Source => Font.Source;
        public Dictionary<(float size, int codePoint), GlyphPicture?> Pictures { get; } = [];
        public QuadCapture Capture { get; } = new(device);

        public void Dispose() => Font.Dispose();
    }

    /// <summary>Catches the one quad FontStashSharp emits for a single character.</summary>
    private sealed class QuadCapture(GraphicsDevice device) : IFontStashRenderer2
    {
        public Texture2D? Texture;
        public VertexPositionColorTexture TopLeft, BottomRight;
        public GraphicsDevice GraphicsDevice => device;

        public void Reset() => Texture = null;

        public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
            ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
        {
            Texture = texture;
            TopLeft = topLeft;
            BottomRight = bottomRight;
        }
    }
}
