/*
 * Checks where the vertical, horizontal and grid layout groups put their children and how large
 * they make them. The tests build a 400x300 group, set its options, run a layout pass through the
 * fixture and compare rectangles in the group's own space, where the origin is the centre and y
 * grows upwards. Options have to be set before that pass, since the results are read right after
 * it.
 */
namespace Vesk.Platform.Tests.UI;

public class LayoutGroupTests : IDisposable
{
    private readonly UiFixture _ui = new();
    public void Dispose() => _ui.Dispose();

    /// <summary>A 400x300 group at the canvas centre (local x -200..200, y -150..150) with children of the given sizes.</summary>
    private (T group, RectTransform[] kids) Make<T>(params (float w, float h)[] sizes) where T : LayoutGroup, new()
    {
        RectTransform box = _ui.Centered("Group", Vec2.zero, new Vec2(400, 300));
        T g = box.sceneObject.AddComponent<T>();
        // Leaves an inner area of 380x260, from -190 to 190 across and -130 to 130 down.
        g.padding.left = 10; g.padding.top = 20; g.padding.right = 10; g.padding.bottom = 20;
        // Children start at (123, 45), a spot the layouts under test do not produce, so a child
        // still there afterwards was left alone.
        var kids = sizes.Select((s, i) => _ui.Centered($"C{i}", new Vec2(123, 45), new Vec2(s.w, s.h), box)).ToArray();
        return (g, kids);
    }

    /// <summary>A child's rectangle in the group's local space.</summary>
    private static Rect Local(RectTransform child)
    {
        // The rectangle is relative to the child's pivot, so the local position is added. A 50
        // wide child with a centred pivot has x = -25, and at position -165 its left edge is -190.
        Rect r = child.rect;
        Vec3 p = child.localPosition;
        return new Rect(p.x + r.x, p.y + r.y, r.width, r.height);
    }

    public static TheoryData<TextAlignment, float[], float[]> VerticalCases => new()
    {
        // alignment -> first child (50x40) and second child (100x60) rectangles [x, y, w, h], spacing 5
        { TextAlignment.UpperLeft, [-190, 90, 50, 40], [-190, 25, 100, 60] },
        { TextAlignment.MiddleCenter, [-25, 12.5f, 50, 40], [-50, -52.5f, 100, 60] },
        { TextAlignment.LowerRight, [140, -65, 50, 40], [90, -130, 100, 60] },
    };

    /// <summary>
    /// For the centred case the stack is 40 + 5 + 60 = 105 high, so it runs from 52.5 down to -52.5
    /// and the first child's lower edge is 52.5 - 40 = 12.5.
    /// </summary>
    [Theory, MemberData(nameof(VerticalCases))]
    public void A_vertical_group_stacks_children_with_padding_spacing_and_alignment(TextAlignment align, float[] first, float[] second)
    {
        var (g, kids) = Make<VerticalLayoutGroup>((50, 40), (100, 60));
        g.spacing = 5;
        g.childAlignment = align;
        _ui.Layout();
        RectTransformTests.AssertRect(first, Local(kids[0]));
        RectTransformTests.AssertRect(second, Local(kids[1]));
    }

    [Fact]
    public void A_horizontal_group_lines_children_up_and_skips_inactive_and_ignored_ones()
    {
        var (g, kids) = Make<HorizontalLayoutGroup>((50, 40), (60, 40), (70, 40), (80, 40));
        g.spacing = 10;
        kids[1].sceneObject.SetActive(false);
        kids[2].sceneObject.AddComponent<LayoutElement>().ignoreLayout = true;
        _ui.Layout();
        RectTransformTests.AssertRect([-190, 90, 50, 40], Local(kids[0]));
        // The fourth child follows the first directly: -190 + 50 + 10 = -130. The two skipped ones
        // take up neither width nor spacing.
        RectTransformTests.AssertRect([-130, 90, 80, 40], Local(kids[3]));
        Assert.Equal(new Vec2(123, 45), kids[2].anchoredPosition);
    }

    [Fact]
    public void A_grid_fills_rows_and_fits_its_height_to_the_content()
    {
        var (g, kids) = Make<GridLayoutGroup>((1, 1), (1, 1), (1, 1), (1, 1), (1, 1));
        g.cellSize = new Vec2(100, 50);
        g.spacing = new Vec2(10, 5);
        g.fitContent = true;
        _ui.Layout();
        // 380 inner width holds 3 columns of 100 + 10; 5 children make 2 rows: 20 + 50 + 5 + 50 + 20 = 145 high.
        Assert.Equal(145f, ((RectTransform)g.transform).rect.height, 0.01f);
        // Fitting the height moves the group's edges, so the other cells are measured from the
        // first child's top edge.
        Rect top = Local(kids[0]);
        RectTransformTests.AssertRect([-190, top.yMax - 50, 100, 50], top);
        RectTransformTests.AssertRect([-190 + 220, top.yMax - 50, 100, 50], Local(kids[2]));
        // The fifth child is in the second row and second column: 100 + 10 to the right, and its
        // lower edge is 50 + 5 + 50 = 105 below the top.
        RectTransformTests.AssertRect([-190 + 110, top.yMax - 105, 100, 50], Local(kids[4]));
    }

    [Fact]
    public void Text_children_can_take_their_preferred_size()
    {
        RectTransform box = _ui.Centered("Group", Vec2.zero, new Vec2(400, 300));
        var g = box.sceneObject.AddComponent<HorizontalLayoutGroup>();
        // The label starts 10 wide, so a width of 65 has to come from its text.
        g.usePreferredSize = true;
        Text t = _ui.Add<Text>("Label", Vec2.zero, new Vec2(10, 30), box);
        t.fontSize = 20;
        t.text = "가나 ab";                        // 20 + 20 + 5 + 10 + 10
        _ui.Layout();
        Assert.Equal(65f, t.rectTransform.rect.width, 0.01f);
    }
}
