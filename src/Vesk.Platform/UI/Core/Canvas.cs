namespace Vesk.Platform;

/// <summary>How a canvas is placed: over the screen, in front of a camera, or as a plane in the world.</summary>
public enum CanvasRenderMode
{
    /// <summary>Covers the window; its world units are window pixels (origin lower-left), drawn over every camera.</summary>
    ScreenOverlay = 0,
    /// <summary>Sits <see cref="Canvas.planeDistance"/> in front of <see cref="Canvas.worldCamera"/> and covers its view.</summary>
    Camera = 1,
    /// <summary>A plane wherever its transform puts it, seen through <see cref="Canvas.worldCamera"/> (or the main camera).</summary>
    WorldSpace = 2,
}

/// <summary>
/// The root of a UI tree. A root canvas in overlay or camera mode sizes and places its own rectangle each frame
/// (window size divided by <see cref="scaleFactor"/>, which a <see cref="CanvasScaler"/> sets); a world-space canvas
/// keeps the rectangle its transform gives. A canvas under another canvas is part of it, unless
/// <see cref="overrideSorting"/> gives it its own <see cref="sortingOrder"/>. Canvases are drawn (and ray-cast in
/// reverse) by sort order: world and camera canvases first, then overlay canvases, each by sorting order, then
/// hierarchy order.
/// </summary>
public sealed class Canvas : Behaviour
{
    private int _sortingOrder;
    private bool _overrideSorting;
    private CanvasRenderMode _renderMode;

    public CanvasRenderMode renderMode { get => _renderMode; set { _renderMode = value; UIScene.Current.MarkOrderDirty(); } }
    public int sortingOrder { get => _sortingOrder; set { _sortingOrder = value; UIScene.Current.MarkOrderDirty(); } }

    /// <summary>A nested canvas with this flag sorts on its own instead of drawing inside its parent canvas.</summary>
    public bool overrideSorting { get => _overrideSorting; set { _overrideSorting = value; UIScene.Current.MarkOrderDirty(); } }

    /// <summary>The camera of a camera or world-space canvas (none: the main camera).</summary>
    public Camera? worldCamera;
    /// <summary>World distance in front of the camera for camera mode.</summary>
    public float planeDistance = 100f;
    /// <summary>Reference pixels to window pixels; a canvas scaler writes it.</summary>
    public float scaleFactor = 1f;

    public bool isRootCanvas => rootCanvas == this;

    /// <summary>The outermost enabled canvas above (or this one).</summary>
    public Canvas rootCanvas
    {
        get
        {
            Canvas root = this;
            for (Transform? t = transform.parent; t is not null; t = t.parent)
                if (t.sceneObject.GetComponent<Canvas>() is { isActiveAndEnabled: true } c) root = c;
            return root;
        }
    }

    /// <summary>The camera that sees this canvas (none for overlay canvases).</summary>
    public Camera? eventCamera => rootCanvas._renderMode == CanvasRenderMode.ScreenOverlay ? null : rootCanvas.worldCamera ?? Camera.main;

    internal override void EngineEnable()
    {
        if (sceneObject.transform is not RectTransform) sceneObject.AddComponent<RectTransform>();
        UIScene.Current.AddCanvas(this);
    }

    internal override void EngineDisable() => UIScene.Current.RemoveCanvas(this);

    /// <summary>Places and sizes a root overlay or camera canvas for the current window.</summary>
    internal void Place(int screenWidth, int screenHeight)
    {
        if (!isRootCanvas || transform is not RectTransform rt) return;
        float k = scaleFactor > 0 ? scaleFactor : 1f;
        switch (_renderMode)
        {
            case CanvasRenderMode.ScreenOverlay:
                SetIfChanged(rt, new Vec2(screenWidth / k, screenHeight / k));
                SetWorld(rt, new Vec3(screenWidth * 0.5f, screenHeight * 0.5f, 0), Quat.identity, new Vec3(k, k, k));
                break;
            case CanvasRenderMode.Camera:
                Camera? cam = worldCamera ?? Camera.main;
                if (cam is null) goto case CanvasRenderMode.ScreenOverlay;
                SetIfChanged(rt, new Vec2(screenWidth / k, screenHeight / k));
                float s = cam.unitsPerPixel * k;
                Rect vp = cam.pixelRect;
                Vec3 centre = cam.ScreenToWorldPoint(new Vec3(screenWidth * 0.5f, screenHeight * 0.5f, planeDistance));
                if (vp.width <= 0) centre = cam.transform.position + cam.transform.forward * planeDistance;
                SetWorld(rt, centre, cam.transform.rotation, new Vec3(s, s, s));
                break;
        }
    }

    private static void SetIfChanged(RectTransform rt, Vec2 size)
    {
        if (rt.anchorMin != Vec2.zero) rt.anchorMin = Vec2.zero;
        if (rt.anchorMax != Vec2.zero) rt.anchorMax = Vec2.zero;
        if (rt.pivot != new Vec2(0.5f, 0.5f)) rt.pivot = new Vec2(0.5f, 0.5f);
        if (rt.sizeDelta != size) rt.sizeDelta = size;
    }

    private static void SetWorld(RectTransform rt, Vec3 position, Quat rotation, Vec3 scale)
    {
        Vec3 parentScale = rt.parent?.lossyScale ?? Vec3.one;
        Vec3 local = new(Div(scale.x, parentScale.x), Div(scale.y, parentScale.y), Div(scale.z, parentScale.z));
        if (!rt.localScale.ApproximatelyEquals(local)) rt.localScale = local;
        if (!rt.rotation.ApproximatelyEquals(rotation)) rt.rotation = rotation;
        if (!rt.position.ApproximatelyEquals(position)) rt.position = position;
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
}
