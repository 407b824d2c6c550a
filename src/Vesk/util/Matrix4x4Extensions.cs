using Vesk.Platform;

namespace Vesk;

/// <summary>
/// Matrix builders in the row-vector layout (translation in the bottom row). Elements are mRC, row R, column C;
/// angles in radians.
/// </summary>
public static class Matrix4x4Extensions
{
    /// <summary>Rotation of <paramref name="angle"/> about the normalised <paramref name="vecDir"/> (Rodrigues form).</summary>
    public static void Rotation(ref this Mat4 p, Vec3 vecDir, float angle)
    {
        Vec3 n = vecDir.normalized;
        float x = n.x, y = n.y, z = n.z, c = MathF.Cos(angle), s = MathF.Sin(angle), k = 1 - c;
        p = new Mat4
        {
            m00 = c + k * x * x, m01 = k * x * y - s * z, m02 = k * x * z + s * y,
            m10 = k * x * y + s * z, m11 = c + k * y * y, m12 = k * y * z - s * x,
            m20 = k * x * z - s * y, m21 = k * y * z + s * x, m22 = c + k * z * z,
            m33 = 1,
        };
    }

    /// <summary>Identity with the translation in the bottom row.</summary>
    public static void Translation(ref this Mat4 p, Vec3 loc)
    {
        p = Mat4.identity;
        p.m30 = loc.x;
        p.m31 = loc.y;
        p.m32 = loc.z;
    }

    public static Vec3 GetLoc(this Mat4 p) => new(p.m30, p.m31, p.m32);

    /// <summary>Upper 3×3 to identity and the fourth column's first three entries to 0; the bottom row stays.</summary>
    public static void MakeIdent(ref this Mat4 p)
    {
        p.m00 = 1; p.m01 = 0; p.m02 = 0; p.m03 = 0;
        p.m10 = 0; p.m11 = 1; p.m12 = 0; p.m13 = 0;
        p.m20 = 0; p.m21 = 0; p.m22 = 1; p.m23 = 0;
    }

    /// <summary>Writes only the four x-rotation entries.</summary>
    public static void XRotation(ref this Mat4 p, float theta)
    {
        float c = MathF.Cos(theta), s = MathF.Sin(theta);
        p.m11 = c; p.m12 = s; p.m21 = -s; p.m22 = c;
    }

    /// <summary>Starts from the identity, then the y-rotation entries.</summary>
    public static void YRotation(ref this Mat4 p, float theta)
    {
        float c = MathF.Cos(theta), s = MathF.Sin(theta);
        p = Mat4.identity;
        p.m00 = c; p.m02 = -s; p.m20 = s; p.m22 = c;
    }

    /// <summary>Writes only the four z-rotation entries.</summary>
    public static void ZRotation(ref this Mat4 p, float theta)
    {
        float c = MathF.Cos(theta), s = MathF.Sin(theta);
        p.m00 = c; p.m01 = s; p.m10 = -s; p.m11 = c;
    }
}
