namespace Vesk.Platform;

public enum ScrollMovement
{
    /// <summary>Content may move anywhere.</summary>
    Unrestricted = 0,
    /// <summary>Content may be pulled past its edges and springs back.</summary>
    Elastic = 1,
    /// <summary>Content stays within its edges.</summary>
    Clamped = 2,
}

/// <summary>
/// Moves <see cref="content"/> inside <see cref="viewport"/> by dragging and the wheel, horizontally and/or
/// vertically, with inertia (the release speed decays by <see cref="decelerationRate"/> per second) and elastic
/// edges (pulled content springs back within about <see cref="elasticity"/> seconds). The normalized position is
/// 0..1 per axis: 0 shows the left/bottom end of the content, 1 the right/top end. Other controls can pass drag
/// events on to it (a button inside the list forwarding its drags).
/// </summary>
[RunOrder(-50)]
public class ScrollView : ScriptBehaviour, IInitializeDragTarget, IBeginDragTarget, IDragTarget, IEndDragTarget, IScrollTarget
{
    protected internal override void OnCreate()
    {
        base.OnCreate();
        onValueChanged.CheckListeners(this, nameof(onValueChanged));
    }

    private Vec2 _velocity;
    private bool _dragging;
    private Vec2 _pointerStartLocal;
    private Vec2 _contentStartPosition;
    private Vec2 _prevPosition;
    private Vec2 _lastNotified = new(float.NaN, float.NaN);

    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public ScrollMovement movementType = ScrollMovement.Elastic;
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>Fraction of the speed kept after one second of coasting.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Reference pixels moved per wheel step.</summary>
    public float scrollSensitivity = 40f;
    public UIEvent<Vec2> onValueChanged = new();

    public Vec2 velocity { get => _velocity; set => _velocity = value; }
    public bool isDragging => _dragging;

    private RectTransform View => viewport ?? (RectTransform)transform;

