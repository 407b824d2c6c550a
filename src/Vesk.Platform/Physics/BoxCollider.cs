namespace Vesk.Platform;

/// <summary>A box in its object's local space (centre and size, scaled and rotated with the transform), hit by ray casts.</summary>
public sealed class BoxCollider : Behaviour
{
    public Vec3 center;
    public Vec3 size = Vec3.one;

    // When this collider last joined the ray-cast list; hits at the same distance come in this order.
    internal long registration;

    internal override void EngineEnable()
    {
        SceneRegistry scene = Engine.Current.Scene;
        registration = ++scene.ColliderRegistrations;
        scene.Colliders.Add(this);
    }

    internal override void EngineDisable() => Engine.Current.Scene.Colliders.Remove(this);

    /// <summary>Intersects a world ray; the distance is in world units along the ray.</summary>
    public bool Raycast(in Ray ray, float maxDistance, out float distance)
    {
        distance = 0;
        // An object scaled to nothing on any axis (hidden by a scale tween, say) has no box to hit; its inverse
        // would otherwise stand in as identity and put the box at the world origin.
        ref readonly Mat4 inv = ref transform.WorldToLocal(out bool degenerate);
        if (degenerate) return false;
        Vec3 o = inv.MultiplyPoint(ray.origin) - center;
        Vec3 d = inv.MultiplyVector(ray.direction);
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        if (!Slab(o.x, d.x, MathF.Abs(size.x) * 0.5f, ref tMin, ref tMax)) return false;
        if (!Slab(o.y, d.y, MathF.Abs(size.y) * 0.5f, ref tMin, ref tMax)) return false;
        if (!Slab(o.z, d.z, MathF.Abs(size.z) * 0.5f, ref tMin, ref tMax)) return false;
        if (tMax < 0) return false;
        // d is the world unit direction in local units, so a local t is a world distance along the ray.
        distance = tMin >= 0 ? tMin : 0; // a ray starting inside hits at its origin
        return distance <= maxDistance;
    }

    private static bool Slab(float o, float d, float h, ref float tMin, ref float tMax)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= -h && o <= h;
        float inv = 1f / d;
        float t1 = (-h - o) * inv, t2 = (h - o) * inv;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > tMin) tMin = t1;
        if (t2 < tMax) tMax = t2;
        return tMin <= tMax;
    }
}
