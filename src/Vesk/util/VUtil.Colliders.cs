using Vesk.Platform;

namespace Vesk;

// Capsule and sphere geometry. The engine's only collider is the box, so capsules and spheres are described by their
// values: the axis index (0 x, 1 y, 2 z), height, radius and local centre.
public static partial class VUtil
{
    /// <summary>The capsule's axis as a unit vector.</summary>
    public static Vec3 CapsuleColliderDirection(int direction) => direction switch
    {
        0 => Vec3.right,
        1 => Vec3.up,
        2 => Vec3.forward,
        _ => throw new ArgumentOutOfRangeException(nameof(direction), direction, "A capsule axis is 0 (x), 1 (y) or 2 (z)."),
    };

    /// <summary>The world scale along the capsule's axis.</summary>
    public static float CapsuleColliderHeightMultiplier(Transform transform, int direction)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return MathF.Abs(transform.lossyScale[AxisIndex(direction)]);
    }

    /// <summary>The largest world scale across the capsule's axis; without an axis (a sphere or box) the largest of all three.</summary>
    public static float ColliderRadiusMultiplier(Transform transform, int? direction = null)
    {
        ArgumentNullException.ThrowIfNull(transform);
        Vec3 s = transform.lossyScale;
        float x = MathF.Abs(s.x), y = MathF.Abs(s.y), z = MathF.Abs(s.z);
        return direction switch
        {
            null => MathF.Max(x, MathF.Max(y, z)),
            0 => MathF.Max(y, z),
            1 => MathF.Max(x, z),
            2 => MathF.Max(x, y),
            _ => throw new ArgumentOutOfRangeException(nameof(direction), direction, "A capsule axis is 0 (x), 1 (y) or 2 (z)."),
        };
    }

    /// <summary>The world centres of the two end spheres of a capsule.</summary>
    public static (Vec3 first, Vec3 second) CapsuleColliderEndCaps(float height, float radius, Vec3 center, int direction,
        Vec3 position, Quat rotation, Vec3 lossyScale, float heightMultiplier, float radiusMultiplier)
    {
        Vec3 axis = CapsuleColliderDirection(direction);
        Vec3 first = position + rotation * (Vec3.Scale(center, lossyScale) + axis * (radius * radiusMultiplier - height * heightMultiplier / 2f));
        Vec3 second = first + rotation * axis * (height * heightMultiplier - 2f * radius * radiusMultiplier);
        return (first, second);
    }

    /// <summary>The end caps of a capsule on <paramref name="transform"/>, with its scale multipliers.</summary>
    public static (Vec3 first, Vec3 second) CapsuleColliderEndCaps(Transform transform, float height, float radius, Vec3 center, int direction)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return CapsuleColliderEndCaps(height, radius, center, direction, transform.position, transform.rotation, transform.lossyScale,
            CapsuleColliderHeightMultiplier(transform, direction), ColliderRadiusMultiplier(transform, direction));
    }

    /// <summary>For a sphere or capsule with its centre at <paramref name="colliderWorldCenter"/>: the point is at or below it in <paramref name="transform"/>'s up direction (within 0.001).</summary>
    public static bool IsUnderCollider(Transform transform, Vec3 colliderWorldCenter, Vec3 point)
    {
        ArgumentNullException.ThrowIfNull(transform);
        Vec3 local = transform.InverseTransformDirection(point - colliderWorldCenter);
        return local.y <= 0.001f;
    }

    private static int AxisIndex(int direction) => direction is >= 0 and <= 2
        ? direction
        : throw new ArgumentOutOfRangeException(nameof(direction), direction, "A capsule axis is 0 (x), 1 (y) or 2 (z).");
}
