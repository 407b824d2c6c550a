using Vesk.Platform;

namespace Vesk;

/// <summary>
/// Samples the pointer once per frame (early, before game code) and turns presses, drags and releases into the
/// global events <see cref="VEvents.OnTouchDown"/>, <see cref="VEvents.OnTouchDrag"/>, <see cref="VEvents.OnTouchUp"/>
/// and <see cref="VEvents.OnTouchClick"/>. Positions are screen pixels, origin lower-left, z 0. The game reads the
/// static members; one component is placed in every scene in which the stage is played.
/// </summary>
[RunOrder(-100)]
public class VInputSystem : ScriptBehaviour
{
    /// <summary>A frame that moves the held pointer more than this many pixels is a drag frame.</summary>
    public const float DragFramePixels = 5f;
    /// <summary>A pointer more than this many pixels from its press position is dragging.</summary>
    public const float DragDistancePixels = 20f;
    private const float SamePointSqr = 9.99999944e-11f;

    /// <summary>The component whose creation hook ran last.</summary>
    public static VInputSystem? Instance;

    private Vec3 _mousePosition;
    private Vec3 _mouseMovement;
    private Vec3 _mouseDownPosition;
    private Vec3 _prevMouseDownPosition;

    private static VInputSystem? Live => Instance is { isDestroyed: false } i ? i : null;

    public static Vec3 MousePosition => Live?._mousePosition ?? Vec3.zero;
    public static Vec3 MouseMovement => Live?._mouseMovement ?? Vec3.zero;
    public static Vec3 MouseDownPosition => Live?._mouseDownPosition ?? Vec3.zero;

    /// <summary>The instance's scene object is active and the component enabled.</summary>
    public static bool IsActive => Live is { } i && i.enabled && i.sceneObject.activeInHierarchy;

    public static bool IsMouseMoved => MouseMovement.magnitude != 0;

    /// <summary>The pointer is over a user-interface control that takes ray casts.</summary>
    public static bool IsPointerOverUI => IsPointerOverUIObject(new Vec2(MousePosition.x, MousePosition.y));

    /// <summary>A user-interface control that takes ray casts is at the screen point.</summary>
    public static bool IsPointerOverUIObject(Vec2 touchPos) => PointerOverUi.IsOver(touchPos);

    /// <summary>Vertical wheel movement of this frame; 0 while the input system is not active.</summary>
    public static float MouseScroll => IsActive ? Input.mouseScrollDelta.y : 0;

    /// <summary>More than 20 pixels from the last press position (kept after the release until the next press).</summary>
    public static bool MouseDraging => Live is { } i && Vec3.Distance(i._mouseDownPosition, i._mousePosition) > DragDistancePixels;

    protected override void OnCreate()
    {
        base.OnCreate();
        Instance = this;
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        _mousePosition = Input.mousePosition;
        if (!Input.pointerPresent || IsOffScreen(_mousePosition))
        {
            _mouseMovement = Vec3.zero;
            return;
        }

        if (Input.GetMouseButtonDown(0))
        {
            _mouseDownPosition = _prevMouseDownPosition = _mousePosition;
            Raise(VEvents.OnTouchDown);
        }

        _mouseMovement = _mousePosition - _prevMouseDownPosition;
        _prevMouseDownPosition = _mousePosition;

        if (Input.GetMouseButton(0) && _mouseMovement.magnitude > DragFramePixels) Raise(VEvents.OnTouchDrag);

        if (Input.GetMouseButtonUp(0))
        {
            Raise(VEvents.OnTouchUp);
            if ((_mousePosition - _mouseDownPosition).sqrMagnitude < SamePointSqr) Raise(VEvents.OnTouchClick);
        }
    }

    // The edges count as on the screen.
    private static bool IsOffScreen(Vec3 p) => p.x < 0 || p.y < 0 || p.x > Screen.width || p.y > Screen.height;

    /// <summary>A failing handler is logged; the frame's input state and the following events still go out.</summary>
    private static void Raise(string eventName)
    {
        try { VEventHandler.ExecuteEvent(eventName); }
        catch (Exception ex) { Log.Exception(ex, $"{eventName} handler threw"); }
    }

    /// <summary>Forgets the instance (tests).</summary>
    public static void ResetInstanceForTests() => Instance = null;
}
