namespace Vesk.Platform;

/// <summary>
/// The transform of a UI element: a rectangle placed in its parent's rectangle by anchors (0..1 of the parent,
/// min and max), a pivot (0..1 of its own rectangle), an anchored position (pivot relative to the anchor
/// reference point) and a size delta (size minus the anchors' span). Units are the parent's local units
/// (reference pixels inside a scaled canvas). Adding it to an object replaces the plain transform.
/// A change of size reflows the children at once; a local position written directly moves the anchored position.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vec2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f);
    private Vec2 _pivot = new(0.5f, 0.5f);
    private Vec2 _anchoredPosition;
    private Vec2 _sizeDelta = new(100, 100);
    private Vec2 _appliedLocal;      // the local x/y this transform last wrote, to notice direct writes
    private Rect _lastRect;
    private bool _applying;

    /// <summary>Bumped whenever any rectangle changed size (cached rectangles and ray-cast bounds compare it).</summary>
    internal static int LayoutStamp;

    public Vec2 anchorMin { get => _anchorMin; set { if (_anchorMin == value) return; _anchorMin = value; Apply(); } }
    public Vec2 anchorMax { get => _anchorMax; set { if (_anchorMax == value) return; _anchorMax = value; Apply(); } }
    public Vec2 pivot { get => _pivot; set { if (_pivot == value) return; _pivot = value; Apply(); } }
    public Vec2 anchoredPosition { get => _anchoredPosition; set { if (_anchoredPosition == value) return; _anchoredPosition = value; Apply(); } }
    public Vec2 sizeDelta { get => _sizeDelta; set { if (_sizeDelta == value) return; _sizeDelta = value; Apply(); } }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vec2 offsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            Vec2 d = value - offsetMin;
            _sizeDelta -= d;
            _anchoredPosition += d * (Vec2.one - _pivot);
            Apply();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vec2 offsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vec2.one - _pivot);
        set
        {
            Vec2 d = value - offsetMax;
            _sizeDelta += d;
            _anchoredPosition += d * _pivot;
            Apply();
        }
    }

    /// <summary>The rectangle in local space (the pivot at the origin).</summary>
    public Rect rect
    {
        get
        {
            if (_rectStamp == LayoutStamp) return _rectCache;
            Vec2 size = AnchorSpan(ParentRect()) + _sizeDelta;
            _rectCache = new Rect(-_pivot.x * size.x, -_pivot.y * size.y, size.x, size.y);
            _rectStamp = LayoutStamp;
            return _rectCache;
        }
    }

    private Rect _rectCache;
    private int _rectStamp = -1;

    /// <summary>The parent's rectangle in the parent's local space (a zero rectangle under a plain transform).</summary>
    private Rect ParentRect() => parent is RectTransform p ? p.rect : default;

    private Vec2 AnchorSpan(Rect p) => new((_anchorMax.x - _anchorMin.x) * p.width, (_anchorMax.y - _anchorMin.y) * p.height);

    private Vec2 AnchorReference(Rect p)
    {
        Vec2 aMin = new(p.x + p.width * _anchorMin.x, p.y + p.height * _anchorMin.y);
        Vec2 aMax = new(p.x + p.width * _anchorMax.x, p.y + p.height * _anchorMax.y);
        return new Vec2(aMin.x + (aMax.x - aMin.x) * _pivot.x, aMin.y + (aMax.y - aMin.y) * _pivot.y);
    }

    /// <summary>The four corners in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vec3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        Rect r = rect;
        Mat4 m = localToWorldMatrix;
        corners[0] = m.MultiplyPoint(new Vec3(r.xMin, r.yMin, 0));
        corners[1] = m.MultiplyPoint(new Vec3(r.xMin, r.yMax, 0));
        corners[2] = m.MultiplyPoint(new Vec3(r.xMax, r.yMax, 0));
        corners[3] = m.MultiplyPoint(new Vec3(r.xMax, r.yMin, 0));
    }

    public Vec3[] GetWorldCorners() { var c = new Vec3[4]; GetWorldCorners(c); return c; }

    /// <summary>The axis-aligned world rectangle around the corners (x/y).</summary>
    public Rect worldRect
    {
        get
        {
            Span<Vec3> c = stackalloc Vec3[4];
            GetWorldCorners(c);
            float x0 = MathF.Min(MathF.Min(c[0].x, c[1].x), MathF.Min(c[2].x, c[3].x)), x1 = MathF.Max(MathF.Max(c[0].x, c[1].x), MathF.Max(c[2].x, c[3].x));
            float y0 = MathF.Min(MathF.Min(c[0].y, c[1].y), MathF.Min(c[2].y, c[3].y)), y1 = MathF.Max(MathF.Max(c[0].y, c[1].y), MathF.Max(c[2].y, c[3].y));
            return Rect.MinMax(x0, y0, x1, y1);
        }
    }

    /// <summary>Sets the size along one axis keeping the anchors (size delta = size - anchor span).</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        Vec2 span = AnchorSpan(ParentRect());
        Vec2 sd = _sizeDelta;
        if (axis == 0) sd.x = size - span.x; else sd.y = size - span.y;
        sizeDelta = sd;
    }

    /// <summary>Stretches to fill the parent: anchors 0..1, zero offsets.</summary>
    public void Stretch()
    {
        _anchorMin = Vec2.zero; _anchorMax = Vec2.one; _sizeDelta = Vec2.zero; _anchoredPosition = Vec2.zero;
        Apply();
    }

    /// <summary>Moves the local position to the anchored place and reflows the children when the size changed.</summary>
    private void Apply()
    {
        _rectStamp = -1;   // this rectangle's own values changed
        if (!IsAttached) { LayoutStamp++; return; }
        Vec2 local = AnchorReference(ParentRect()) + _anchoredPosition;
        _appliedLocal = local;
        Vec3 lp = localPosition;
        if (lp.x != local.x || lp.y != local.y)
        {
            _applying = true;
            try { localPosition = new Vec3(local.x, local.y, lp.z); }
            finally { _applying = false; }
        }
        Rect r = rect;
        if (r != _lastRect)
        {
            // Rectangles below (and the screen bounds kept for ray casts) depend on this one's size: a pure move
            // does not bump the stamp, the transform's version tells followers about moves.
            LayoutStamp++;
            _rectCache = r;
            _rectStamp = LayoutStamp;
            _lastRect = r;
            foreach (Transform c in Children) if (c is RectTransform rc) rc.Apply();
            RectChanged?.Invoke();
        }
    }

    /// <summary>Raised after this rectangle changed size or place in its parent's layout (layout groups listen).</summary>
    internal event Action? RectChanged;

    /// <summary>Re-applies the layout (the canvas calls it after sizing its root rectangle).</summary>
    internal void Reflow() => Apply();

    protected override void OnTransformChanged()
    {
        if (_applying || !IsAttached) return;
        Vec3 lp = localPosition;
        if (lp.x != _appliedLocal.x || lp.y != _appliedLocal.y)
        {
            // Someone wrote the local position: keep it by moving the anchored position.
            _anchoredPosition += new Vec2(lp.x - _appliedLocal.x, lp.y - _appliedLocal.y);
            _appliedLocal = new Vec2(lp.x, lp.y);
        }
    }

    protected override void OnParentChanged()
    {
        AdoptLocalPosition();
        _lastRect = default;
        Apply();
        UIScene.Current.MarkOrderDirty();
    }

    /// <summary>The local position was kept (or set to keep the world place): derive the anchored position from it.</summary>
    private void AdoptLocalPosition()
    {
        Vec3 lp = localPosition;
        _anchoredPosition = new Vec2(lp.x, lp.y) - AnchorReference(ParentRect());
        _appliedLocal = new Vec2(lp.x, lp.y);
    }

    protected override void OnSiblingOrderChanged() => UIScene.Current.MarkOrderDirty();

    internal override void TakeOver(Transform old)
    {
        base.TakeOver(old);
        LayoutStamp++;
        AdoptLocalPosition();
        // Children that already had rect transforms now sit in this rectangle instead of a zero one: they keep
        // their place and size.
        foreach (Transform c in Children)
        {
            if (c is not RectTransform rc) continue;
            rc._sizeDelta -= rc.AnchorSpan(rect);
            rc.AdoptLocalPosition();
        }
        UIScene.Current.MarkOrderDirty();
    }

    public override string ToString() => IsAttached ? $"{sceneObject.GetPath()} (RectTransform {rect})" : "RectTransform";
}
