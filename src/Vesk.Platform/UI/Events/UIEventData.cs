namespace Vesk.Platform;

/// <summary>The kinds of UI events, as event triggers name them.</summary>
public enum UIEventKind
{
    PointerEnter = 0, PointerExit = 1, PointerDown = 2, PointerUp = 3, PointerClick = 4,
    BeginDrag = 5, Drag = 6, EndDrag = 7, Scroll = 8, Select = 9, Deselect = 10, UpdateSelected = 11,
    InitializeDrag = 12, Submit = 13, Move = 14, Cancel = 15,
}

/// <summary>What a UI event carries: the event system that sent it, and a flag a handler sets to say it used it.</summary>
public class UIEventData(EventSystem? eventSystem)
{
    public EventSystem? eventSystem { get; } = eventSystem;
    public bool used { get; private set; }
    public void Use() => used = true;
    internal void Reset() => used = false;
}

/// <summary>
/// The pointer's state as the event system sees it: positions in window pixels (origin lower-left), the objects
/// it is over, pressed, and dragging, and the graphic the ray cast hit. The event system reuses one instance
/// frame after frame: a handler that keeps values copies them.
/// </summary>
public sealed class PointerEvent(EventSystem? eventSystem) : UIEventData(eventSystem)
{
    public int button;
    public Vec2 position;
    /// <summary>Movement since the last frame.</summary>
    public Vec2 delta;
    public Vec2 pressPosition;
    public Vec2 scrollDelta;
    /// <summary>The top-most graphic under the pointer this frame.</summary>
    public Graphic? hitGraphic;
    /// <summary>The graphic under the pointer when it was pressed.</summary>
    public Graphic? pressGraphic;
    public SceneObject? pointerEnter;
    /// <summary>The object that took the press (its pointer-down handler, or the click handler without one).</summary>
    public SceneObject? pointerPress;
    /// <summary>The object the pointer was over when pressed, handler or not.</summary>
    public SceneObject? rawPointerPress;
    public SceneObject? pointerDrag;
    public bool dragging;
    public bool eligibleForClick;
    public int clickCount;
    public float clickTime;
    /// <summary>Objects currently hovered: the hit object and its ancestors.</summary>
    public readonly List<SceneObject> hovered = [];

    /// <summary>The camera of the canvas the press hit (none for overlay canvases).</summary>
    public Camera? pressEventCamera => pressGraphic?.canvas?.eventCamera;
    public Camera? enterEventCamera => hitGraphic?.canvas?.eventCamera;

    public bool IsPointerMoving() => delta.sqrMagnitude > 0;

    public override string ToString() =>
        $"pointer {position} press {pressPosition} over {pointerEnter?.GetPath() ?? "-"} pressed {pointerPress?.GetPath() ?? "-"} drag {pointerDrag?.GetPath() ?? "-"}{(dragging ? " (dragging)" : "")}";
}
