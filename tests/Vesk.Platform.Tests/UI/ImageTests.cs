/*
 * Checks the geometry that images and outlined text produce, by reading vertices back from GetMesh
 * in coordinates centred on the element. The image tests change type, size, fill or aspect, ask
 * for the mesh again and compare bounding boxes and vertex counts, at six vertices a quad. The
 * outline test installs a glyph source with two atlas pages and also builds a draw list, to see
 * that the drawing order survives the grouping into commands.
 */
namespace Vesk.Platform.Tests.UI;

public class ImageTests : IDisposable
{
    private readonly UiFixture _ui = new();
    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Spans the smallest to the largest x and y of a run of vertices, so a run of six gives one
    /// quad's box. The run must not be empty: Min and Max throw on no elements.
    /// </summary>
    private static Rect Bounds(UIMesh mesh, int first, int count)
    {
        UIVertex[] v = mesh.Vertices.Slice(first, count).ToArray();
        return Rect.MinMax(v.Min(p => p.position.x), v.Min(p => p.position.y), v.Max(p => p.position.x), v.Max(p => p.position.y));
    }

    [Fact]
    public void A_sliced_image_keeps_its_corners_and_shrinks_them_when_too_small()
    {
        var tex = Texture.Solid("frame", 30, 30, new Color8(255, 255, 255, 255));
        Image img = _ui.Add<Image>("Frame", Vec2.zero, new Vec2(200, 100));
        img.sprite = new Sprite(tex, new Rect(0, 0, 30, 30), new Vec2(0.5f, 0.5f), 100, new Vec4Border(10, 10, 10, 10));
        img.type = ImageType.Sliced;
        UIMesh mesh = img.GetMesh();
        // Quad 0 is the lower-left corner and quad 4 the centre, which is 200 - 2 x 10 = 180 wide
        // and 100 - 2 x 10 = 80 high.
        Assert.Equal(9 * 6, mesh.Count);
        RectTransformTests.AssertRect([-100, -50, 10, 10], Bounds(mesh, 0, 6));          // lower-left corner
        RectTransformTests.AssertRect([-90, -40, 180, 80], Bounds(mesh, 4 * 6, 6));      // centre
        Assert.Equal(10f / 30f, mesh[4 * 6 + 0].uv.x, 0.001f);
        // The left and right borders need 20 but have 10, so both scale by 10 / 20 to 5; the
        // height has room, so corners stay 10 high.
        img.rectTransform.sizeDelta = new Vec2(10, 100);
        mesh = img.GetMesh();
        RectTransformTests.AssertRect([-5, -50, 5, 10], Bounds(mesh, 0, 6));             // borders halved to fit 10 wide
        Assert.Equal(6 * 6, mesh.Count);                                                 // the middle column has no width left
        img.rectTransform.sizeDelta = new Vec2(200, 100);
        img.fillCenter = false;
        Assert.Equal(8 * 6, img.GetMesh().Count);
    }

    /// <summary>
    /// An expected box is x, y, width, height. Horizontal with origin 1 fills from the right: 0.25
    /// x 200 = 50 wide, starting at 100 - 50 = 50.
    /// </summary>
    public static TheoryData<FillMethod, int, float, float[]> FillCases => new()
    {
        { FillMethod.Horizontal, 0, 0.25f, [-100, -50, 50, 100] },
        { FillMethod.Horizontal, 1, 0.25f, [50, -50, 50, 100] },
        { FillMethod.Vertical, 0, 0.5f, [-100, -50, 200, 50] },
        { FillMethod.Vertical, 1, 0.5f, [-100, 0, 200, 50] },
        { FillMethod.Radial360, 0, 0.25f, [0, 0, 100, 50] },      // a clockwise quarter from the top: the upper-right quarter
    };

    [Theory, MemberData(nameof(FillCases))]
    public void A_filled_image_shows_its_share(FillMethod method, int origin, float amount, float[] expected)
    {
        Image img = _ui.Add<Image>("Bar", Vec2.zero, new Vec2(200, 100));
        img.type = ImageType.Filled;
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillAmount = amount;
        UIMesh mesh = img.GetMesh();
        RectTransformTests.AssertRect(expected, Bounds(mesh, 0, mesh.Count));
        // An empty fill leaves no vertices, so only the count can be checked; Bounds would throw.
        img.fillAmount = 0;
        Assert.Equal(0, img.GetMesh().Count);
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_inside_the_rectangle()
    {
        var tex = Texture.Solid("wide", 40, 20, new Color8(255, 255, 255, 255));
        Image img = _ui.Add<Image>("Pic", Vec2.zero, new Vec2(100, 100));
        img.sprite = Sprite.FromTexture(tex);
        img.preserveAspect = true;
        // The sprite is 2:1, so the width is the limit: scaled by 100 / 40 = 2.5 it is 20 x 2.5 =
        // 50 high, from -25 to 25.
        RectTransformTests.AssertRect([-50, -25, 100, 50], Bounds(img.GetMesh(), 0, 6));
    }
}

public class ShadowEffectTests : IDisposable
{
    private readonly UiFixture _ui = new();
    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Puts 'a' on one page and other characters on a second, so "ab" cannot be drawn with a single
    /// texture.
    /// </summary>
    private sealed class PagedGlyphs : IGlyphSource
    {
        public readonly object PageA = new(), PageB = new();
        public FontMetrics GetMetrics(string? font, float size) => FallbackGlyphSource.Instance.GetMetrics(font, size);
        public float GetAdvance(string? font, float size, int cp, bool bold) => FallbackGlyphSource.Instance.GetAdvance(font, size, cp, bold);
        public bool TryGetGlyph(string? font, float size, int cp, bool bold, out GlyphImage g)
        {
            g = new GlyphImage(new Rect(0, 0, 5, 5), new Rect(0, 0, 1, 1), cp == 'a' ? PageA : PageB);
            return true;
        }
    }

    [Fact]
    public void An_outline_draws_four_shifted_copies_behind_the_text_on_the_same_atlas_pages()
    {
        var glyphs = new PagedGlyphs();
        UIFonts.Install(glyphs);
        Text t = _ui.Add<Text>("T", Vec2.zero, new Vec2(300, 60));
        t.text = "ab";
        var outline = t.sceneObject.AddComponent<Outline>();
        outline.effectDistance = new Vec2(2, 2);
        outline.effectColor = ColorF.black;
        t.SetVerticesDirty();
        UIMesh mesh = t.GetMesh();
        // Two glyphs of six vertices make 12 a copy; four copies and the text make 60, and the
        // text starts at 4 x 12 = 48.
        Assert.Equal(5 * 12, mesh.Count);
        Assert.Equal(ColorF.black, mesh[0].color);
        Assert.Equal(ColorF.white, mesh[48].color);                     // the text itself comes last, on top
        Assert.Equal(mesh[48].position.x + 2, mesh[0].position.x, 0.001f);

        var list = new UIDrawList();
        UIRenderer.Build(list);
        object?[] pages = [.. list.Commands.Select(c => c.texture)];
        // Gathering the quads by page would draw the outline of "b" over the "a" of the text, so
        // the pages have to alternate copy by copy.
        Assert.Equal(10, pages.Length);                                  // five copies, each a run of page A then page B
        Assert.All(pages.Where((_, i) => i % 2 == 0), p => Assert.Same(glyphs.PageA, p));
        Assert.All(pages.Where((_, i) => i % 2 == 1), p => Assert.Same(glyphs.PageB, p));
    }
}
