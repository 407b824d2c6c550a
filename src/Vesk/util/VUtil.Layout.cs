using Vesk.Platform;

namespace Vesk;

/// <summary>Rectangle layout and conversions between the screen and canvases.</summary>
public static partial class VUtil
{
    /// <summary>The object's rectangle layout, added (replacing the plain transform) when missing.</summary>
    public static RectTransform GetRectTransform(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.transform as RectTransform ?? obj.AddComponent<RectTransform>();
    }

    /// <summary>A new user-interface object under <paramref name="parent"/>, stretched over it.</summary>
    public static RectTransform NewRectTransform(string name, Transform? parent)
    {
        SceneObject obj = SceneObject.Create(name);
        RectTransform rt = obj.AddComponent<RectTransform>();
        if (parent is not null) rt.SetParent(parent, worldPositionStays: false);
        StretchRectTransform(rt);
        return rt;
    }

    /// <summary>Anchors (0, 0) to (1, 1), size change 0, scale 1, anchored position 0.</summary>
    public static void StretchRectTransform(RectTransform rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        rt.Stretch();
        rt.localScale = Vec3.one;
    }

    /// <summary>A rectangle at (x, screen height − y) of the world position, sized by the rectangle's size times the world scale.</summary>
    public static Rect RectTransformToScreenSpace(RectTransform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        Vec3 p = transform.position, s = transform.lossyScale;
        Rect r = transform.rect;
        return new Rect(p.x, Screen.height - p.y, r.width * s.x, r.height * s.y);
    }

    /// <summary>The screen point in the canvas rectangle's local space, through the canvas's camera; true when it lies on its plane.</summary>
    public static bool ScreenToCanvasPosition(Canvas canvas, Vec2 scn_pos, out Vec2 canvas_pos)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        canvas_pos = Vec2.zero;
        return canvas.transform is RectTransform rt && UIGeometry.ScreenPointToLocal(rt, scn_pos, canvas.eventCamera, out canvas_pos);
    }

    /// <summary>The screen point in the rectangle's local space; false and zero when it lies outside the rectangle.</summary>
    public static bool ScreenToRectTransform(RectTransform rectTM, Vec2 scn_pos, out Vec2 canvas_pos)
    {
        ArgumentNullException.ThrowIfNull(rectTM);
        Camera? camera = rectTM.sceneObject.GetComponentInParent<Canvas>()?.eventCamera;
        if (UIGeometry.ScreenPointToLocal(rectTM, scn_pos, camera, out canvas_pos) && UIGeometry.Contains(rectTM.rect, canvas_pos)) return true;
        canvas_pos = Vec2.zero;
        return false;
    }

    /// <summary>The world point projected to the screen by <paramref name="camera"/> (the main camera when none), then as <see cref="ScreenToCanvasPosition"/>.</summary>
    public static bool WorldToCanvasPosition(Canvas canvas, Vec3 worldPos, out Vec2 canvasPos, Camera? camera = null)
    {
        canvasPos = Vec2.zero;
        camera ??= Camera.main;
        if (camera is null) return false;
        Vec3 s = camera.WorldToScreenPoint(worldPos);
        return ScreenToCanvasPosition(canvas, new Vec2(s.x, s.y), out canvasPos);
    }

    /// <summary>The pointer in <paramref name="popup_rect"/>'s local space divided by its width and height, plus its pivot (0..1 inside it).</summary>
    public static Vec2 GetCanvasMouseUnitPos(Canvas canvas, RectTransform popup_rect)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(popup_rect);
        Vec3 pointer = Input.mousePosition;
        UIGeometry.ScreenPointToLocal(popup_rect, new Vec2(pointer.x, pointer.y), canvas.eventCamera, out Vec2 local);
        Rect r = popup_rect.rect;
        float ux = r.width != 0 ? local.x / r.width : 0, uy = r.height != 0 ? local.y / r.height : 0;
        return new Vec2(ux + popup_rect.pivot.x, uy + popup_rect.pivot.y);
    }
}
