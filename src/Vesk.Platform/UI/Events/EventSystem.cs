namespace Vesk.Platform;

/// <summary>
/// Routes the pointer to the UI once per frame, before game code: ray-casts every canvas's graphics under the
/// pointer (top-most first, see <see cref="UIScene.RaycastAll"/>), then sends, in this order, pointer exit/enter
/// to the objects the pointer left and reached, pointer down (with select/deselect) on a press, initialize-drag,
/// begin drag once the pointer moved <see cref="dragThreshold"/> pixels from the press, drag while it moves, pointer
/// up, click (when released over the receiver that took the press and no drag took it over), end drag, scroll,
/// the per-frame update of the selected object, and the keys: Enter or Space submit the selected object, Escape
/// cancels it, the arrow keys (repeating while held) move from it, unless the selected object used this frame's
/// keys itself (a focused input field). Pointer events go to the nearest receiver up the hierarchy; keyboard events
/// to the selected object.
/// It answers <see cref="PointerOverUi"/> for game picking.
/// </summary>
[RunOrder(-100)]
public sealed class EventSystem : ScriptBehaviour
{
    private readonly List<Graphic> _hits = [];
    private readonly List<SceneObject> _scratch = [];
    private PointerEvent? _pointer;
    private MoveEvent? _move;
    private readonly KeyRepeat _arrowRepeat = new();
    private UIEventData? _baseData;
    private SceneObject? _selected;
    private SceneObject? _lastPressed;
    private bool _selecting;
    private long _raycastFrame = -1;
    private Func<bool>? _query;
    private Func<Vec2, bool>? _queryAt;

    /// <summary>Pixels the pointer must move from the press before a drag begins.</summary>
    public float dragThreshold = 10f;
    /// <summary>Longest gap between two clicks that counts them as one multi-click.</summary>
    public float multiClickSeconds = 0.3f;
    /// <summary>Whether Enter, Space, Escape and the arrow keys reach the selected object.</summary>
    public bool sendNavigationEvents = true;
    /// <summary>What the first arrow key selects while nothing is selected (none: the top-left control).</summary>
    public SceneObject? firstSelected;

    /// <summary>
    /// The enabled event system of the current engine, or none. With several enabled (a scene brought its own),
    /// the one enabled last routes the pointer and the others wait, so no press is handled twice.
    /// </summary>
    public static EventSystem? current => Engine.Current.GetService<EventSystemSlot>()?.system;

    public SceneObject? currentSelectedObject => _selected is { isDestroyed: false } ? _selected : null;
    public PointerEvent pointer => _pointer ??= new PointerEvent(this);
    private UIEventData BaseData { get { _baseData ??= new UIEventData(this); _baseData.Reset(); return _baseData; } }

    /// <summary>True when the pointer is over a graphic that takes ray casts (this frame's position).</summary>
    public bool IsPointerOverUi()
    {
        if (!Input.pointerPresent) return false;
        if (_raycastFrame != Time.frameCount) Raycast();
        return _hits.Count > 0;
    }

