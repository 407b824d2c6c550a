namespace Vesk.Platform;

/// <summary>Conversions between screen pixels (origin lower-left) and rectangle-local points.</summary>
public static class UIGeometry
{
    /// <summary>
    /// The point in <paramref name="rt"/>'s local space under the screen point: directly for overlay canvases
    /// (no camera), else where the camera's ray meets the rectangle's plane. False when the ray misses the plane.
    /// </summary>
    public static bool ScreenPointToLocal(RectTransform rt, Vec2 screen, Camera? camera, out Vec2 local)
    {
        if (camera is null)
        {
            Mat4 m = rt.worldToLocalMatrix;
            Vec3 p = m.MultiplyPoint(new Vec3(screen.x, screen.y, 0));
            // Undo any z offset along the local normal so a tilted overlay element still maps sensibly.
            local = new Vec2(p.x, p.y);
            return true;
        }
        Ray ray = camera.ScreenPointToRay(new Vec3(screen.x, screen.y, 0));
        Vec3 normal = rt.forward, origin = rt.position;
        float denom = Vec3.Dot(normal, ray.direction);
        if (MathF.Abs(denom) < 1e-6f) { local = default; return false; }
        float t = Vec3.Dot(origin - ray.origin, normal) / denom;
        Vec3 hit = ray.origin + ray.direction * t;
        Vec3 l = rt.InverseTransformPoint(hit);
        local = new Vec2(l.x, l.y);
        return true;
    }

    /// <summary>Inside test including all four edges (a tap on the border line still hits).</summary>
    public static bool Contains(Rect r, Vec2 p) => p.x >= r.xMin && p.x <= r.xMax && p.y >= r.yMin && p.y <= r.yMax;

    /// <summary>A world point to screen pixels through the camera (none: the point is already in pixels).</summary>
    public static Vec2 WorldToScreen(Vec3 world, Camera? camera)
    {
        if (camera is null) return new Vec2(world.x, world.y);
        Vec3 s = camera.WorldToScreenPoint(world);
        return new Vec2(s.x, s.y);
    }

    /// <summary>
    /// The affine map from world points to screen pixels (x, y; z = depth along the view) of an orthographic
    /// camera, the same as <see cref="Camera.WorldToScreenPoint"/>; none: identity (overlay canvases).
    /// </summary>
    public static Mat4 WorldToScreenMatrix(Camera? camera)
    {
        if (camera is null) return Mat4.identity;
        Rect p = camera.pixelRect;
        Transform t = camera.transform;
        float halfH = camera.orthographicSize, halfW = camera.orthographicSize * camera.aspect;
        float kx = halfW > 0 ? 0.5f * p.width / halfW : 0, ky = halfH > 0 ? 0.5f * p.height / halfH : 0;
        Vec3 right = t.right, up = t.up, fwd = t.forward, o = t.position;
        return new Mat4
        {
            m00 = right.x * kx, m01 = right.y * kx, m02 = right.z * kx, m03 = p.x + 0.5f * p.width - Vec3.Dot(o, right) * kx,
            m10 = up.x * ky, m11 = up.y * ky, m12 = up.z * ky, m13 = p.y + 0.5f * p.height - Vec3.Dot(o, up) * ky,
            m20 = fwd.x, m21 = fwd.y, m22 = fwd.z, m23 = -Vec3.Dot(o, fwd),
            m33 = 1,
        };
    }

    /// <summary>The screen bounds of a rectangle's corners through a world-to-screen map (see <see cref="WorldToScreenMatrix"/>).</summary>
    public static Rect ScreenRect(RectTransform rt, in Mat4 worldToScreen)
    {
        Rect r = rt.rect;
        Mat4 m = IsIdentity(worldToScreen) ? rt.localToWorldMatrix : worldToScreen * rt.localToWorldMatrix;
        Vec3 a = m.MultiplyPoint(new Vec3(r.xMin, r.yMin, 0)), b = m.MultiplyPoint(new Vec3(r.xMin, r.yMax, 0));
        Vec3 c = m.MultiplyPoint(new Vec3(r.xMax, r.yMax, 0)), d = m.MultiplyPoint(new Vec3(r.xMax, r.yMin, 0));
        return Rect.MinMax(MathF.Min(MathF.Min(a.x, b.x), MathF.Min(c.x, d.x)), MathF.Min(MathF.Min(a.y, b.y), MathF.Min(c.y, d.y)),
            MathF.Max(MathF.Max(a.x, b.x), MathF.Max(c.x, d.x)), MathF.Max(MathF.Max(a.y, b.y), MathF.Max(c.y, d.y)));
    }

    private static bool IsIdentity(in Mat4 m) =>
        m.m00 == 1 && m.m11 == 1 && m.m22 == 1 && m.m33 == 1 && m.m01 == 0 && m.m02 == 0 && m.m03 == 0
        && m.m10 == 0 && m.m12 == 0 && m.m13 == 0 && m.m20 == 0 && m.m21 == 0 && m.m23 == 0;

    /// <summary>The screen-space bounds of a rectangle transform's corners.</summary>
    public static Rect ScreenRect(RectTransform rt, Camera? camera)
    {
        Span<Vec3> c = stackalloc Vec3[4];
        rt.GetWorldCorners(c);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            Vec2 s = WorldToScreen(c[i], camera);
            x0 = MathF.Min(x0, s.x); y0 = MathF.Min(y0, s.y); x1 = MathF.Max(x1, s.x); y1 = MathF.Max(y1, s.y);
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }
}
