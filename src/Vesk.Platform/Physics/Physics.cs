namespace Vesk.Platform;

/// <summary>One ray-cast hit.</summary>
public readonly record struct RaycastHit(float distance, Vec3 point, BoxCollider collider)
{
    public Transform transform => collider.transform;
    public SceneObject sceneObject => collider.sceneObject;
}

/// <summary>Ray casts against the enabled box colliders of active objects.</summary>
public static class Physics
{
    public const int AllLayers = -1;

    /// <summary>Every hit within <paramref name="maxDistance"/> on the layers of <paramref name="layerMask"/>, nearest first; hits at the same distance in the order their colliders were enabled.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        var list = new List<RaycastHit>();
        RaycastAll(ray, list, maxDistance, layerMask);
        return [.. list];
    }

    /// <summary>As <see cref="RaycastAll(Ray, float, int)"/>, into a caller's list (no allocation once it has grown).</summary>
    public static int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        results.Clear();
        List<BoxCollider> colliders = Engine.Current.Scene.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            BoxCollider c = colliders[i];
            if ((layerMask & (1 << c.sceneObject.layer)) == 0) continue;
            if (c.Raycast(ray, maxDistance, out float d)) results.Add(new RaycastHit(d, ray.GetPoint(d), c));
        }
        // The sort is not stable for many hits, so equal distances are ordered by when their colliders were enabled.
        results.Sort(static (a, b) =>
        {
            int byDistance = a.distance.CompareTo(b.distance);
            return byDistance != 0 ? byDistance : a.collider.registration.CompareTo(b.collider.registration);
        });
        return results.Count;
    }

    /// <summary>The nearest hit, if any.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        hit = default;
        bool found = false;
        foreach (BoxCollider c in Engine.Current.Scene.Colliders)
        {
            if ((layerMask & (1 << c.sceneObject.layer)) == 0) continue;
            if (c.Raycast(ray, maxDistance, out float d) && (!found || d < hit.distance))
            {
                hit = new RaycastHit(d, ray.GetPoint(d), c);
                found = true;
            }
        }
        return found;
    }
}