    public bool IsPointOverUi(Vec2 screen) => UIScene.Current.RaycastTop(screen) is not null;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        EventSystemSlot slot = Slot();
        if (slot.system is { } other && other != this)
        {
            Log.Warning($"Event system {sceneObject.GetPath()} enabled while {other.sceneObject.GetPath()} is: the new one routes the pointer until it is switched off.");
            other.ReleaseAll();
        }
        slot.enabled.Remove(this);
        slot.enabled.Add(this);
        _query ??= IsPointerOverUi;
        _queryAt ??= IsPointOverUi;
        TakeOver();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        EventSystemSlot slot = Slot();
        bool wasCurrent = slot.system == this;
        slot.enabled.Remove(this);
        if (PointerOverUi.Query == _query) PointerOverUi.Query = null;
        if (PointerOverUi.QueryAt == _queryAt) PointerOverUi.QueryAt = null;
        ReleaseAll();
        if (wasCurrent && slot.system is { } next) next.TakeOver();
    }

    /// <summary>Makes this the system that answers pointer-over questions.</summary>
    private void TakeOver()
    {
        PointerOverUi.Query = _query;
        PointerOverUi.QueryAt = _queryAt;
    }

    private static EventSystemSlot Slot()
    {
        EventSystemSlot? s = Engine.Current.GetService<EventSystemSlot>();
        if (s is null) { s = new EventSystemSlot(); Engine.Current.SetService(s); }
        return s;
    }

    /// <summary>Makes <paramref name="obj"/> the selected object: deselect to the old one, then select to the new one.</summary>
    public void SetSelectedObject(SceneObject? obj)
    {
        if (_selecting) { Log.Warning($"SetSelectedObject({obj?.GetPath() ?? "none"}) ignored: a selection change is already running."); return; }
        if (obj == currentSelectedObject) return;
        _selecting = true;
        try
        {
            SceneObject? old = currentSelectedObject;
            _selected = null;
            UIEvents.Execute<IDeselectTarget>(old, BaseData, static (t, d) => t.OnDeselect(d));
            _selected = obj;
            UIEvents.Execute<ISelectTarget>(obj, BaseData, static (t, d) => t.OnSelect(d));
        }
        finally { _selecting = false; }
    }

    /// <summary>
    /// Clears the selection when it is <paramref name="obj"/> (a selected control was hidden or switched off); the
    /// control hears the deselect even though it is going, so flags it keeps about being selected are reset.
    /// </summary>
    internal void Forget(SceneObject obj)
    {
        if (_selecting || currentSelectedObject != obj) return;
        _selecting = true;
        try
        {
            _selected = null;
            UIEvents.ExecuteOnLeaving<IDeselectTarget>(obj, BaseData, static (t, d) => t.OnDeselect(d));
        }
        finally { _selecting = false; }
    }

    private void Raycast()
    {
        _raycastFrame = Time.frameCount;
        if (!Input.pointerPresent) { _hits.Clear(); return; }
        Vec3 p = Input.mousePosition;
        UIScene.Current.RaycastAll(new Vec2(p.x, p.y), _hits);
    }

    protected internal override void OnUpdate()
    {
        base.OnUpdate();
        if (current != this) return;
        PointerEvent e = pointer;
        Raycast();
        Vec3 mp = Input.mousePosition;
        Vec2 pos = new(mp.x, mp.y);
        e.delta = pos - e.position;
        e.position = pos;
        e.Reset();
        e.hitGraphic = _hits.Count > 0 ? _hits[0] : null;
        SceneObject? over = e.hitGraphic?.sceneObject;

        UpdateHover(e, over);
        if (Input.GetMouseButtonDown(0)) Press(e, over);
        if (Input.GetMouseButton(0)) DragStep(e);
        if (Input.GetMouseButtonUp(0)) Release(e, over);

        Vec2 wheel = Input.mouseScrollDelta;
        if (wheel.sqrMagnitude > 0 && over is not null)
        {
            e.scrollDelta = wheel;
            UIEvents.ExecuteUp<IScrollTarget>(over, e, static (t, d) => t.OnScroll((PointerEvent)d));
            e.scrollDelta = Vec2.zero;
        }

        SceneObject? sel = currentSelectedObject;
        UIEventData data = BaseData;
        if (sel is not null) UIEvents.Execute<ISelectedUpdateTarget>(sel, data, static (t, d) => t.OnUpdateSelected(d));
        // A selected object that used the keys this frame (a focused input field) keeps them from navigation.
        if (sendNavigationEvents && !data.used && currentSelectedObject == sel) SendKeyboardEvents(sel);
    }

    /// <summary>Enter or Space submits the selected object, Escape cancels it, the arrow keys move from it.</summary>
    private void SendKeyboardEvents(SceneObject? sel)
    {
        bool submit = Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space), cancel = Input.GetKeyDown(Key.Escape);
        MoveDirection dir = ReadArrows();
        if (!submit && !cancel && dir == MoveDirection.None) return;
        // A control that is hidden, or that something covers (a popup, the dark screen of a fade), cannot be pressed
        // by the pointer: for the keys it is as if nothing were selected.
        if (sel is { activeInHierarchy: false } || (sel?.GetComponent<Selectable>() is { } s && SelectableNavigator.IsCovered(s))) sel = null;
        if (sel is not null && (submit || cancel))
        {
            if (submit) UIEvents.Execute<ISubmitTarget>(sel, BaseData, static (t, d) => t.OnSubmit(d));
            else UIEvents.Execute<ICancelTarget>(sel, BaseData, static (t, d) => t.OnCancel(d));
            return;
        }
        if (dir == MoveDirection.None) return;
        if (sel is null)
        {
            // The first arrow with nothing selected selects the start object (or the top-left control).
            Selectable? first = firstSelected?.GetComponent<Selectable>() is { } f && SelectableNavigator.CanReach(f) && !SelectableNavigator.IsCovered(f)
                ? f : SelectableNavigator.First();
            first?.Select();
            return;
        }
        _move ??= new MoveEvent(this);
        _move.Reset();
        _move.moveDir = dir;
        UIEvents.Execute<IMoveTarget>(sel, _move, static (t, d) => t.OnMove((MoveEvent)d));
    }

    /// <summary>The arrow pressed this frame, or the one held long enough to repeat.</summary>
    private MoveDirection ReadArrows()
    {
        MoveDirection dir = MoveDirection.None;
        // Every key is asked each frame, so the repeat follows the arrow pressed last.
        if (_arrowRepeat.Fires(Key.Left) | Input.GetKeyDown(Key.Left)) dir = MoveDirection.Left;
        if (_arrowRepeat.Fires(Key.Right) | Input.GetKeyDown(Key.Right)) dir = MoveDirection.Right;
        if (_arrowRepeat.Fires(Key.Up) | Input.GetKeyDown(Key.Up)) dir = MoveDirection.Up;
        if (_arrowRepeat.Fires(Key.Down) | Input.GetKeyDown(Key.Down)) dir = MoveDirection.Down;
        return dir;
    }

    /// <summary>Exit to hovered objects that are no longer under the pointer (deepest first), enter to new ones (outermost first).</summary>
    private void UpdateHover(PointerEvent e, SceneObject? over)
    {
        if (e.pointerEnter == over && (over is null || !over.isDestroyed)) return;
        _scratch.Clear();
        for (Transform? t = over?.transform; t is not null; t = t.parent) _scratch.Add(t.sceneObject);
        for (int i = 0; i < e.hovered.Count; i++)
        {
            SceneObject old = e.hovered[i];
            if (_scratch.Contains(old)) continue;
            UIEvents.Execute<IPointerExitTarget>(old, e, static (t, d) => t.OnPointerExit((PointerEvent)d));
        }
        e.pointerEnter = over;
        for (int i = _scratch.Count - 1; i >= 0; i--)
        {
            SceneObject now = _scratch[i];
            if (e.hovered.Contains(now)) continue;
            UIEvents.Execute<IPointerEnterTarget>(now, e, static (t, d) => t.OnPointerEnter((PointerEvent)d));
        }
        e.hovered.Clear();
        e.hovered.AddRange(_scratch);
    }

    private void Press(PointerEvent e, SceneObject? over)
    {
        e.button = 0;
        e.pressPosition = e.position;
        e.pressGraphic = e.hitGraphic;
        e.eligibleForClick = true;
        e.dragging = false;
        e.rawPointerPress = over;

        // A press elsewhere than the selection moves it (or clears it, over nothing selectable).
        SceneObject? selectable = FindSelectable(over);
        if (selectable != currentSelectedObject) SetSelectedObject(selectable);

        SceneObject? pressed = UIEvents.ExecuteUp<IPointerDownTarget>(over, e, static (t, d) => t.OnPointerDown((PointerEvent)d))
            ?? UIEvents.FindTarget<IPointerClickTarget>(over);
        float now = Time.unscaledTime;
        e.clickCount = pressed is not null && pressed == _lastPressed && now - e.clickTime < multiClickSeconds ? e.clickCount + 1 : 1;
        e.clickTime = now;
        _lastPressed = pressed;
        e.pointerPress = pressed;

        e.pointerDrag = UIEvents.FindTarget<IDragTarget>(over);
        if (e.pointerDrag is not null) UIEvents.Execute<IInitializeDragTarget>(e.pointerDrag, e, static (t, d) => t.OnInitializeDrag((PointerEvent)d));
    }

    private static SceneObject? FindSelectable(SceneObject? start)
    {
        for (Transform? t = start?.transform; t is not null; t = t.parent)
        {
            if (!UIEvents.Has<ISelectTarget>(t.sceneObject)) continue;
            Selectable? s = t.sceneObject.GetComponent<Selectable>();
            if (s is null || s.IsInteractable()) return t.sceneObject;
        }
        return null;
    }

    private void DragStep(PointerEvent e)
    {
        if (e.pointerDrag is null || e.pointerDrag.isDestroyed) return;
        if (!e.dragging && (e.position - e.pressPosition).magnitude >= dragThreshold)
        {
            UIEvents.Execute<IBeginDragTarget>(e.pointerDrag, e, static (t, d) => t.OnBeginDrag((PointerEvent)d));
            e.dragging = true;
            if (e.pointerPress != e.pointerDrag && e.pointerPress is not null)
            {
                // The drag takes the press over: the pressed control lets go and will not click.
                UIEvents.Execute<IPointerUpTarget>(e.pointerPress, e, static (t, d) => t.OnPointerUp((PointerEvent)d));
                e.pointerPress = null;
                e.rawPointerPress = null;
                e.eligibleForClick = false;
            }
        }
        if (e.dragging && e.IsPointerMoving())
            UIEvents.Execute<IDragTarget>(e.pointerDrag, e, static (t, d) => t.OnDrag((PointerEvent)d));
    }

    private void Release(PointerEvent e, SceneObject? over)
    {
        if (e.pointerPress is not null)
            UIEvents.Execute<IPointerUpTarget>(e.pointerPress, e, static (t, d) => t.OnPointerUp((PointerEvent)d));
        SceneObject? clickTarget = UIEvents.FindTarget<IPointerClickTarget>(over);
        if (e.pointerPress is not null && e.pointerPress == clickTarget && e.eligibleForClick)
            UIEvents.Execute<IPointerClickTarget>(e.pointerPress, e, static (t, d) => t.OnPointerClick((PointerEvent)d));
        if (e.pointerDrag is not null && e.dragging)
            UIEvents.Execute<IEndDragTarget>(e.pointerDrag, e, static (t, d) => t.OnEndDrag((PointerEvent)d));
        e.pointerPress = null;
        e.rawPointerPress = null;
        e.pointerDrag = null;
        e.dragging = false;
        e.eligibleForClick = false;
    }

    /// <summary>Lets go of a press and drag in progress and leaves hovered objects (the event system is switched off).</summary>
    private void ReleaseAll()
    {
        if (_pointer is null) return;
        PointerEvent e = _pointer;
        if (e.pointerPress is not null) UIEvents.Execute<IPointerUpTarget>(e.pointerPress, e, static (t, d) => t.OnPointerUp((PointerEvent)d));
        if (e.dragging && e.pointerDrag is not null) UIEvents.Execute<IEndDragTarget>(e.pointerDrag, e, static (t, d) => t.OnEndDrag((PointerEvent)d));
        foreach (SceneObject h in e.hovered) UIEvents.Execute<IPointerExitTarget>(h, e, static (t, d) => t.OnPointerExit((PointerEvent)d));
        e.hovered.Clear();
        e.pointerEnter = e.pointerPress = e.rawPointerPress = e.pointerDrag = null;
        e.dragging = false;
    }

    /// <summary>Holds the current event system as an engine service.</summary>
    internal sealed class EventSystemSlot
    {
        /// <summary>Enabled systems in the order they were enabled; the last one is current.</summary>
        public readonly List<EventSystem> enabled = [];
        public EventSystem? system => enabled.Count > 0 ? enabled[^1] : null;
    }
}
