using Vesk.Platform;

namespace Vesk;

// Angles in degrees.
public static partial class VUtil
{
    /// <summary>Turns an angle toward a target, aiming 45 degrees beyond it and stopping on it.</summary>
    public static float LerpAngle(float current_angle, float target_angle, float rotation_speed, float delta_time)
    {
        float a = SignedDifference(current_angle, target_angle);
        if (a == 0) return current_angle;
        float b;
        if (a > 0)
        {
            b = a + 45f;
            if (b > 180f) b = 360f - b;
        }
        else
        {
            b = a - 45f;
            if (b < -180f) b = -360f - b;
        }
        float r = current_angle + MathUtil.Clamp01(rotation_speed * delta_time) * WrapSigned(b);
        float d = SignedDifference(r, target_angle);
        if ((a > 0 && d < 0) || (a < 0 && d > 0)) return current_angle + a;
        return r;
    }

    /// <summary>From <paramref name="from"/> to <paramref name="to"/>, wrapped into (−180, 180].</summary>
    private static float SignedDifference(float from, float to) => WrapSigned(to - from);

    private static float WrapSigned(float angle)
    {
        float m = angle % 360f;
        if (m < 0) m += 360f;
        return m > 180f ? m - 360f : m;
    }

    /// <summary>The forward axis rotated by the Euler angles (pitch, yaw, 0).</summary>
    public static Vec3 AngleToDirection(float yaw, float pitch) => Quat.Euler(pitch, yaw, 0) * Vec3.forward;

    public static Vec3 AngleToDirection(float yaw) => Quat.AngleAxis(yaw, Vec3.up) * Vec3.forward;

    /// <summary>x: heading in [0, 360) of the vector in the XZ plane from +z; y: angle from straight up.</summary>
    public static Vec2 VectorToEuler(Vec3 position)
    {
        Vec3 n = position.normalized;
        var flat = new Vec2(n.x, n.z).normalized;
        float heading = AngleBetween2d(new Vec2(0, 1), flat);
        if (n.x < 0) heading = 360f - heading;
        float fromUp = MathF.Acos(Math.Clamp(n.y, -1f, 1f)) * DegreesPerRadian;
        return new Vec2(heading, fromUp);
    }

    /// <summary>The z angle in [0, 360) of the shortest rotation from the up axis to <paramref name="to"/> − <paramref name="from"/> (counter-clockwise).</summary>
    public static float Angle360(Vec3 from, Vec3 to)
    {
        Vec3 d = to - from;
        if (new Vec2(d.x, d.y).sqrMagnitude < 1e-12f) return 0;
        float deg = MathF.Atan2(-d.x, d.y) * DegreesPerRadian;
        return MathUtil.WrapDegrees(deg);
    }

    /// <summary>Unsigned angle between two vectors; 0 when either is (nearly) zero.</summary>
    public static float Angle(Vec3 from, Vec3 to)
    {
        float lengths = MathF.Sqrt(from.sqrMagnitude * to.sqrMagnitude);
        if (lengths < 1e-15f) return 0;
        return MathF.Acos(Math.Clamp(Vec3.Dot(from, to) / lengths, -1f, 1f)) * DegreesPerRadian;
    }

    /// <summary>Unsigned angle between the vector and the right axis.</summary>
    public static float Angle(Vec3 unitDit) => Angle(unitDit, Vec3.right);

    private static float AngleBetween2d(Vec2 from, Vec2 to)
    {
        float lengths = MathF.Sqrt(from.sqrMagnitude * to.sqrMagnitude);
        if (lengths < 1e-15f) return 0;
        return MathF.Acos(Math.Clamp(Vec2.Dot(from, to) / lengths, -1f, 1f)) * DegreesPerRadian;
    }

    public static float RestrictAngle(float angle)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return angle;
    }

    public static float RestrictInnerAngle(float angle)
    {
        if (angle < -180f) angle += 360f;
        if (angle > 180f) angle -= 360f;
        return angle;
    }

    public static float ClampAngle(float angle, float min, float max) => Math.Clamp(RestrictAngle(angle), min, max);

    /// <summary>Clamps <paramref name="angle"/> into the arc from current + first to current + second.</summary>
    public static float RestrictAngleBetween(float currentAngle, float angle, float firstAmount, float secondAmount)
    {
        float lo = OneStepInto180(currentAngle + firstAmount);
        float hi = OneStepInto180(currentAngle + secondAmount);
        if (hi < lo) hi += 360f;
        if (angle < hi - 360f) angle += 360f;
        else if (angle > lo + 360f) angle -= 360f;
        return Math.Clamp(angle, lo, hi);
    }

    private static float OneStepInto180(float a) => a < -180f ? a + 360f : a > 180f ? a - 360f : a;
}
