using Microsoft.Xna.Framework;

namespace Vesk.Platform.Desktop;

/// <summary>
/// One camera's projection for a frame: world points to back-buffer pixels (origin top-left, y down), the
/// viewport as a clip rectangle, and the distance along the camera's forward used to sort sprites.
/// </summary>
internal struct CameraView
{
    private Vec3 _pos, _right, _up, _forward;
    private float _pxPerUnitX, _pxPerUnitY, _centreX, _centreY;
    private float _halfH;

    public Rectangle Viewport;

    public static CameraView For(Camera camera, int screenWidth, int screenHeight)
    {
        Transform t = camera.transform;
        Rect r = camera.rect;
        float x0 = Math.Clamp(r.x, 0, 1) * screenWidth, x1 = Math.Clamp(r.x + r.width, 0, 1) * screenWidth;
        float y0 = Math.Clamp(r.y, 0, 1) * screenHeight, y1 = Math.Clamp(r.y + r.height, 0, 1) * screenHeight;
        float w = Math.Max(x1 - x0, 0), h = Math.Max(y1 - y0, 0);
        float halfH = camera.orthographicSize, halfW = h > 0 ? halfH * w / h : 0;
        var view = new CameraView
        {
            _pos = t.position, _right = t.right, _up = t.up, _forward = t.forward,
            _halfH = halfH,
            _pxPerUnitX = halfW > 0 ? w * 0.5f / halfW : 0,
            _pxPerUnitY = halfH > 0 ? h * 0.5f / halfH : 0,
            _centreX = x0 + w * 0.5f,
            _centreY = screenHeight - (y0 + h * 0.5f),
            // Viewport in back-buffer pixels; the engine's viewport rectangle starts at the lower-left.
            Viewport = new Rectangle((int)MathF.Round(x0), (int)MathF.Round(screenHeight - y1), (int)MathF.Round(w), (int)MathF.Round(h)),
        };
        return view;
    }

    public readonly bool IsEmpty => Viewport.Width <= 0 || Viewport.Height <= 0 || _halfH <= 0;

    /// <summary>A world point in back-buffer pixels.</summary>
    public readonly Vector2 ToPixels(Vec3 world)
    {
        float dx = world.x - _pos.x, dy = world.y - _pos.y, dz = world.z - _pos.z;
        float lx = dx * _right.x + dy * _right.y + dz * _right.z;
        float ly = dx * _up.x + dy * _up.y + dz * _up.z;
        return new Vector2(_centreX + lx * _pxPerUnitX, _centreY - ly * _pxPerUnitY);
    }

    /// <summary>A world length (across the view) in pixels.</summary>
    public readonly float UnitsToPixels(float units) => units * _pxPerUnitY;

    /// <summary>Distance of a world point along the camera's forward.</summary>
    public readonly float Depth(Vec3 world) =>
        (world.x - _pos.x) * _forward.x + (world.y - _pos.y) * _forward.y + (world.z - _pos.z) * _forward.z;
}
