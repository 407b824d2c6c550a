using Vesk.Platform;

namespace Vesk;

/// <summary>
/// A small UI element that follows a point in the world: each frame, after all per-frame work, it places itself
/// at its target (on the screen for an overlay canvas, in the world facing the camera for a world canvas) and,
/// while <see cref="Timer"/> is not negative, counts it down and hides itself when it runs out.
/// </summary>
public class VHeadUpDisplay : VObject
{
    /// <summary>Folder of the framework's own display templates.</summary>
    public const string TemplateFolder = "SharedData/GUI/Templates/HUD/";

    /// <summary>Screen x that puts an overlay display off screen when its target is behind the camera.</summary>
    public const float OffScreenX = -10000f;

    [Serialized] private eHudBillboardType _billboardType = eHudBillboardType.CameraLook;
    [Serialized] private float _offsetYPos;
    private VHeadUpDisplayCanvas? _hudCanvas;
    private Transform? _targetTM;
    private OpacityGroup? _canvas_group;

    /// <summary>Remaining show time in seconds; negative = no countdown.</summary>
    public float Timer = -1f;

    public eHudBillboardType Billboard_type => _billboardType;
    public float OffsetYPos { get => _offsetYPos; set => _offsetYPos = value; }
    public VHeadUpDisplayCanvas? HudCanvas { get => _hudCanvas; set => _hudCanvas = value; }
    public Transform? TargetTM { get => _targetTM; set => _targetTM = value; }
    public eHudType HudType => _hudCanvas?.HudType ?? eHudType.None;

    protected override void OnCreate() => base.OnCreate();

    /// <summary>Unlists and destroys the display.</summary>
    public override void Destroy()
    {
        _hudCanvas?.RemoveHud(this);
        base.Destroy();
    }

    /// <summary>Joins <paramref name="hud_canvas"/>, follows <paramref name="targetTM"/> and moves under <paramref name="parentTM"/> (or the canvas's object).</summary>
    public virtual void Initialize(VHeadUpDisplayCanvas hud_canvas, Transform? targetTM, Transform? parentTM = null)
    {
        if (_billboardType == eHudBillboardType.Max) return;
        _hudCanvas = hud_canvas;
        _targetTM = targetTM;
        transform.SetParent(parentTM ?? hud_canvas.transform, worldPositionStays: true);
        VEventHandler.ExecuteEvent(this, "OnHeadUpDisplayInitialized");
    }

    /// <summary>Sets the display's opacity and shows it exactly when <paramref name="alpha"/> is above 0.</summary>
    public void SetAlpha(float alpha)
    {
        _canvas_group ??= sceneObject.GetOrAddComponent<OpacityGroup>();
        _canvas_group.alpha = alpha;
        sceneObject.SetActive(alpha > 0);
    }

    /// <summary>Counts <see cref="Timer"/> up; after <paramref name="delyTime"/> seconds fades the display out and hides it.</summary>
    /// <exception cref="InvalidOperationException">The display has no opacity group.</exception>
    public void DampingAlpha(float delyTime)
    {
        OpacityGroup group = _canvas_group ?? GetComponent<OpacityGroup>()
            ?? throw new InvalidOperationException($"{sceneObject.GetPath()} has no opacity group to fade.");
        _canvas_group = group;
        Timer += Time.deltaTime;
        if (Timer < delyTime) return;
        if (group.alpha > 0) group.alpha -= Time.deltaTime;
        if (group.alpha <= 0) sceneObject.SetActive(false);
    }

    protected override void OnAfterUpdate()
    {
        base.OnAfterUpdate();
        Place();
    }

    private static (Engine? engine, long frame) s_canvasesPlaced;

    // A canvas in front of a camera follows that camera only when the UI lays out (early in the frame and before
    // drawing). A camera that panned or zoomed in this frame's steps would carry a display placed now away from
    // its target at that second layout, so the canvases are placed for the camera as it is now, once per frame.
    private static void PlaceCanvasesForThisFrame()
    {
        if (s_canvasesPlaced.engine == Engine.Current && s_canvasesPlaced.frame == Time.frameCount) return;
        s_canvasesPlaced = (Engine.Current, Time.frameCount);
        UIScene.Current.UpdateLayout();
    }

    /// <summary>Places the display at its target for this frame.</summary>
    protected virtual void Place()
    {
        if (_billboardType == eHudBillboardType.Max || _targetTM is null || _targetTM.isDestroyed || _hudCanvas is null) return;
        if (Timer >= 0)
        {
            Timer -= Time.deltaTime;
            if (Timer <= 0) sceneObject.SetActive(false);
        }
        Vec3 p = _targetTM.position + new Vec3(0, _offsetYPos, 0);
        Camera? camera = _hudCanvas.Camera ??= Camera.main;
        if (camera is null) return;
        PlaceCanvasesForThisFrame();
        switch (_hudCanvas.HudType)
        {
            case eHudType.World3D:
                transform.position = p;
                transform.rotation = _billboardType == eHudBillboardType.RotationY
                    ? Quat.Euler(0, camera.transform.eulerAngles.y, 0)
                    : camera.transform.rotation;
                break;
            case eHudType.Overlay2D:
                Vec3 s = camera.WorldToScreenPoint(p);
                transform.position = new Vec3(s.z < 0 ? OffScreenX : s.x, s.y, s.z);
                transform.localRotation = Quat.identity;
                transform.localScale = Vec3.one;
                break;
        }
    }
}
