using Vesk.Platform;

namespace Vesk;

/// <summary>Small helpers on vectors; angles in degrees unless stated.</summary>
public static class Vector3Extensions
{
    public static Vec3 RotateX(this Vec3 p, float rotX) => Quat.AngleAxis(rotX, Vec3.right) * p;
    public static Vec3 RotateY(this Vec3 p, float rotY) => Quat.AngleAxis(rotY, Vec3.up) * p;
    public static Vec3 RotateZ(this Vec3 p, float rotZ) => Quat.AngleAxis(rotZ, Vec3.forward) * p;

    /// <summary>The rotation of the Euler angles <paramref name="p"/>.</summary>
    public static Quat ToQuaternion(this Vec3 p) => Quat.Euler(p);

    public static float Distance(this Vec3 p, Vec3 p2) => Vec3.Distance(p, p2);
    public static float GetLens(this Vec3 v) => v.magnitude;

    /// <summary>The cross product a × b.</summary>
    public static Vec3 Pow(this Vec3 a, Vec3 b) => Vec3.Cross(a, b);

    /// <summary>
    /// Yaw (<paramref name="outRotationY"/>, radians, atan2(x, z)) and pitch (<paramref name="outRotationX"/>, radians:
    /// the angle between the vector and its horizontal heading, negative when it points upwards, as a rotation about
    /// x turns +z downwards for positive angles).
    /// </summary>
    public static void GetRotationAngle(this Vec3 v, out float outRotationX, out float outRotationY)
    {
        outRotationY = MathF.Atan2(v.x, v.z);
        Vec3 n = v.normalized;
        var heading = new Vec3(MathF.Sin(outRotationY), 0, MathF.Cos(outRotationY));
        outRotationX = MathF.Acos(Math.Clamp(Vec3.Dot(n, heading), -1f, 1f));
        if (v.y > 0) outRotationX = -outRotationX;
    }
}
