namespace Vesk.Platform;

/// <summary>One entry of an event trigger: the kind of event and what to call.</summary>
public sealed class EventTriggerEntry
{
    public UIEventKind eventID;
    public UIEvent<UIEventData> callback = new();
}

/// <summary>
/// Receives every kind of UI event and calls the entries whose kind matches, in list order. Because it receives
/// everything, it also takes presses and drags for its object: put it on the object that should own them. The wheel
/// is the exception: without a scroll entry it goes on to the nearest scroll receiver above.
/// </summary>
public sealed class EventTrigger : ScriptBehaviour,
    IPointerEnterTarget, IPointerExitTarget, IPointerDownTarget, IPointerUpTarget, IPointerClickTarget,
    IInitializeDragTarget, IBeginDragTarget, IDragTarget, IEndDragTarget, IScrollTarget,
    ISelectTarget, IDeselectTarget, ISelectedUpdateTarget, ISubmitTarget, IMoveTarget, ICancelTarget
{
    public List<EventTriggerEntry> triggers = [];

    protected internal override void OnCreate()
    {
        base.OnCreate();
        foreach (EventTriggerEntry e in triggers) e.callback.CheckListeners(this, e.eventID.ToString());
    }

    /// <summary>Adds an entry calling <paramref name="action"/> for events of <paramref name="kind"/>.</summary>
    public EventTriggerEntry Add(UIEventKind kind, Action<UIEventData> action)
    {
        var entry = new EventTriggerEntry { eventID = kind };
        entry.callback.AddListener(action);
        triggers.Add(entry);
        return entry;
    }

    private void Fire(UIEventKind kind, UIEventData e)
    {
        for (int i = 0; i < triggers.Count; i++) if (triggers[i].eventID == kind) triggers[i].callback.Invoke(e);
    }

    public void OnPointerEnter(PointerEvent e) => Fire(UIEventKind.PointerEnter, e);
    public void OnPointerExit(PointerEvent e) => Fire(UIEventKind.PointerExit, e);
    public void OnPointerDown(PointerEvent e) => Fire(UIEventKind.PointerDown, e);
    public void OnPointerUp(PointerEvent e) => Fire(UIEventKind.PointerUp, e);
    public void OnPointerClick(PointerEvent e) => Fire(UIEventKind.PointerClick, e);
    public void OnInitializeDrag(PointerEvent e) => Fire(UIEventKind.InitializeDrag, e);
    public void OnBeginDrag(PointerEvent e) => Fire(UIEventKind.BeginDrag, e);
    public void OnDrag(PointerEvent e) => Fire(UIEventKind.Drag, e);
    public void OnEndDrag(PointerEvent e) => Fire(UIEventKind.EndDrag, e);
    public void OnScroll(PointerEvent e)
    {
        Fire(UIEventKind.Scroll, e);
        // A trigger with no use for the wheel (a list button's looks) lets the list it sits in scroll.
        if (!Handles(UIEventKind.Scroll) && !OtherScrollReceiverHere())
            UIEvents.ExecuteUp<IScrollTarget>(transform.parent?.sceneObject, e, static (t, d) => t.OnScroll((PointerEvent)d));
    }

    private bool Handles(UIEventKind kind)
    {
        for (int i = 0; i < triggers.Count; i++) if (triggers[i].eventID == kind) return true;
        return false;
    }

    private bool OtherScrollReceiverHere()
    {
        IReadOnlyList<Component> comps = sceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IScrollTarget and not EventTrigger && comps[i] is Behaviour { isActiveAndEnabled: true }) return true;
        return false;
    }
    public void OnSelect(UIEventData e) => Fire(UIEventKind.Select, e);
    public void OnDeselect(UIEventData e) => Fire(UIEventKind.Deselect, e);
    public void OnUpdateSelected(UIEventData e) => Fire(UIEventKind.UpdateSelected, e);
    public void OnSubmit(UIEventData e) => Fire(UIEventKind.Submit, e);
    public void OnMove(MoveEvent e) => Fire(UIEventKind.Move, e);
    public void OnCancel(UIEventData e) => Fire(UIEventKind.Cancel, e);
}
