namespace Vesk.Platform;

/// <summary>
/// An orthographic camera looking along its forward (+z by default). <see cref="orthographicSize"/> is half the
/// view height in world units; <see cref="rect"/> is the viewport in 0..1 of the screen from the lower-left.
/// Screen points are pixels with the origin at the lower-left corner; a screen point's z is the distance along
/// the camera's forward.
/// </summary>
public sealed class Camera : Behaviour
{
    private float _depth;

    public float orthographicSize = 5f;
    public Rect rect = new(0, 0, 1, 1);
    public ColorF backgroundColor = new(0.1f, 0.1f, 0.12f, 1f);
    public bool clearColor = true;
    /// <summary>Layers drawn by this camera (bit per layer).</summary>
    public int cullingMask = -1;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    /// <summary>Marks the camera the game's main camera.</summary>
    public bool isMain;

    public float depth
    {
        get => _depth;
        set { _depth = value; if (hookEnabled) Engine.Current.Scene.Resort(); }
    }

    /// <summary>The enabled camera marked as main (the first by depth), or none.</summary>
    public static Camera? main
    {
        get
        {
            foreach (Camera c in Engine.Current.Scene.Cameras) if (c.isMain) return c;
            return null;
        }
    }

    public static IReadOnlyList<Camera> allCameras => Engine.Current.Scene.Cameras;

    /// <summary>The viewport in pixels.</summary>
    public Rect pixelRect => new(rect.x * Screen.width, rect.y * Screen.height, rect.width * Screen.width, rect.height * Screen.height);
    public float aspect { get { Rect p = pixelRect; return p.height > 0 ? p.width / p.height : 1f; } }

    /// <summary>World units per pixel at the current size and window.</summary>
    public float unitsPerPixel { get { float h = pixelRect.height; return h > 0 ? orthographicSize * 2f / h : 0; } }

    public Vec3 ScreenToWorldPoint(Vec3 screen)
    {
        Rect p = pixelRect;
        float halfH = orthographicSize, halfW = orthographicSize * aspect;
        float nx = p.width > 0 ? (screen.x - p.x) / p.width * 2f - 1f : 0;
        float ny = p.height > 0 ? (screen.y - p.y) / p.height * 2f - 1f : 0;
        Transform t = transform;
        return t.position + t.right * (nx * halfW) + t.up * (ny * halfH) + t.forward * screen.z;
    }

    public Vec3 WorldToScreenPoint(Vec3 world)
    {
        Rect p = pixelRect;
        Transform t = transform;
        Vec3 d = world - t.position;
        float halfH = orthographicSize, halfW = orthographicSize * aspect;
        float lx = Vec3.Dot(d, t.right), ly = Vec3.Dot(d, t.up), lz = Vec3.Dot(d, t.forward);
        float nx = halfW > 0 ? lx / halfW : 0, ny = halfH > 0 ? ly / halfH : 0;
        return new Vec3(p.x + (nx + 1f) * 0.5f * p.width, p.y + (ny + 1f) * 0.5f * p.height, lz);
    }

    public Vec2 WorldToViewportPoint(Vec3 world)
    {
        Vec3 s = WorldToScreenPoint(world);
        Rect p = pixelRect;
        return new Vec2(p.width > 0 ? (s.x - p.x) / p.width : 0, p.height > 0 ? (s.y - p.y) / p.height : 0);
    }

    /// <summary>A ray from the near plane at the screen point along the camera's forward.</summary>
    public Ray ScreenPointToRay(Vec3 screen) =>
        new(ScreenToWorldPoint(new Vec3(screen.x, screen.y, nearClipPlane)), transform.forward);

    /// <summary>True when the screen point lies inside this camera's viewport.</summary>
    public bool ContainsScreenPoint(Vec2 screen) => pixelRect.Contains(screen);

    internal override void EngineEnable() => Engine.Current.Scene.Add(this);
    internal override void EngineDisable() => Engine.Current.Scene.Cameras.Remove(this);
}
