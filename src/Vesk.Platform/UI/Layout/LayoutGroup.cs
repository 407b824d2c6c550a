namespace Vesk.Platform;

/// <summary>Inner margins of a layout group in reference pixels.</summary>
public sealed class Padding
{
    public float left, right, top, bottom;
}

/// <summary>Per-child layout wishes: leave the child alone, or use these sizes instead of its own rectangle's.</summary>
public sealed class LayoutElement : Behaviour
{
    public bool ignoreLayout;
    /// <summary>Negative: use the child's own size.</summary>
    public float preferredWidth = -1;
    public float preferredHeight = -1;
}

/// <summary>
/// Base of the layout groups: once per layout pass (early in the frame and before drawing, inner groups first)
/// they place their active children from the top-left inside <see cref="padding"/>, with <see cref="spacing"/>,
/// aligning the block by <see cref="childAlignment"/>. A child's size is its preferred size (a
/// <see cref="LayoutElement"/>, a text's preferred size when the group controls that axis) or its rectangle's.
/// With <see cref="fitContent"/> the group resizes its own rectangle to its content along the layout axis
/// (both axes for a grid), which is how a scroll view's content grows with its list.
/// </summary>
public abstract class LayoutGroup : ScriptBehaviour
{
    public Padding padding = new();
    public TextAlignment childAlignment = TextAlignment.UpperLeft;
    public bool fitContent;

    internal override void EngineEnable()
    {
        if (sceneObject.transform is not RectTransform) sceneObject.AddComponent<RectTransform>();
        UIScene.Current.AddLayout(this);
    }

    internal override void EngineDisable() => UIScene.Current.RemoveLayout(this);

    /// <summary>Places the children now (the layout pass calls it every frame).</summary>
    public abstract void Arrange();

    protected RectTransform Rect => (RectTransform)transform;

    private readonly List<RectTransform> _children = [];

    /// <summary>The children that take part: active, with a rect transform, not ignoring layout.</summary>
    protected List<RectTransform> LayoutChildren()
    {
        _children.Clear();
        // By index: enumerating the read-only list would box its enumerator on every layout pass.
        Transform self = transform;
        for (int i = 0; i < self.childCount; i++)
        {
            Transform t = self.GetChild(i);
            if (t is not RectTransform rt || !t.sceneObject.activeSelf) continue;
            if (t.sceneObject.GetComponent<LayoutElement>() is { ignoreLayout: true, enabled: true }) continue;
            _children.Add(rt);
        }
        return _children;
    }

    protected static Vec2 ChildSize(RectTransform child, bool widthFromText, bool heightFromText)
    {
        Rect r = child.rect;
        Vec2 size = new(r.width, r.height);
        if (child.sceneObject.GetComponent<LayoutElement>() is { enabled: true } le)
        {
            if (le.preferredWidth >= 0) size.x = le.preferredWidth;
            if (le.preferredHeight >= 0) size.y = le.preferredHeight;
        }
        else if (child.sceneObject.GetComponent<Text>() is { } text)
        {
            if (widthFromText) size.x = text.preferredWidth;
            if (heightFromText) size.y = text.preferredHeight;
        }
        return size;
    }

    /// <summary>Puts a child's rectangle at (x, y) from the group's top-left corner (y downwards) with the given size.</summary>
    protected void Place(RectTransform child, float x, float y, Vec2 size)
    {
        Vec2 corner = new(0, 1);
        if (child.anchorMin != corner) child.anchorMin = corner;
        if (child.anchorMax != corner) child.anchorMax = corner;
        if (child.sizeDelta != size) child.sizeDelta = size;
        Vec2 pivot = child.pivot;
        Vec2 pos = new(x + pivot.x * size.x, -y - (1 - pivot.y) * size.y);
        if (!child.anchoredPosition.ApproximatelyEquals(pos, 1e-4f)) child.anchoredPosition = pos;
    }

    /// <summary>Offset of a block of <paramref name="used"/> within <paramref name="available"/> by the alignment factor.</summary>
    protected static float AlignOffset(float available, float used, float factor) => MathF.Max(0, available - used) * factor;

    protected float HorizontalFactor => (int)childAlignment % 3 * 0.5f;
    protected float VerticalFactor => (int)childAlignment / 3 * 0.5f;

