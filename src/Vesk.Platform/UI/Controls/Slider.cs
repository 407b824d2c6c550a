namespace Vesk.Platform;

public enum SliderDirection { LeftToRight = 0, RightToLeft = 1, BottomToTop = 2, TopToBottom = 3 }

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> (whole numbers optional) set by pressing or
/// dragging along the slider in its <see cref="direction"/>. The fill rectangle's anchors and the handle's anchors
/// follow the value. Pressing on the handle keeps the grab offset; pressing beside it jumps there.
/// <see cref="onValueChanged"/> runs when the value really changes.
/// </summary>
public class Slider : Selectable, IInitializeDragTarget, IDragTarget
{
    protected internal override void OnCreate()
    {
        base.OnCreate();
        onValueChanged.CheckListeners(this, nameof(onValueChanged));
    }

    private float _value;
    private float _minValue;
    private float _maxValue = 1f;
    private bool _wholeNumbers;
    private Vec2 _grabOffset;

    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public SliderDirection direction = SliderDirection.LeftToRight;
    public UIEvent<float> onValueChanged = new();

    public float minValue { get => _minValue; set { _minValue = value; Set(_value, false); UpdateVisuals(); } }
    public float maxValue { get => _maxValue; set { _maxValue = value; Set(_value, false); UpdateVisuals(); } }
    public bool wholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, false); UpdateVisuals(); } }

    public float value { get => Clamp(_value); set => Set(value, true); }

    /// <summary>The value as 0..1 between min and max.</summary>
    public float normalizedValue
    {
        get => MathUtil.Approximately(_minValue, _maxValue) ? 0 : MathUtil.InverseLerp(_minValue, _maxValue, value);
        set => this.value = _minValue + (_maxValue - _minValue) * MathUtil.Clamp01(value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private float Clamp(float v)
    {
        float lo = MathF.Min(_minValue, _maxValue), hi = MathF.Max(_minValue, _maxValue);
        v = Math.Clamp(v, lo, hi);
        return _wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) return;
        float c = Clamp(v);
        if (c == _value) return;
        _value = c;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(c);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        _value = Clamp(_value);
        UpdateVisuals();
    }

    private int Axis => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void UpdateVisuals()
    {
        float n = normalizedValue;
        int axis = Axis;
        if (fillRect is not null)
        {
            Vec2 min = Vec2.zero, max = Vec2.one;
            if (Reversed) Set(ref min, axis, 1 - n); else Set(ref max, axis, n);
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (handleRect is not null)
        {
            Vec2 min = Vec2.zero, max = Vec2.one;
            float at = Reversed ? 1 - n : n;
            Set(ref min, axis, at);
            Set(ref max, axis, at);
            handleRect.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }

    private static void Set(ref Vec2 v, int axis, float x) { if (axis == 0) v.x = x; else v.y = x; }

    /// <summary>The rectangle the value runs along: the handle's parent, else the fill's parent, else the slider.</summary>
    private RectTransform Track =>
        handleRect?.parent as RectTransform ?? fillRect?.parent as RectTransform ?? (RectTransform)transform;

    public override void OnPointerDown(PointerEvent e)
    {
        if (e.button != 0 || !IsInteractable()) return;
        base.OnPointerDown(e);
        _grabOffset = Vec2.zero;
        Camera? cam = e.pressEventCamera;
        if (handleRect is not null && UIGeometry.ScreenPointToLocal(handleRect, e.position, cam, out Vec2 onHandle)
            && UIGeometry.Contains(handleRect.rect, onHandle))
            _grabOffset = onHandle - handleRect.rect.center;
        else
            UpdateDrag(e, cam);
    }

    public void OnInitializeDrag(PointerEvent e) { }

    /// <summary>
    /// An arrow along the slider steps the value (one whole number, else a tenth of the range) towards that end;
    /// an arrow across it moves the selection on.
    /// </summary>
    public override void OnMove(MoveEvent e)
    {
        bool along = Axis == 0 ? e.moveDir is MoveDirection.Left or MoveDirection.Right : e.moveDir is MoveDirection.Up or MoveDirection.Down;
        if (!along || !IsInteractable()) { base.OnMove(e); return; }
        e.Use();
        float sign = e.moveDir is MoveDirection.Right or MoveDirection.Up ? 1f : -1f;
        if (Reversed) sign = -sign;
        // Towards the max end; a range given from high to low steps downwards.
        float step = _wholeNumbers ? MathF.Sign(_maxValue - _minValue) : (_maxValue - _minValue) * 0.1f;
        value += sign * step;
    }

    public virtual void OnDrag(PointerEvent e)
    {
        if (e.button != 0 || !IsInteractable()) return;
        UpdateDrag(e, e.pressEventCamera);
    }

    private void UpdateDrag(PointerEvent e, Camera? cam)
    {
        RectTransform track = Track;
        if (!UIGeometry.ScreenPointToLocal(track, e.position, cam, out Vec2 local)) return;
        Rect r = track.rect;
        int axis = Axis;
        float size = axis == 0 ? r.width : r.height;
        if (size <= 0) return;
        float p = (axis == 0 ? local.x - _grabOffset.x - r.xMin : local.y - _grabOffset.y - r.yMin) / size;
        p = MathUtil.Clamp01(p);
        normalizedValue = Reversed ? 1 - p : p;
    }
}
