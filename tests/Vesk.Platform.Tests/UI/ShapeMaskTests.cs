namespace Vesk.Platform.Tests.UI;

/// <summary>Masks that clip to their picture's shape: ray casts here, the stencil commands of the draw list below.</summary>
public class ShapeMaskTests : IDisposable
{
    private readonly UiFixture _ui = new();
    public void Dispose() => _ui.Dispose();

    /// <summary>A 64x64 picture: a disc of radius 32 with the given alpha inside, clear outside.</summary>
    private static Sprite Disc(byte inside = 255)
    {
        var px = new Color8[64 * 64];
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                float dx = x + 0.5f - 32, dy = y + 0.5f - 32;
                px[y * 64 + x] = new Color8(255, 255, 255, dx * dx + dy * dy <= 32 * 32 ? inside : (byte)0);
            }
        return Sprite.FromTexture(new Texture("disc", 64, 64) { Pixels = px });
    }

    /// <summary>A 48x48 nine-slice picture: a square with corners rounded to radius 16, borders 16.</summary>
    private static Sprite Rounded()
    {
        var px = new Color8[48 * 48];
        for (int y = 0; y < 48; y++)
            for (int x = 0; x < 48; x++)
            {
                float cx = System.Math.Clamp(x + 0.5f, 16, 32), cy = System.Math.Clamp(y + 0.5f, 16, 32);
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                px[y * 48 + x] = new Color8(255, 255, 255, dx * dx + dy * dy <= 16 * 16 ? (byte)255 : (byte)0);
            }
        var tex = new Texture("rounded", 48, 48) { Pixels = px };
        return new Sprite(tex, new Rect(0, 0, 48, 48), new Vec2(0.5f, 0.5f), 100f, new Vec4Border(16, 16, 16, 16));
    }

    /// <summary>A 200x200 mask image at the centre (960, 540) with a child image filling it.</summary>
    private (Image mask, Image child) Masked(Sprite? sprite, Transform? parent = null)
    {
        Image frame = _ui.Add<Image>("Frame", Vec2.zero, new Vec2(200, 200), parent);
        frame.sprite = sprite;
        frame.sceneObject.AddComponent<Mask>();
        Image child = _ui.Add<Image>("Photo", Vec2.zero, new Vec2(200, 200), frame.transform);
        return (frame, child);
    }

    private string? TopAt(float x, float y) => UIScene.Current.RaycastTop(new Vec2(x, y))?.name;

    public static TheoryData<string, float, float, string?> RaycastCases => new()
    {
        // mask picture, tap offset from the centre -> top-most graphic hit
        { "disc", 0, 0, "Photo" },
        { "disc", 95, 0, "Photo" },              // just inside the rim
        { "disc", 0, -95, "Photo" },
        { "disc", 75, 75, "Frame" },             // inside the rectangle, outside the disc: the child is not reached
        { "disc", -98, 98, "Frame" },
        { "disc", 101, 0, null },                // outside the rectangle altogether
        { "faint disc", 0, 0, "Frame" },         // alpha 0.4 is under the 0.5 threshold everywhere
        { "plain", 98, 98, "Photo" },
        { "rounded", -98, -98, "Frame" },        // a sliced rounded frame: its corner is cut away
        { "rounded", -60, -98, "Photo" },        // but its straight edge reaches out to the rectangle
        { "rounded", 0, 99, "Photo" },            // a plain-colour mask clips to its rectangle
        { "half fill", 50, 0, "Photo" },         // a clockwise half sweep from the top covers the right half
        { "half fill", 50, -50, "Photo" },
        { "half fill", -50, 0, "Frame" },        // the frame's own hit area stays its rectangle
    };

    [Theory, MemberData(nameof(RaycastCases))]
    public void Taps_reach_masked_children_only_inside_the_shape(string kind, float dx, float dy, string? expected)
    {
        (Image mask, _) = Masked(kind switch { "disc" => Disc(), "faint disc" => Disc(102), "rounded" => Rounded(), _ => null });
        if (kind == "rounded") mask.type = ImageType.Sliced;
        if (kind == "half fill")
        {
            mask.type = ImageType.Filled;
            mask.fillMethod = FillMethod.Radial360;
            mask.fillAmount = 0.5f;
        }
        Assert.Equal(expected, TopAt(960 + dx, 540 + dy));
    }

    [Fact]
    public void Nested_shape_masks_each_clip_and_the_event_system_follows_the_shape()
    {
        SceneObject.Create("EventSystem").AddComponent<EventSystem>();
        (Image outer, Image inner) = Masked(Disc());
        // A second disc, shifted right, inside the first: only where both discs overlap reaches the button.
        inner.sprite = Disc();
        inner.sceneObject.AddComponent<Mask>();
        inner.rectTransform.anchoredPosition = new Vec2(100, 0);
        Image target = _ui.Add<Image>("Target", Vec2.zero, new Vec2(400, 200), inner.transform);
        int clicks = 0;
        target.sceneObject.AddComponent<Button>().onClick.AddListener(() => clicks++);
        _ui.Host.Tap(960 + 50, 540);             // inside both discs
        _ui.Host.Tap(960 - 50, 540);             // on the button's rectangle, outside the inner disc
        _ui.Host.Tap(960 + 90, 540 + 60);        // inside the inner disc, outside the outer one
        Assert.Equal(1, clicks);
        Assert.Equal("Frame", TopAt(960 - 50, 540));
        Assert.Equal("Frame", TopAt(960 + 90, 540 + 60));
    }

    [Fact]
    public void A_picture_that_cannot_be_read_clips_to_its_rectangle()
    {
        var broken = new Texture("broken", 64, 64, [1, 2, 3, 4], "png");
        Masked(Sprite.FromTexture(broken));
        Assert.Equal("Photo", TopAt(960 + 95, 540 + 95));
        Assert.True(_ui.Host.LogLines.Contains("broken"), "the unreadable picture is named in the log");
    }

    private static UIDrawList Draw() { var list = new UIDrawList(); UIRenderer.Build(list); return list; }

    private static string Describe(UIDrawCommand c) => $"{c.kind} {c.stencil}";

    [Fact]
    public void A_shape_mask_wraps_its_descendants_in_a_stencil_push_and_pop_of_the_same_triangles()
    {
        (Image mask, Image child) = Masked(Disc());
        mask.color = new ColorF(1, 0, 0, 0.3f);
        _ui.Add<Image>("After", new Vec2(300, 0), new Vec2(50, 50));
        UIDrawList list = Draw();
        Assert.Equal(["Draw 0", "MaskPush 1", "Draw 1", "MaskPop 1", "Draw 0"], list.Commands.Select(Describe));
        UIDrawCommand push = list.Commands[1], pop = list.Commands[3];
        Assert.Same(mask.sprite!.texture, push.texture);
        Assert.Equal(0.5f, push.alphaThreshold);
        Assert.Equal(list.Vertices.Slice(push.firstVertex, push.vertexCount).ToArray().Select(v => v.position),
                     list.Vertices.Slice(pop.firstVertex, pop.vertexCount).ToArray().Select(v => v.position));
        // The shape ignores the image's colour: the stencil pass is opaque white.
        Assert.All(list.Vertices.Slice(push.firstVertex, push.vertexCount).ToArray(), v => Assert.Equal(ColorF.white, v.color));
        Assert.NotNull(push.clip);
    }

    [Fact]
    public void Nested_shape_masks_stack_levels_and_a_hidden_mask_graphic_still_clips()
    {
        (Image outer, Image inner) = Masked(Disc());
        outer.sceneObject.GetComponent<Mask>()!.showMaskGraphic = false;
        inner.sprite = Disc();
        inner.sceneObject.AddComponent<Mask>();
        _ui.Add<Image>("Deep", Vec2.zero, new Vec2(50, 50), inner.transform);
        _ui.Add<Image>("Beside", Vec2.zero, new Vec2(50, 50), outer.transform);
        UIDrawList list = Draw();
        Assert.Equal(["MaskPush 1", "Draw 1", "MaskPush 2", "Draw 2", "MaskPop 2", "Draw 1", "MaskPop 1"], list.Commands.Select(Describe));
    }

    [Fact]
    public void A_plain_colour_mask_clips_by_scissor_only()
    {
        Masked(null);
        Assert.All(Draw().Commands, c => Assert.Equal("Draw 0", Describe(c)));
    }
}