    /// <summary>The content's bounds in the viewport's local space.</summary>
    private Rect ContentBounds()
    {
        if (content is null) return default;
        Span<Vec3> c = stackalloc Vec3[4];
        content.GetWorldCorners(c);
        RectTransform v = View;
        Vec3 a = v.InverseTransformPoint(c[0]), b = v.InverseTransformPoint(c[2]);
        return Rect.MinMax(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y), MathF.Max(a.x, b.x), MathF.Max(a.y, b.y));
    }

    /// <summary>How far the content must move (in viewport units) to come back within its edges; zero when it is within.</summary>
    private Vec2 Overshoot(Vec2 delta)
    {
        Rect view = View.rect, b = ContentBounds();
        b.x += delta.x; b.y += delta.y;
        return new Vec2(AxisOvershoot(view.xMin, view.xMax, b.xMin, b.xMax), AxisOvershoot(view.yMin, view.yMax, b.yMin, b.yMax));
    }

    private static float AxisOvershoot(float viewMin, float viewMax, float min, float max)
    {
        float viewSize = viewMax - viewMin, size = max - min;
        if (size <= viewSize) return 0;   // smaller than the view: see RestOffset
        if (min > viewMin) return viewMin - min;
        if (max < viewMax) return viewMax - max;
        return 0;
    }

    /// <summary>Content smaller than the view rests where its pivot puts it (a top pivot: against the top edge).</summary>
    private Vec2 RestOffset(Vec2 delta)
    {
        Rect view = View.rect, b = ContentBounds();
        b.x += delta.x; b.y += delta.y;
        Vec2 o = Overshoot(delta);
        Vec2 pivot = content?.pivot ?? new Vec2(0, 1);
        if (b.width <= view.width) o.x = view.xMin + (view.width - b.width) * pivot.x - b.xMin;
        if (b.height <= view.height) o.y = view.yMin + (view.height - b.height) * pivot.y - b.yMin;
        return o;
    }

    public Vec2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { SetNormalized(0, value.x); SetNormalized(1, value.y); }
    }

    public float horizontalNormalizedPosition { get => Normalized(0); set => SetNormalized(0, value); }
    public float verticalNormalizedPosition { get => Normalized(1); set => SetNormalized(1, value); }

    private float Normalized(int axis)
    {
        Rect view = View.rect, b = ContentBounds();
        float viewMin = axis == 0 ? view.xMin : view.yMin, viewSize = axis == 0 ? view.width : view.height;
        float min = axis == 0 ? b.xMin : b.yMin, size = axis == 0 ? b.width : b.height;
        if (size <= viewSize) return (viewMin > min ? 1f : 0f);
        return (viewMin - min) / (size - viewSize);
    }

    private void SetNormalized(int axis, float n)
    {
        if (content is null) return;
        Rect view = View.rect, b = ContentBounds();
        float viewMin = axis == 0 ? view.xMin : view.yMin, viewSize = axis == 0 ? view.width : view.height;
        float min = axis == 0 ? b.xMin : b.yMin, size = axis == 0 ? b.width : b.height;
        float wantMin = viewMin - n * (size - viewSize);
        float d = wantMin - min;
        if (MathF.Abs(d) < 1e-4f) return;
        MoveContent(axis == 0 ? new Vec2(d, 0) : new Vec2(0, d));
        _velocity = Vec2.zero;
    }

    /// <summary>Moves the content by a delta in viewport units.</summary>
    private void MoveContent(Vec2 viewDelta)
    {
        if (content is null || viewDelta == Vec2.zero) return;
        RectTransform v = View;
        Transform? p = content.parent;
        // Viewport units to the content parent's units.
        Vec3 w0 = v.TransformPoint(Vec3.zero), w1 = v.TransformPoint(new Vec3(viewDelta.x, viewDelta.y, 0));
        Vec3 d = p is null ? w1 - w0 : p.InverseTransformPoint(w1) - p.InverseTransformPoint(w0);
        content.anchoredPosition += new Vec2(d.x, d.y);
    }

    /// <summary>Moves the content the least that brings <paramref name="target"/> (inside the content) wholly into view.</summary>
    public void ScrollIntoView(RectTransform target)
    {
        if (content is null || !target.IsChildOf(content)) return;
        Span<Vec3> c = stackalloc Vec3[4];
        target.GetWorldCorners(c);
        RectTransform v = View;
        Vec3 a = v.InverseTransformPoint(c[0]), b = v.InverseTransformPoint(c[2]);
        Rect t = Rect.MinMax(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y), MathF.Max(a.x, b.x), MathF.Max(a.y, b.y));
        Rect view = v.rect;
        Vec2 move = new(horizontal ? IntoView(view.xMin, view.xMax, t.xMin, t.xMax, false) : 0, vertical ? IntoView(view.yMin, view.yMax, t.yMin, t.yMax, true) : 0);
        if (movementType != ScrollMovement.Unrestricted) move += Overshoot(move);
        MoveContent(move);
        _velocity = Vec2.zero;
    }

    /// <summary>The shift along one axis that puts min..max inside the view; one larger than the view shows its start (left, top).</summary>
    private static float IntoView(float viewMin, float viewMax, float min, float max, bool startIsMax)
    {
        if (max - min >= viewMax - viewMin) return startIsMax ? viewMax - max : viewMin - min;
        if (max > viewMax) return viewMax - max;
        return min < viewMin ? viewMin - min : 0;
    }

    /// <summary>Scrolls every list around <paramref name="target"/> so that it shows (the selection moved onto it).</summary>
    public static void RevealInParents(RectTransform target)
    {
        for (Transform? t = target.parent; t is not null; t = t.parent)
            if (t.sceneObject.GetComponent<ScrollView>() is { isActiveAndEnabled: true } sv) sv.ScrollIntoView(target);
    }

    public virtual void OnInitializeDrag(PointerEvent e) => _velocity = Vec2.zero;

    public virtual void OnBeginDrag(PointerEvent e)
    {
        if (e.button != 0 || !isActiveAndEnabled || content is null) return;
        // From the press point, so the content stays under the finger across the drag threshold.
        if (!UIGeometry.ScreenPointToLocal(View, e.pressPosition, e.pressEventCamera, out _pointerStartLocal)) return;
        _contentStartPosition = content.anchoredPosition;
        _dragging = true;
        // A drag passed on from an item it sits on scrolls the list: the item must not click on release.
        e.eligibleForClick = false;
        _velocity = Vec2.zero;
    }

    public virtual void OnDrag(PointerEvent e)
    {
        if (!_dragging || e.button != 0 || content is null) return;
        if (!UIGeometry.ScreenPointToLocal(View, e.position, e.pressEventCamera, out Vec2 local)) return;
        Vec2 pointerDelta = local - _pointerStartLocal;
        if (!horizontal) pointerDelta.x = 0;
        if (!vertical) pointerDelta.y = 0;
        // Where the drag puts the content (in its anchored units; the view and content parent usually share scale).
        Vec2 target = _contentStartPosition + pointerDelta;
        Vec2 move = target - content.anchoredPosition;
        if (movementType != ScrollMovement.Unrestricted)
        {
            Vec2 over = Overshoot(move);
            if (movementType == ScrollMovement.Clamped) move += over;
            else
            {
                Rect view = View.rect;
                // Pulling past the edge moves less and less, as if on a spring.
                if (over.x != 0) move.x += over.x + RubberDelta(over.x, view.width);
                if (over.y != 0) move.y += over.y + RubberDelta(over.y, view.height);
            }
        }
        MoveContent(move);
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / MathF.Max(viewSize, 1) + 1)) * viewSize * -MathF.Sign(overStretching);

    public virtual void OnEndDrag(PointerEvent e)
    {
        if (e.button != 0) return;
        _dragging = false;
    }

    public virtual void OnScroll(PointerEvent e)
    {
        if (!isActiveAndEnabled || content is null) return;
        Vec2 d = e.scrollDelta;
        // A vertical wheel scrolls a horizontal-only list sideways.
        if (!vertical && horizontal && d.x == 0) d = new Vec2(-d.y, 0);
        Vec2 move = new(horizontal ? -d.x * scrollSensitivity : 0, vertical ? -d.y * scrollSensitivity : 0);
        if (movementType != ScrollMovement.Unrestricted) move += Overshoot(move);
        MoveContent(move);
        _velocity = Vec2.zero;
    }

    protected internal override void OnStart()
    {
        base.OnStart();
        if (content is not null) _prevPosition = content.anchoredPosition;
    }

    protected internal override void OnAfterUpdate()
    {
        base.OnAfterUpdate();
        if (content is null) return;
        float dt = Time.unscaledDeltaTime;
        if (!_dragging && dt > 0)
        {
            Vec2 offset = movementType == ScrollMovement.Unrestricted ? Vec2.zero : RestOffset(Vec2.zero);
            Vec2 move = Vec2.zero;
            for (int axis = 0; axis < 2; axis++)
            {
                float o = axis == 0 ? offset.x : offset.y, v = axis == 0 ? _velocity.x : _velocity.y;
                if (movementType == ScrollMovement.Elastic && MathF.Abs(o) > 0.01f)
                {
                    // Critically damped spring back to the edge.
                    float step = SmoothDamp(o, ref v, elasticity, dt);
                    Set(ref move, axis, step);
                }
                else if (inertia && MathF.Abs(v) > 1f)
                {
                    v *= MathF.Pow(decelerationRate, dt);
                    Set(ref move, axis, v * dt);
                }
                else { v = 0; if (movementType == ScrollMovement.Clamped || MathF.Abs(o) <= 0.01f) Set(ref move, axis, o); }
                if (axis == 0) _velocity.x = v; else _velocity.y = v;
            }
            if (!horizontal) { move.x = 0; _velocity.x = 0; }
            if (!vertical) { move.y = 0; _velocity.y = 0; }
            if (movementType == ScrollMovement.Clamped) move += Overshoot(move);
            MoveContent(move);
        }
        Vec2 pos = content.anchoredPosition;
        if (_dragging && inertia && dt > 0)
        {
            Vec2 newVelocity = (pos - _prevPosition) / dt;
            _velocity = Vec2.Lerp(_velocity, newVelocity, dt * 10);
        }
        _prevPosition = pos;
        Vec2 n = normalizedPosition;
        if (!n.ApproximatelyEquals(_lastNotified, 1e-5f))
        {
            bool first = float.IsNaN(_lastNotified.x);
            _lastNotified = n;
            if (!first) onValueChanged.Invoke(n);
        }
    }

    private static void Set(ref Vec2 v, int axis, float x) { if (axis == 0) v.x = x; else v.y = x; }

    /// <summary>The step this frame towards closing <paramref name="offset"/> (critically damped, about <paramref name="smoothTime"/> s).</summary>
    private static float SmoothDamp(float offset, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime, x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = -offset;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float remaining = (change + temp) * exp;   // what is still to go, negative of the offset left
        return offset + remaining;
    }
}
