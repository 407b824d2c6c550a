namespace Vesk.Platform.Tests.UI;

public class GlyphSourceTests
{
    /// <summary>Measures like the fallback; pictures every character as a box of half the size it was asked at.</summary>
    private sealed class BoxGlyphs : IGlyphSource
    {
        public readonly object Atlas = new();
        public readonly List<float> PictureSizes = [];
        public FontMetrics GetMetrics(string? font, float size) => FallbackGlyphSource.Instance.GetMetrics(font, size);
        public float GetAdvance(string? font, float size, int cp, bool bold) => FallbackGlyphSource.Instance.GetAdvance(font, size, cp, bold);
        public bool TryGetGlyph(string? font, float size, int cp, bool bold, out GlyphImage glyph)
        {
            PictureSizes.Add(size);
            glyph = new GlyphImage(new Rect(0, 0, size / 2, size / 2), new Rect(0, 0, 1, 1), Atlas);
            return true;
        }
    }

    [Fact]
    public void Pictures_are_asked_at_the_shown_size_and_laid_out_in_reference_pixels()
    {
        using var ui = new UiFixture(960, 540);               // half the reference: canvas scale 0.5
        var glyphs = new BoxGlyphs();
        UIFonts.Install(glyphs);
        Text t = ui.Add<Text>("T", Vec2.zero, new Vec2(400, 100));
        t.fontSize = 40;
        t.text = "가 a";
        UIMesh mesh = t.GetMesh();
        Assert.Equal([20f, 20f], glyphs.PictureSizes);         // the space has no picture
        UIVertex[] first = mesh.Vertices[..6].ToArray();
        Assert.Equal(20f, first.Max(v => v.position.x) - first.Min(v => v.position.x), 0.01f);  // 10 shown pixels = 20 reference
        Assert.Equal(50f, t.characters[2].x - t.characters[0].x, 0.01f);                      // advances stay in reference pixels

        var list = new UIDrawList();
        UIRenderer.Build(list);
        Assert.Contains(list.Commands, c => ReferenceEquals(c.texture, glyphs.Atlas));

        glyphs.PictureSizes.Clear();
        ui.Host.SetScreenSize(1920, 1080);
        ui.Host.RunFrames(1);
        t.GetMesh();
        Assert.Equal([40f, 40f], glyphs.PictureSizes);         // a new window scale asks for new pictures
    }

    [Fact]
    public void World_text_asks_for_pictures_at_its_size_on_the_screen()
    {
        using var host = new HeadlessHost(width: 1280, height: 720);
        var cam = SceneObject.Create("Camera").AddComponent<Camera>();
        cam.transform.position = new Vec3(0, 0, -10);
        cam.orthographicSize = 3.6f;                          // 100 pixels a world unit
        cam.isMain = true;
        var glyphs = new BoxGlyphs();
        UIFonts.Install(glyphs);
        var obj = SceneObject.Create("Sign");
        obj.AddComponent<Canvas>().renderMode = CanvasRenderMode.WorldSpace;
        ((RectTransform)obj.transform).sizeDelta = new Vec2(4, 1);
        Text t = obj.AddComponent<Text>();
        t.fontSize = 1;                                       // one world unit high: 100 pixels on the screen
        t.text = "가";
        t.GetMesh();
        Assert.Equal([100f], glyphs.PictureSizes);
        glyphs.PictureSizes.Clear();
        cam.orthographicSize = 7.2f;                          // zoomed out: half the pixels
        t.GetMesh();
        Assert.Equal([50f], glyphs.PictureSizes);
    }
}
