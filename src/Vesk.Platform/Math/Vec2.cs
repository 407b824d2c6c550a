/*
 * Gives 2D points and offsets componentwise arithmetic, interpolation and comparison, with each
 * operation returning a new value. A vector widens to Vec3 implicitly with z = 0, while the way
 * back must be an explicit cast because it drops z. Equality is exact, so computed results are
 * better compared with ApproximatelyEquals.
 */
using System.Runtime.CompilerServices;

namespace Vesk.Platform;

/// <summary>A 2D vector of 32-bit floats (screen points, sizes, UI offsets).</summary>
public struct Vec2 : IEquatable<Vec2>
{
    public float x, y;

    public Vec2(float x, float y) { this.x = x; this.y = y; }

    public static Vec2 zero => new(0, 0);
    public static Vec2 one => new(1, 1);
    public static Vec2 up => new(0, 1);
    public static Vec2 right => new(1, 0);

    public readonly float magnitude => MathF.Sqrt(x * x + y * y);
    public readonly float sqrMagnitude => x * x + y * y;
    /// <summary>
    /// Lengths of 1e-5 or less give zero instead of a division by a tiny number, so callers must
    /// expect a result without unit length.
    /// </summary>
    public readonly Vec2 normalized { get { float m = magnitude; return m > 1e-5f ? new Vec2(x / m, y / m) : zero; } }

    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vec2 operator +(Vec2 a, Vec2 b) => new(a.x + b.x, a.y + b.y);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public static Vec2 operator -(Vec2 a, Vec2 b) => new(a.x - b.x, a.y - b.y);
    public static Vec2 operator -(Vec2 a) => new(-a.x, -a.y);
    public static Vec2 operator *(Vec2 a, float s) => new(a.x * s, a.y * s);
    public static Vec2 operator *(float s, Vec2 a) => new(a.x * s, a.y * s);
    /// <summary>
    /// Multiplies axis by axis; the scalar product is Dot.
    /// </summary>
    public static Vec2 operator *(Vec2 a, Vec2 b) => new(a.x * b.x, a.y * b.y);
    public static Vec2 operator /(Vec2 a, float s) => new(a.x / s, a.y / s);
    public static bool operator ==(Vec2 a, Vec2 b) => a.x == b.x && a.y == b.y;
    public static bool operator !=(Vec2 a, Vec2 b) => !(a == b);
    public static implicit operator Vec3(Vec2 v) => new(v.x, v.y, 0);
    public static explicit operator Vec2(Vec3 v) => new(v.x, v.y);

    public static float Dot(Vec2 a, Vec2 b) => a.x * b.x + a.y * b.y;
    public static float Distance(Vec2 a, Vec2 b) => (a - b).magnitude;
    public static Vec2 Lerp(Vec2 a, Vec2 b, float t) { t = MathUtil.Clamp01(t); return LerpUnclamped(a, b, t); }
    /// <summary>
    /// A t outside 0..1 extrapolates: from 2 to 6 with t = 1.5 gives 8, where Lerp would stop at 6.
    /// </summary>
    public static Vec2 LerpUnclamped(Vec2 a, Vec2 b, float t) => new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t);
    public static Vec2 Min(Vec2 a, Vec2 b) => new(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y));
    public static Vec2 Max(Vec2 a, Vec2 b) => new(MathF.Max(a.x, b.x), MathF.Max(a.y, b.y));

    /// <summary>
    /// The tolerance applies to each axis separately, so two points may differ by slightly more
    /// than it in straight-line distance.
    /// </summary>
    public readonly bool ApproximatelyEquals(Vec2 o, float tolerance = 1e-4f) =>
        MathF.Abs(x - o.x) <= tolerance && MathF.Abs(y - o.y) <= tolerance;

    public readonly bool Equals(Vec2 o) => this == o;
    public override readonly bool Equals(object? obj) => obj is Vec2 v && Equals(v);
    public override readonly int GetHashCode() => HashCode.Combine(x, y);
    public override readonly string ToString() => FormattableString.Invariant($"({x:0.###}, {y:0.###})");
}