    protected void FitAxis(int axis, float size)
    {
        Rect r = Rect.rect;
        float current = axis == 0 ? r.width : r.height;
        if (MathF.Abs(current - size) > 1e-3f) Rect.SetSizeWithCurrentAnchors(axis, size);
    }
}

/// <summary>A row or a column of children (the shared part of the horizontal and vertical groups).</summary>
public abstract class LineLayoutGroup : LayoutGroup
{
    public float spacing;
    /// <summary>Stretch children across the other axis to the group's inner size.</summary>
    public bool controlChildCrossSize;
    /// <summary>Size children along the layout axis from their preferred size (texts).</summary>
    public bool usePreferredSize;

    protected abstract int Axis { get; }

    public override void Arrange()
    {
        List<RectTransform> kids = LayoutChildren();
        int axis = Axis;
        Rect r = Rect.rect;
        float innerW = r.width - padding.left - padding.right, innerH = r.height - padding.top - padding.bottom;
        float total = 0;
        Span<Vec2> sizes = kids.Count <= 128 ? stackalloc Vec2[kids.Count] : new Vec2[kids.Count];
        for (int i = 0; i < kids.Count; i++)
        {
            Vec2 s = ChildSize(kids[i], axis == 0 && usePreferredSize, axis == 1 && usePreferredSize);
            if (controlChildCrossSize) { if (axis == 0) s.y = innerH; else s.x = innerW; }
            sizes[i] = s;
            total += axis == 0 ? s.x : s.y;
        }
        if (kids.Count > 1) total += spacing * (kids.Count - 1);
        if (fitContent)
        {
            FitAxis(axis, total + (axis == 0 ? padding.left + padding.right : padding.top + padding.bottom));
            r = Rect.rect;
            innerW = r.width - padding.left - padding.right; innerH = r.height - padding.top - padding.bottom;
        }
        float pos = axis == 0 ? padding.left + AlignOffset(innerW, total, HorizontalFactor) : padding.top + AlignOffset(innerH, total, VerticalFactor);
        for (int i = 0; i < kids.Count; i++)
        {
            Vec2 s = sizes[i];
            if (axis == 0)
            {
                Place(kids[i], pos, padding.top + AlignOffset(innerH, s.y, VerticalFactor), s);
                pos += s.x + spacing;
            }
            else
            {
                Place(kids[i], padding.left + AlignOffset(innerW, s.x, HorizontalFactor), pos, s);
                pos += s.y + spacing;
            }
        }
    }
}

/// <summary>Children left to right.</summary>
public sealed class HorizontalLayoutGroup : LineLayoutGroup
{
    protected override int Axis => 0;
}

/// <summary>Children top to bottom.</summary>
public sealed class VerticalLayoutGroup : LineLayoutGroup
{
    protected override int Axis => 1;
}

/// <summary>
/// Children in cells of <see cref="cellSize"/>, left to right then top to bottom; <see cref="columns"/> fixes the
/// column count (0 = as many as fit the width).
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vec2 cellSize = new(100, 100);
    public Vec2 spacing;
    public int columns;

    public override void Arrange()
    {
        List<RectTransform> kids = LayoutChildren();
        Rect r = Rect.rect;
        float innerW = r.width - padding.left - padding.right;
        int cols = columns > 0 ? columns : Math.Max(1, (int)MathF.Floor((innerW + spacing.x) / MathF.Max(1, cellSize.x + spacing.x)));
        int rows = kids.Count == 0 ? 0 : (kids.Count + cols - 1) / cols;
        int usedCols = Math.Min(cols, kids.Count);
        float blockW = usedCols * cellSize.x + Math.Max(0, usedCols - 1) * spacing.x;
        float blockH = rows * cellSize.y + Math.Max(0, rows - 1) * spacing.y;
        if (fitContent)
        {
            if (columns > 0) FitAxis(0, blockW + padding.left + padding.right);
            FitAxis(1, blockH + padding.top + padding.bottom);
            r = Rect.rect;
            innerW = r.width - padding.left - padding.right;
        }
        float innerH = r.height - padding.top - padding.bottom;
        float x0 = padding.left + AlignOffset(innerW, blockW, HorizontalFactor), y0 = padding.top + AlignOffset(innerH, blockH, VerticalFactor);
        for (int i = 0; i < kids.Count; i++)
        {
            int c = i % cols, row = i / cols;
            Place(kids[i], x0 + c * (cellSize.x + spacing.x), y0 + row * (cellSize.y + spacing.y), cellSize);
        }
    }
}
