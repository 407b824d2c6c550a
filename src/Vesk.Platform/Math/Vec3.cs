/*
 * Gives 3D positions, directions and scales componentwise arithmetic, products, interpolation and
 * angle measurement, with the operators and static helpers returning new values. Length-based
 * operations guard against near-zero input, returning a fixed result instead of dividing by it.
 * Equality is exact per component, and ApproximatelyEquals is the tolerant alternative.
 */
using System.Runtime.CompilerServices;

namespace Vesk.Platform;

/// <summary>A 3D vector of 32-bit floats. World space is y up; cameras look along +z.</summary>
public struct Vec3 : IEquatable<Vec3>
{
    public float x, y, z;

    public Vec3(float x, float y, float z) { this.x = x; this.y = y; this.z = z; }
    public Vec3(float x, float y) { this.x = x; this.y = y; z = 0; }

    public static Vec3 zero => new(0, 0, 0);
    public static Vec3 one => new(1, 1, 1);
    public static Vec3 up => new(0, 1, 0);
    public static Vec3 down => new(0, -1, 0);
    public static Vec3 right => new(1, 0, 0);
    public static Vec3 left => new(-1, 0, 0);
    public static Vec3 forward => new(0, 0, 1);
    public static Vec3 back => new(0, 0, -1);

    /// <summary>
    /// Indexes 0, 1 and 2 map to x, y and z; both accessors throw for anything else.
    /// </summary>
    public float this[int i]
    {
        readonly get => i switch { 0 => x, 1 => y, 2 => z, _ => throw new IndexOutOfRangeException() };
        set { switch (i) { case 0: x = value; break; case 1: y = value; break; case 2: z = value; break; default: throw new IndexOutOfRangeException(); } }
    }

    public readonly float magnitude => MathF.Sqrt(x * x + y * y + z * z);
    public readonly float sqrMagnitude => x * x + y * y + z * z;
    /// <summary>
    /// A vector of length 1e-5 or less becomes zero, so code needing a real direction must check
    /// for that, as Quat.LookRotation does through sqrMagnitude.
    /// </summary>
    public readonly Vec3 normalized { get { float m = magnitude; return m > 1e-5f ? new Vec3(x / m, y / m, z / m) : zero; } }

    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vec3 operator +(Vec3 a, Vec3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vec3 operator -(Vec3 a, Vec3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);
    public static Vec3 operator -(Vec3 a) => new(-a.x, -a.y, -a.z);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vec3 operator *(Vec3 a, float s) => new(a.x * s, a.y * s, a.z * s);
    public static Vec3 operator *(float s, Vec3 a) => new(a.x * s, a.y * s, a.z * s);
    public static Vec3 operator /(Vec3 a, float s) => new(a.x / s, a.y / s, a.z / s);
    public static bool operator ==(Vec3 a, Vec3 b) => a.x == b.x && a.y == b.y && a.z == b.z;
    public static bool operator !=(Vec3 a, Vec3 b) => !(a == b);

    public static float Dot(Vec3 a, Vec3 b) => a.x * b.x + a.y * b.y + a.z * b.z;
    /// <summary>
    /// Order matters, since swapping the arguments negates the result. With these axes Cross(right,
    /// up) is forward: (1, 0, 0) and (0, 1, 0) give (0, 0, 1).
    /// </summary>
    public static Vec3 Cross(Vec3 a, Vec3 b) => new(a.y * b.z - a.z * b.y, a.z * b.x - a.x * b.z, a.x * b.y - a.y * b.x);
    public static Vec3 Scale(Vec3 a, Vec3 b) => new(a.x * b.x, a.y * b.y, a.z * b.z);
    public static float Distance(Vec3 a, Vec3 b) => (a - b).magnitude;
    public static Vec3 Lerp(Vec3 a, Vec3 b, float t) => LerpUnclamped(a, b, MathUtil.Clamp01(t));
    public static Vec3 LerpUnclamped(Vec3 a, Vec3 b, float t) => new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t);
    public static Vec3 Min(Vec3 a, Vec3 b) => new(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y), MathF.Min(a.z, b.z));
    public static Vec3 Max(Vec3 a, Vec3 b) => new(MathF.Max(a.x, b.x), MathF.Max(a.y, b.y), MathF.Max(a.z, b.z));
    public static Vec3 Normalize(Vec3 v) => v.normalized;

    /// <summary>Moves from current towards target by at most maxDelta without overshooting.</summary>
    public static Vec3 MoveTowards(Vec3 current, Vec3 target, float maxDelta)
    {
        Vec3 d = target - current;
        float m = d.magnitude;
        // Returning target itself makes the arrival exact: from x = 0 towards 10 with maxDelta 3
        // the steps give 3, 6, 9, then 10. A negative maxDelta moves away from the target, and the
        // 1e-6 test keeps that case from dividing by a zero length.
        return m <= maxDelta || m < 1e-6f ? target : current + d / m * maxDelta;
    }

    /// <summary>Angle between two vectors in degrees (0..180).</summary>
    public static float Angle(Vec3 a, Vec3 b)
    {
        // Taking one root of the multiplied squares gives the product of both lengths.
        float denom = MathF.Sqrt(a.sqrMagnitude * b.sqrMagnitude);
        // With a near-zero vector the angle is undefined, and 0 is reported.
        if (denom < 1e-12f) return 0;
        // Rounding can push the cosine of parallel vectors just past 1, where Acos returns NaN,
        // hence the clamp. For (1, 0, 0) and (0, 2, 0) the cosine is 0 / 2, giving 90.
        return MathF.Acos(Math.Clamp(Dot(a, b) / denom, -1f, 1f)) * MathUtil.Rad2Deg;
    }

    public readonly bool ApproximatelyEquals(Vec3 o, float tolerance = 1e-4f) =>
        MathF.Abs(x - o.x) <= tolerance && MathF.Abs(y - o.y) <= tolerance && MathF.Abs(z - o.z) <= tolerance;

    public readonly bool Equals(Vec3 o) => this == o;
    public override readonly bool Equals(object? obj) => obj is Vec3 v && Equals(v);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);
    public override readonly string ToString() => FormattableString.Invariant($"({x:0.###}, {y:0.###}, {z:0.###})");
}
