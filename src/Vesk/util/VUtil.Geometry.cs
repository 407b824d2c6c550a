using Vesk.Platform;

namespace Vesk;

// Directions, distances and tests in space.
public static partial class VUtil
{
    public static float DistanceXZ(Vec3 a, Vec3 b) => MathF.Sqrt(DistanceXZSquare(a, b));

    public static float DistanceXZSquare(Vec3 a, Vec3 b)
    {
        float dx = a.x - b.x, dz = a.z - b.z;
        return dx * dx + dz * dz;
    }

    public static float Distance2d(Vec2 a, Vec2 b) => Vec2.Distance(a, b);

    public static Vec3 MakeDirection(Vec3 p1, Vec3 p2, bool normalize = true) => normalize ? (p2 - p1).normalized : p2 - p1;

    public static Vec3 MakeDirectionXZ(Vec3 p1, Vec3 p2, bool normalize = true) => MakeDirectionXZ(p2 - p1, normalize);

    public static Vec3 MakeDirectionXZ(Vec3 p, bool normalize = true)
    {
        var flat = new Vec3(p.x, 0, p.z);
        return normalize ? flat.normalized : flat;
    }

    /// <summary>True when <paramref name="pos"/> is in front of the view (positive along its forward).</summary>
    public static bool InFront(Transform view, Vec3 pos)
    {
        ArgumentNullException.ThrowIfNull(view);
        return Vec3.Dot(pos - view.position, view.forward) > 0;
    }

    /// <summary>Distance of a point from the ray's line.</summary>
    public static float DistanceToLine(Ray ray, Vec3 point) => Vec3.Cross(ray.direction, point - ray.origin).magnitude;

    /// <summary>Distance along the segment from the point's projection to the nearer end; negative beyond an end.</summary>
    public static float DistanceToLine(Vec3 p1, Vec3 p2, Vec3 point)
    {
        Vec3 dir = (p2 - p1).normalized;
        return MathF.Min(Vec3.Dot(point - p1, dir), Vec3.Dot(point - p2, -dir));
    }

    /// <summary>
    /// Moving spheres: true with the first contact time <paramref name="t"/> (0 when they already overlap), false when
    /// they never touch (no relative motion, moving apart, or missing each other).
    /// </summary>
    public static bool SphereCollisionDetect(Vec3 v1, Vec3 p1, float r1, Vec3 v2, Vec3 p2, float r2, out float t)
    {
        t = 0;
        Vec3 p = p1 - p2;
        float r = r1 + r2;
        float c = p.sqrMagnitude - r * r;
        if (c < 0) return true;
        Vec3 v = v1 - v2;
        float a = v.sqrMagnitude;
        if (a < 1e-5f) return false;
        float b = Vec3.Dot(v, p);
        if (b >= 0) return false;
        float disc = b * b - a * c;
        if (disc < 0) return false;
        t = (-b - MathF.Sqrt(disc)) / a;
        return true;
    }

    public static bool IsUniform(Vec3 scale) => MathF.Abs(scale.x - scale.y) < 1e-5f && MathF.Abs(scale.y - scale.z) < 1e-5f;

    // ---- frames of reference: a world position and a rotation ----

    public static Vec3 TransformPoint(Vec3 worldPosition, Quat rotation, Vec3 localPosition) => worldPosition + rotation * localPosition;
    public static Vec3 InverseTransformPoint(Vec3 worldPosition, Quat rotation, Vec3 position) => rotation.inverse * (position - worldPosition);
    public static Vec3 TransformDirection(Vec3 direction, Quat rotation) => rotation * direction;
    public static Vec3 InverseTransformDirection(Vec3 direction, Quat rotation) => rotation.inverse * direction;
    public static Quat TransformQuaternion(Quat worldRotation, Quat rotation) => worldRotation * rotation;
    public static Quat InverseTransformQuaternion(Quat worldRotation, Quat rotation) => worldRotation.inverse * rotation;

    /// <summary>The rotation looking along the matrix's third column with its second column as up.</summary>
    public static Quat QuaternionFromMatrix(Mat4 matrix) =>
        Quat.LookRotation(new Vec3(matrix.m02, matrix.m12, matrix.m22), new Vec3(matrix.m01, matrix.m11, matrix.m21));

    /// <summary>x, y, z of the matrix's fourth column.</summary>
    public static Vec3 PositionFromMatrix(Mat4 matrix) => new(matrix.m03, matrix.m13, matrix.m23);

    /// <summary>
    /// Spherical interpolation between two directions by <paramref name="t"/> (clamped to [0, 1]); the length moves
    /// linearly between the two lengths. Opposite directions turn about an axis perpendicular to the first.
    /// </summary>
    public static Vec3 SlerpDirection(Vec3 from, Vec3 to, float t)
    {
        t = MathUtil.Clamp01(t);
        float la = from.magnitude, lb = to.magnitude;
        if (la < 1e-5f || lb < 1e-5f) return Vec3.LerpUnclamped(from, to, t);
        Vec3 a = from / la, b = to / lb;
        float cos = Math.Clamp(Vec3.Dot(a, b), -1f, 1f);
        float length = la + (lb - la) * t;
        if (cos > 0.9995f) return Vec3.LerpUnclamped(a, b, t).normalized * length;
        if (cos < -0.9995f)
        {
            Vec3 axis = Vec3.Cross(a, MathF.Abs(a.y) < 0.9f ? Vec3.up : Vec3.right).normalized;
            return Quat.AngleAxis(180f * t, axis) * a * length;
        }
        float angle = MathF.Acos(cos), sin = MathF.Sin(angle);
        Vec3 dir = a * (MathF.Sin((1 - t) * angle) / sin) + b * (MathF.Sin(t * angle) / sin);
        return dir * length;
    }
}
