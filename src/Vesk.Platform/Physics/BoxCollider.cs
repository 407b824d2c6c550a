namespace Vesk.Platform;

/// <summary>A box in its object's local space (centre and size, scaled and rotated with the transform), hit by ray casts.</summary>
public sealed class BoxCollider : Behaviour
{
    public Vec3 center;
    public Vec3 size = Vec3.one;

    internal override void EngineEnable() => Engine.Current.Scene.Colliders.Add(this);
    internal override void EngineDisable() => Engine.Current.Scene.Colliders.Remove(this);

    /// <summary>Intersects a world ray; the distance is in world units along the ray.</summary>
    public bool Raycast(in Ray ray, float maxDistance, out float distance)
    {
        distance = 0;
        Mat4 inv = transform.worldToLocalMatrix;
        Vec3 o = inv.MultiplyPoint(ray.origin) - center;
        Vec3 d = inv.MultiplyVector(ray.direction);
        Vec3 h = size * 0.5f;
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = o[axis], da = d[axis], ha = MathF.Abs(h[axis]);
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < -ha || oa > ha) return false;
                continue;
            }
            float inv_d = 1f / da;
            float t1 = (-ha - oa) * inv_d, t2 = (ha - oa) * inv_d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tMin) tMin = t1;
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        if (tMax < 0) return false;
        float tLocal = tMin >= 0 ? tMin : 0; // a ray starting inside hits at its origin
        // d is the world unit direction in local units, so a local t is a world distance along the ray.
        distance = tLocal;
        return distance <= maxDistance;
    }
}
