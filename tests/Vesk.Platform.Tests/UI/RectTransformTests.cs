/*
 * Checks how anchors, pivot, offsets and canvas scaling turn into screen rectangles, and what
 * happens to them when the window is resized or a RectTransform is added late. The tests make
 * their own fixture, because window size and scaler settings differ between them, place elements
 * under its root and read the rectangle back in pixels from the lower left corner. The comparison
 * helper at the end is shared with the layout and scroll tests.
 */
namespace Vesk.Platform.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// Window size, scaler match, anchors, pivot, anchored position, size delta -> the element's screen rectangle.
    /// The reference is 1920x1080; match 0 fits the width, 1 the height.
    /// </summary>
    public static TheoryData<int, int, float, float[], float[], float[], float[], float[]> Cases => new()
    {
        // centred 200x100 at the centre of a reference-sized window
        { 1920, 1080, 0, [0.5f, 0.5f, 0.5f, 0.5f], [0.5f, 0.5f], [0, 0], [200, 100], [860, 490, 200, 100] },
        // half-size window: everything halves
        { 960, 540, 0, [0.5f, 0.5f, 0.5f, 0.5f], [0.5f, 0.5f], [0, 0], [200, 100], [430, 245, 100, 50] },
        // lower-left anchor, pivot lower-left, offset 10,20
        { 1920, 1080, 0, [0, 0, 0, 0], [0, 0], [10, 20], [100, 50], [10, 20, 100, 50] },
        // upper-right anchor, pivot upper-right, offset -10,-10
        { 1920, 1080, 0, [1, 1, 1, 1], [1, 1], [-10, -10], [100, 50], [1810, 1020, 100, 50] },
        // stretched with 20 margins on each side
        { 1920, 1080, 0, [0, 0, 1, 1], [0.5f, 0.5f], [0, 0], [-40, -40], [20, 20, 1880, 1040] },
        // stretched horizontally, anchored to the top with a fixed 100 height
        { 1920, 1080, 0, [0, 1, 1, 1], [0.5f, 1], [0, 0], [0, 100], [0, 980, 1920, 100] },
        // 4:3 window fitted by width: scale 1024/1920, the canvas is 1920x1440 reference units
        { 1024, 768, 0, [0, 1, 0, 1], [0, 1], [0, 0], [192, 108], [0, 768 - 57.6f, 102.4f, 57.6f] },
        // same window fitted by height: scale 768/1080, canvas 1440x1080 units
        { 1024, 768, 1, [1, 0, 1, 0], [1, 0], [0, 0], [1080, 108], [1024 - 768, 0, 768, 76.8f] },
        // ultra-wide window, blend 0.5: scale sqrt(2560/1920 * 1080/1080)
        { 2560, 1080, 0.5f, [0.5f, 0.5f, 0.5f, 0.5f], [0.5f, 0.5f], [0, 0], [100, 100], [1280 - 57.735f, 540 - 57.735f, 115.47f, 115.47f] },
    };

    /// <summary>
    /// In the 1024x768 case fitted by width the scale is 1024 / 1920 = 0.5333, so 192x108 becomes
    /// 102.4x57.6. The element hangs from the top and y counts from the bottom, hence y = 768 -
    /// 57.6.
    /// </summary>
    [Theory, MemberData(nameof(Cases))]
    public void Element_lands_on_the_expected_screen_rectangle(int w, int h, float match, float[] anchors, float[] pivot, float[] pos, float[] size, float[] expected)
    {
        using var ui = new UiFixture(w, h, match);
        // The anchors come as min x, min y, max x, max y.
        RectTransform rt = UiFixture.Element("E", ui.Root, new Vec2(anchors[0], anchors[1]), new Vec2(anchors[2], anchors[3]),
            new Vec2(pivot[0], pivot[1]), new Vec2(pos[0], pos[1]), new Vec2(size[0], size[1]));
        AssertRect(expected, UiFixture.ScreenRect(rt));
    }

    [Fact]
    public void Resizing_the_window_reflows_stretched_children_on_the_next_frame()
    {
        using var ui = new UiFixture(1920, 1080);
        // One unit is one pixel in this mode, so the margins stay the same size when the window
        // shrinks.
        ui.Scaler.uiScaleMode = CanvasScaleMode.ConstantPixelSize;
        // A size delta of -100 on a stretched element leaves a margin of 50 on each side, around
        // its centred pivot.
        RectTransform panel = UiFixture.Element("Panel", ui.Root, Vec2.zero, Vec2.one, new Vec2(0.5f, 0.5f), Vec2.zero, new Vec2(-100, -100));
        // Pinned to the panel's upper right corner. At 1920x1080 that corner is (1870, 1030), so
        // the 10x10 square starts at (1860, 1020).
        RectTransform corner = UiFixture.Element("Corner", panel, Vec2.one, Vec2.one, Vec2.one, Vec2.zero, new Vec2(10, 10));
        ui.Host.RunFrames(1);
        AssertRect([1860, 1020, 10, 10], UiFixture.ScreenRect(corner));
        ui.Host.SetScreenSize(800, 600);
        ui.Host.RunFrames(1);
        AssertRect([0, 0, 800, 600], UiFixture.ScreenRect(ui.Root));
        AssertRect([50, 50, 700, 500], UiFixture.ScreenRect(panel));
        AssertRect([740, 540, 10, 10], UiFixture.ScreenRect(corner));
    }

    [Fact]
    public void Offsets_and_anchored_position_describe_the_same_rectangle()
    {
        using var ui = new UiFixture();
        // Stretched along the bottom edge of the canvas, so the x offsets count from the left and
        // right sides, and both y offsets from the bottom.
        RectTransform rt = UiFixture.Element("E", ui.Root, new Vec2(0, 0), new Vec2(1, 0), new Vec2(0.5f, 0), Vec2.zero, new Vec2(0, 80));
        rt.offsetMin = new Vec2(30, 10);
        rt.offsetMax = new Vec2(-70, 90);
        AssertRect([30, 10, 1920 - 100, 80], UiFixture.ScreenRect(rt));
        // The rectangle runs from 30 to 1850, so its middle is at 940, which is 20 left of the
        // anchor centre at 960. The pivot is at the bottom, so y is the lower offset, 10.
        Assert.Equal(new Vec2(-20, 10), rt.anchoredPosition);
        // The size delta is the upper offset minus the lower one: -70 - 30 = -100 and 90 - 10 =
        // 80.
        Assert.Equal(new Vec2(-100, 80), rt.sizeDelta);
    }

    [Fact]
    public void Writing_the_local_position_moves_the_anchored_position_and_survives_a_reflow()
    {
        using var ui = new UiFixture();
        RectTransform rt = ui.Centered("E", Vec2.zero, new Vec2(100, 100));
        rt.localPosition = new Vec3(50, -20, 0);
        Assert.Equal(new Vec2(50, -20), rt.anchoredPosition);
        ui.Host.SetScreenSize(960, 540);
        ui.Host.RunFrames(1);
        // At half size the centre is (480, 270), the offset (50, -20) shrinks to (25, -10), and
        // half of the 50 pixel element is taken off. An offset lost in the reflow would give (455,
        // 245).
        AssertRect([480 + 25 - 25, 270 - 10 - 25, 50, 50], UiFixture.ScreenRect(rt));
    }

    [Fact]
    public void Adding_a_rect_transform_keeps_children_parent_and_local_values()
    {
        using var ui = new UiFixture();
        var plain = SceneObject.Create("Plain", ui.Root);
        var child = SceneObject.Create("Child", plain.transform);
        plain.transform.localPosition = new Vec3(5, 6, 7);
        var rt = plain.AddComponent<RectTransform>();
        // The new component takes the place of the plain transform, so the object, its child and
        // its parent must all link to the new one.
        Assert.Same(rt, plain.transform);
        Assert.Same(rt, child.transform.parent);
        Assert.Same(ui.Root, rt.parent);
        Assert.Equal(new Vec3(5, 6, 7), rt.localPosition);
        // The anchored position takes x and y; the z of 7 stays in the local position.
        Assert.Equal(new Vec2(5, 6), rt.anchoredPosition);
    }

    [Fact]
    public void A_parent_that_gets_a_rect_transform_later_keeps_its_children_in_place_and_then_lays_them_out()
    {
        using var ui = new UiFixture();
        var holder = SceneObject.Create("Holder", ui.Root);
        RectTransform child = UiFixture.Element("Child", holder.transform, Vec2.zero, Vec2.one, new Vec2(0.5f, 0.5f), new Vec2(30, 0), new Vec2(20, 20));
        // Measured while the parent still has a plain transform, as the reference for both
        // comparisons below.
        Rect before = UiFixture.ScreenRect(child);
        var rt = holder.AddComponent<RectTransform>();
        // No frame is run in between, so adding the component must not move the child even for a
        // moment.
        AssertRect([before.x, before.y, before.width, before.height], UiFixture.ScreenRect(child));
        rt.sizeDelta = new Vec2(300, 200);               // grows by 200 x 100: the stretched child grows with it
        Rect after = UiFixture.ScreenRect(child);
        Assert.Equal(before.width + 200, after.width, 0.01f);
        Assert.Equal(before.height + 100, after.height, 0.01f);
    }

    [Fact]
    public void World_corners_follow_rotation_and_scale()
    {
        using var ui = new UiFixture();
        RectTransform rt = ui.Centered("E", Vec2.zero, new Vec2(100, 50));
        rt.localRotation = Quat.Euler(0, 0, 90);
        rt.localScale = new Vec3(2, 2, 1);
        // The lower left corner (-50, -25) is scaled to (-100, -50) and turned to (50, -100),
        // which from the centre (960, 540) gives (1010, 440). Corner 0 thus ends up at the lower
        // right on screen.
        Vec3[] c = rt.GetWorldCorners();
        // 100x50 scaled by 2 and turned a quarter: 100 wide, 200 high around the centre.
        Assert.True(new Vec2(c[0].x, c[0].y).ApproximatelyEquals(new Vec2(1010, 440), 0.01f), c[0].ToString());
        AssertRect([910, 440, 100, 200], rt.worldRect);
    }

    /// <summary>
    /// Takes the expected values as x, y, width, height. Each may be off by just under 0.05, which
    /// leaves room for rounded figures such as 57.735 in the tables.
    /// </summary>
    internal static void AssertRect(float[] e, Rect actual)
    {
        var expected = new Rect(e[0], e[1], e[2], e[3]);
        bool ok = MathF.Abs(expected.x - actual.x) < 0.05f && MathF.Abs(expected.y - actual.y) < 0.05f
            && MathF.Abs(expected.width - actual.width) < 0.05f && MathF.Abs(expected.height - actual.height) < 0.05f;
        // One assertion covers all four values, so a failure prints both rectangles in full.
        Assert.True(ok, $"expected {expected}, got {actual}");
    }
}
