/*
 * Builds, combines, applies and inverts transforms. TRS makes an affine matrix, with axes in the
 * first three columns and translation in the fourth; operator * chains matrices, and MultiplyPoint
 * or MultiplyVector applies the result. Those two and InverseAffine never read the last row, so
 * they suit affine matrices only, whereas the product computes all sixteen entries.
 */
namespace Vesk.Platform;

/// <summary>
/// A 4x4 matrix for transforms, column-vector convention: <c>p' = M * p</c>; entries mRC are row R, column C.
/// </summary>
public struct Mat4
{
    public float m00, m01, m02, m03, m10, m11, m12, m13, m20, m21, m22, m23, m30, m31, m32, m33;

    /// <summary>
    /// Needed as a starting value because a default Mat4 is all zeros and would collapse every
    /// point to the origin.
    /// </summary>
    public static Mat4 identity => new() { m00 = 1, m11 = 1, m22 = 1, m33 = 1 };

    /// <summary>Translation, then rotation, then scale applied to a point: T * R * S.</summary>
    public static Mat4 TRS(Vec3 t, Quat q, Vec3 s)
    {
        // These products form a pure rotation only when q has unit length. Each column is then
        // multiplied by one scale component. A 90 degree turn about z has z = w = 0.7071, so zz =
        // wz = 0.5, m00 = 0 and m10 = 1: with s.x = 2, the point (1, 0, 0) goes to (0, 2, 0) plus
        // t.
        float xx = q.x * q.x, yy = q.y * q.y, zz = q.z * q.z, xy = q.x * q.y, xz = q.x * q.z, yz = q.y * q.z;
        float wx = q.w * q.x, wy = q.w * q.y, wz = q.w * q.z;
        return new Mat4
        {
            m00 = (1 - 2 * (yy + zz)) * s.x, m01 = 2 * (xy - wz) * s.y, m02 = 2 * (xz + wy) * s.z, m03 = t.x,
            m10 = 2 * (xy + wz) * s.x, m11 = (1 - 2 * (xx + zz)) * s.y, m12 = 2 * (yz - wx) * s.z, m13 = t.y,
            m20 = 2 * (xz - wy) * s.x, m21 = 2 * (yz + wx) * s.y, m22 = (1 - 2 * (xx + yy)) * s.z, m23 = t.z,
            m33 = 1,
        };
    }

    /// <summary>
    /// Order matters: (a * b) applied to a point applies b first, then a, so a parent's matrix goes
    /// on the left of its child's.
    /// </summary>
    public static Mat4 operator *(Mat4 a, Mat4 b) => new()
    {
        m00 = a.m00 * b.m00 + a.m01 * b.m10 + a.m02 * b.m20 + a.m03 * b.m30,
        m01 = a.m00 * b.m01 + a.m01 * b.m11 + a.m02 * b.m21 + a.m03 * b.m31,
        m02 = a.m00 * b.m02 + a.m01 * b.m12 + a.m02 * b.m22 + a.m03 * b.m32,
        m03 = a.m00 * b.m03 + a.m01 * b.m13 + a.m02 * b.m23 + a.m03 * b.m33,
        m10 = a.m10 * b.m00 + a.m11 * b.m10 + a.m12 * b.m20 + a.m13 * b.m30,
        m11 = a.m10 * b.m01 + a.m11 * b.m11 + a.m12 * b.m21 + a.m13 * b.m31,
        m12 = a.m10 * b.m02 + a.m11 * b.m12 + a.m12 * b.m22 + a.m13 * b.m32,
        m13 = a.m10 * b.m03 + a.m11 * b.m13 + a.m12 * b.m23 + a.m13 * b.m33,
        m20 = a.m20 * b.m00 + a.m21 * b.m10 + a.m22 * b.m20 + a.m23 * b.m30,
        m21 = a.m20 * b.m01 + a.m21 * b.m11 + a.m22 * b.m21 + a.m23 * b.m31,
        m22 = a.m20 * b.m02 + a.m21 * b.m12 + a.m22 * b.m22 + a.m23 * b.m32,
        m23 = a.m20 * b.m03 + a.m21 * b.m13 + a.m22 * b.m23 + a.m23 * b.m33,
        m30 = a.m30 * b.m00 + a.m31 * b.m10 + a.m32 * b.m20 + a.m33 * b.m30,
        m31 = a.m30 * b.m01 + a.m31 * b.m11 + a.m32 * b.m21 + a.m33 * b.m31,
        m32 = a.m30 * b.m02 + a.m31 * b.m12 + a.m32 * b.m22 + a.m33 * b.m32,
        m33 = a.m30 * b.m03 + a.m31 * b.m13 + a.m32 * b.m23 + a.m33 * b.m33,
    };

    /// <summary>
    /// Treats the point as having w = 1, so translation counts; there is no division by w.
    /// </summary>
    public readonly Vec3 MultiplyPoint(Vec3 p) => new(
        m00 * p.x + m01 * p.y + m02 * p.z + m03,
        m10 * p.x + m11 * p.y + m12 * p.z + m13,
        m20 * p.x + m21 * p.y + m22 * p.z + m23);

    /// <summary>
    /// Leaves out the fourth column, so directions ignore translation, but scale still changes
    /// their length.
    /// </summary>
    public readonly Vec3 MultiplyVector(Vec3 v) => new(
        m00 * v.x + m01 * v.y + m02 * v.z,
        m10 * v.x + m11 * v.y + m12 * v.z,
        m20 * v.x + m21 * v.y + m22 * v.z);

    /// <summary>Determinant of the upper-left 3x3 part (rotation and scale); zero when a scale is zero.</summary>
    public readonly float Determinant3() => m00 * (m11 * m22 - m12 * m21) - m01 * (m10 * m22 - m12 * m20) + m02 * (m10 * m21 - m11 * m20);

    /// <summary>Inverse of an affine matrix (last row 0 0 0 1); a singular matrix gives identity.</summary>
    public readonly Mat4 InverseAffine()
    {
        float det = Determinant3();
        // Avoids dividing by zero or nearly zero. The determinant is the product of the scales, so
        // a tiny uniform scale counts as singular too: 0.00005 gives about 1.25e-13 and returns
        // identity.
        if (MathF.Abs(det) < 1e-12f) return identity;
        float id = 1f / det;
        // The 3x3 inverse: transposed cofactors, each multiplied by 1/det.
        var r = new Mat4
        {
            m00 = (m11 * m22 - m12 * m21) * id, m01 = (m02 * m21 - m01 * m22) * id, m02 = (m01 * m12 - m02 * m11) * id,
            m10 = (m12 * m20 - m10 * m22) * id, m11 = (m00 * m22 - m02 * m20) * id, m12 = (m02 * m10 - m00 * m12) * id,
            m20 = (m10 * m21 - m11 * m20) * id, m21 = (m01 * m20 - m00 * m21) * id, m22 = (m00 * m11 - m01 * m10) * id,
            m33 = 1,
        };
        // The inverse translation is the old one passed through the inverted 3x3 part and negated,
        // so r's first three columns must be filled first. With scale 2 and translation x = 6, m00
        // is 0.5 and m03 is -3: x = 1 maps to 8, and 0.5 * 8 - 3 returns 1.
        r.m03 = -(r.m00 * m03 + r.m01 * m13 + r.m02 * m23);
        r.m13 = -(r.m10 * m03 + r.m11 * m13 + r.m12 * m23);
        r.m23 = -(r.m20 * m03 + r.m21 * m13 + r.m22 * m23);
        return r;
    }
}
