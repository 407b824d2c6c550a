namespace Vesk.Platform;

/// <summary>
/// A rotation as a unit quaternion (x, y, z, w). Euler angles are degrees applied in the order
/// z, then x, then y (so <c>Euler(0, 0, a)</c> is a plain 2D rotation of a degrees counter-clockwise).
/// </summary>
public struct Quat : IEquatable<Quat>
{
    public float x, y, z, w;

    public Quat(float x, float y, float z, float w) { this.x = x; this.y = y; this.z = z; this.w = w; }

    public static Quat identity => new(0, 0, 0, 1);

    public static Quat operator *(Quat a, Quat b) => new(
        a.w * b.x + a.x * b.w + a.y * b.z - a.z * b.y,
        a.w * b.y - a.x * b.z + a.y * b.w + a.z * b.x,
        a.w * b.z + a.x * b.y - a.y * b.x + a.z * b.w,
        a.w * b.w - a.x * b.x - a.y * b.y - a.z * b.z);

    /// <summary>Rotates a vector.</summary>
    public static Vec3 operator *(Quat q, Vec3 v)
    {
        // v' = v + 2w(u x v) + 2(u x (u x v)), u = (x, y, z)
        var u = new Vec3(q.x, q.y, q.z);
        Vec3 t = Vec3.Cross(u, v) * 2f;
        return v + t * q.w + Vec3.Cross(u, t);
    }

    public static bool operator ==(Quat a, Quat b) => a.x == b.x && a.y == b.y && a.z == b.z && a.w == b.w;
    public static bool operator !=(Quat a, Quat b) => !(a == b);

    public static Quat AngleAxis(float degrees, Vec3 axis)
    {
        axis = axis.normalized;
        float h = degrees * MathUtil.Deg2Rad * 0.5f, s = MathF.Sin(h);
        return new Quat(axis.x * s, axis.y * s, axis.z * s, MathF.Cos(h));
    }

    public static Quat Euler(float x, float y, float z) =>
        AngleAxis(y, Vec3.up) * AngleAxis(x, Vec3.right) * AngleAxis(z, Vec3.forward);

    public static Quat Euler(Vec3 degrees) => Euler(degrees.x, degrees.y, degrees.z);

    /// <summary>Euler angles in degrees, each in [0, 360), the inverse of <see cref="Euler(float,float,float)"/>.</summary>
    public readonly Vec3 eulerAngles
    {
        get
        {
            // Rotation matrix of q = Ry * Rx * Rz; read the angles back from its entries.
            Quat q = Normalize(this);
            float m12 = 2 * (q.y * q.z - q.w * q.x);           // -sin(x)
            float sx = Math.Clamp(-m12, -1f, 1f);
            float ax = MathF.Asin(sx);
            float ay, az;
            if (MathF.Abs(sx) < 0.99999f)
            {
                float m02 = 2 * (q.x * q.z + q.w * q.y);        // cos(x) sin(y)
                float m22 = 1 - 2 * (q.x * q.x + q.y * q.y);    // cos(x) cos(y)
                float m10 = 2 * (q.x * q.y + q.w * q.z);        // cos(x) sin(z)
                float m11 = 1 - 2 * (q.x * q.x + q.z * q.z);    // cos(x) cos(z)
                ay = MathF.Atan2(m02, m22);
                az = MathF.Atan2(m10, m11);
            }
            else
            {
                // Gimbal lock: fold the roll into the yaw.
                float m00 = 1 - 2 * (q.y * q.y + q.z * q.z);
                float m20 = 2 * (q.x * q.z - q.w * q.y);
                ay = MathF.Atan2(-m20, m00);
                az = 0;
            }
            return new Vec3(MathUtil.WrapDegrees(ax * MathUtil.Rad2Deg), MathUtil.WrapDegrees(ay * MathUtil.Rad2Deg), MathUtil.WrapDegrees(az * MathUtil.Rad2Deg));
        }
    }

    public readonly Quat inverse => new(-x, -y, -z, w);

    /// <summary>The rotation whose forward (+z) is <paramref name="forward"/> and whose up is as close to <paramref name="up"/> as possible.</summary>
    public static Quat LookRotation(Vec3 forward, Vec3 up)
    {
        Vec3 f = forward.normalized;
        if (f.sqrMagnitude < 1e-10f) return identity;
        Vec3 r = Vec3.Cross(up, f);
        if (r.sqrMagnitude < 1e-10f) r = Vec3.Cross(MathF.Abs(f.y) < 0.9f ? Vec3.up : Vec3.right, f);
        r = r.normalized;
        Vec3 u = Vec3.Cross(f, r);
        // Columns of the rotation matrix are r, u, f.
        float m00 = r.x, m01 = u.x, m02 = f.x, m10 = r.y, m11 = u.y, m12 = f.y, m20 = r.z, m21 = u.z, m22 = f.z;
        float trace = m00 + m11 + m22;
        Quat q;
        if (trace > 0)
        {
            float s = MathF.Sqrt(trace + 1f) * 2f;
            q = new Quat((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s);
        }
        else if (m00 > m11 && m00 > m22)
        {
            float s = MathF.Sqrt(1f + m00 - m11 - m22) * 2f;
            q = new Quat(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
        }
        else if (m11 > m22)
        {
            float s = MathF.Sqrt(1f + m11 - m00 - m22) * 2f;
            q = new Quat((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s);
        }
        else
        {
            float s = MathF.Sqrt(1f + m22 - m00 - m11) * 2f;
            q = new Quat((m02 + m20) / s, (m12 + m21) / s, 0.25f * s, (m10 - m01) / s);
        }
        return Normalize(q);
    }

    public static Quat LookRotation(Vec3 forward) => LookRotation(forward, Vec3.up);

    public static Quat Normalize(Quat q)
    {
        float m = MathF.Sqrt(q.x * q.x + q.y * q.y + q.z * q.z + q.w * q.w);
        return m < 1e-8f ? identity : new Quat(q.x / m, q.y / m, q.z / m, q.w / m);
    }

    public static float Dot(Quat a, Quat b) => a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w;

    /// <summary>Angle between two rotations in degrees.</summary>
    public static float Angle(Quat a, Quat b)
    {
        float d = MathF.Min(MathF.Abs(Dot(a, b)), 1f);
        return d > 0.999999f ? 0 : MathF.Acos(d) * 2f * MathUtil.Rad2Deg;
    }

    public static Quat Slerp(Quat a, Quat b, float t)
    {
        t = MathUtil.Clamp01(t);
        float d = Dot(a, b);
        if (d < 0) { b = new Quat(-b.x, -b.y, -b.z, -b.w); d = -d; }
        if (d > 0.9995f)
            return Normalize(new Quat(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t, a.w + (b.w - a.w) * t));
        float th = MathF.Acos(d), s = MathF.Sin(th);
        float wa = MathF.Sin((1 - t) * th) / s, wb = MathF.Sin(t * th) / s;
        return new Quat(a.x * wa + b.x * wb, a.y * wa + b.y * wb, a.z * wa + b.z * wb, a.w * wa + b.w * wb);
    }

    /// <summary>Equal as rotations (q and -q are the same rotation) within an angle tolerance in degrees.</summary>
    public readonly bool ApproximatelyEquals(Quat o, float toleranceDegrees = 0.01f) => Angle(this, o) <= toleranceDegrees;

    public readonly bool Equals(Quat o) => this == o;
    public override readonly bool Equals(object? obj) => obj is Quat q && Equals(q);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);
    public override readonly string ToString() => FormattableString.Invariant($"({x:0.####}, {y:0.####}, {z:0.####}, {w:0.####})");
}
