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
