namespace Vesk.Platform;

/// <summary>
/// A text label. Its vertex stream has exactly one quad (six vertices) per UTF-16 unit of <see cref="text"/>, in
/// order, tags and line breaks included: characters with ink get their glyph picture, the others (spaces, tags,
/// line breaks, lines cut by truncation) a zero-size quad at their pen position, so a mesh effect can move glyph
/// i by touching vertices 6i..6i+5. A character the font lacks is drawn as a faint box.
/// Layout runs only when the text, a setting, the glyph source or the rectangle's size changed.
/// </summary>
public class Text : Graphic
{
    private string _text = "";
    private string? _font;
    private int _fontSize = 24;
    private TextAlignment _alignment = TextAlignment.UpperLeft;
    private float _lineSpacing = 1f;
    private TextWrapping _wrapping = TextWrapping.Wrap;
    private VerticalOverflow _verticalOverflow = VerticalOverflow.Truncate;
    private bool _richText = true;
    private bool _bold;
    private readonly TextLayout _layout = new();
    private TextLayout? _measure;

    public string text { get => _text; set { value ??= ""; if (value == _text) return; _text = value; SetVerticesDirty(); } }
    /// <summary>Font name from content (none = the default font).</summary>
    public string? font { get => _font; set { if (value == _font) return; _font = value; SetVerticesDirty(); } }
    public int fontSize { get => _fontSize; set { value = Math.Max(1, value); if (value == _fontSize) return; _fontSize = value; SetVerticesDirty(); } }
    public TextAlignment alignment { get => _alignment; set { if (value == _alignment) return; _alignment = value; SetVerticesDirty(); } }
    public float lineSpacing { get => _lineSpacing; set { if (value == _lineSpacing) return; _lineSpacing = value; SetVerticesDirty(); } }
    public TextWrapping horizontalOverflow { get => _wrapping; set { if (value == _wrapping) return; _wrapping = value; SetVerticesDirty(); } }
    public VerticalOverflow verticalOverflow { get => _verticalOverflow; set { if (value == _verticalOverflow) return; _verticalOverflow = value; SetVerticesDirty(); } }
    public bool supportRichText { get => _richText; set { if (value == _richText) return; _richText = value; SetVerticesDirty(); } }
    /// <summary>Bold for the whole text (tags can add bold to parts).</summary>
    public bool bold { get => _bold; set { if (value == _bold) return; _bold = value; SetVerticesDirty(); } }

    public TextSettings settings => new(_font, _fontSize, color, _alignment, _lineSpacing, _wrapping, _verticalOverflow, _richText, _bold);

    /// <summary>The lines of the current layout (laid out first when needed).</summary>
    public IReadOnlyList<TextLine> lines { get { GetMesh(); return _layout.Lines; } }

    /// <summary>Per-character layout of the current text (pen positions, lines, styles).</summary>
    public ReadOnlySpan<LaidOutChar> characters { get { GetMesh(); return _layout.Chars; } }

    /// <summary>Width the text needs without wrapping.</summary>
    public float preferredWidth => Measure(float.PositiveInfinity, TextWrapping.Overflow).w;

    /// <summary>Height the text needs at the rectangle's current width.</summary>
    public float preferredHeight => Measure(rectTransform.rect.width, _wrapping).h;

    private (float w, float h) Measure(float width, TextWrapping wrapping)
    {
        _measure ??= new TextLayout();
        TextSettings s = settings with { wrapping = wrapping, verticalOverflow = VerticalOverflow.Overflow };
        _measure.Run(_text, s, UIFonts.Current, new Rect(0, -1e6f, float.IsInfinity(width) ? 1e7f : width, 1e6f));
        return (_measure.Width, _measure.Height);
    }

    private Canvas? _root;
    private float _builtScale = 1f;

    /// <summary>
    /// Window pixels per local unit of this text, in steps of 1/16: the scale of its transform, over the world
    /// units per pixel of the camera that shows it (overlay canvases: world units are pixels).
    /// </summary>
    private float PixelScale()
    {
        Mat4 m = transform.localToWorldMatrix;
        float s = MathF.Sqrt(m.m00 * m.m00 + m.m10 * m.m10 + m.m20 * m.m20);
        if (_root is { } root && root.eventCamera is { } cam && cam.unitsPerPixel > 0) s /= cam.unitsPerPixel;
        s = MathF.Round(s * 16f) / 16f;
        return s > 0 && float.IsFinite(s) ? s : 1f;
    }

    // Glyph pictures are made at the size they are shown, so a new window scale or zoom needs new pictures.
    protected override bool IsStale() => _root is not null && PixelScale() != _builtScale;

    protected override void OnPopulateMesh(UIMesh mesh)
    {
        IGlyphSource glyphs = UIFonts.Current;
        TextSettings s = settings;
        Rect r = rectTransform.rect;
        _layout.Run(_text, s, glyphs, r);
        _root = canvas?.rootCanvas;
        _builtScale = PixelScale();
        ReadOnlySpan<LaidOutChar> chars = _layout.Chars;
        for (int i = 0; i < chars.Length; i++)
        {
            ref readonly LaidOutChar c = ref chars[i];
            if (!c.visible || c.codePoint is ' ' or '\u00A0' or '\n' or '\r' or '\t' or 0)
            {
                AddPoint(mesh, new Vec3(c.x, c.baseline, 0), c.color);
                continue;
            }
            // Layout is in reference pixels; the picture is asked at the window size (in half pixels) and scaled back.
            float shown = MathF.Max(1f, MathF.Round(c.size * _builtScale * 2f) / 2f), back = c.size / shown;
            if (glyphs.TryGetGlyph(s.font, shown, c.codePoint, c.bold, out GlyphImage g))
            {
                mesh.SetTexture(g.texture);
                Rect b = g.bounds;
                AddGlyph(mesh, new Rect(c.x + b.x * back, c.baseline + b.y * back, b.width * back, b.height * back), g.uv, c.color, c.italic);
            }
            else
            {
                // No picture for this character: a faint box over its advance keeps the place visible.
                FontMetrics fm = glyphs.GetMetrics(s.font, c.size);
                mesh.SetTexture(null);
                float inset = c.advance * 0.1f;
                AddGlyph(mesh, Rect.MinMax(c.x + inset, c.baseline - fm.descent * 0.5f, c.x + c.advance - inset, c.baseline + fm.ascent * 0.9f),
                    new Rect(0, 0, 1, 1), c.color * new ColorF(1, 1, 1, 0.35f), c.italic);
            }
        }
    }

    private static void AddPoint(UIMesh mesh, Vec3 p, ColorF color)
    {
        var v = new UIVertex(p, color, Vec2.zero);
        mesh.AddQuad(v, v, v, v);
    }

    private static void AddGlyph(UIMesh mesh, Rect pos, Rect uv, ColorF color, bool italic)
    {
        float skew = italic ? pos.height * 0.2f : 0f;
        mesh.AddQuad(
            new UIVertex(new Vec3(pos.xMin, pos.yMin, 0), color, new Vec2(uv.xMin, uv.yMax)),
            new UIVertex(new Vec3(pos.xMin + skew, pos.yMax, 0), color, new Vec2(uv.xMin, uv.yMin)),
            new UIVertex(new Vec3(pos.xMax + skew, pos.yMax, 0), color, new Vec2(uv.xMax, uv.yMin)),
            new UIVertex(new Vec3(pos.xMax, pos.yMin, 0), color, new Vec2(uv.xMax, uv.yMax)));
    }

    public override string ToString() => IsAttached ? $"{sceneObject.GetPath()} (Text)" : "Text";
}
