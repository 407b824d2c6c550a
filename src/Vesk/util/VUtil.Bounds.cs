using Vesk.Platform;

namespace Vesk;

/// <summary>Bounds of drawn objects, carried through transforms by their eight corners, and colliders around them.</summary>
public static partial class VUtil
{
    /// <summary>The union of the world bounds of every sprite renderer under <paramref name="model"/> (flat in z); none without any.</summary>
    public static VBounds? FindBoundingBox(SceneObject model)
    {
        ArgumentNullException.ThrowIfNull(model);
        VBounds? all = null;
        foreach (SpriteRenderer r in model.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
        {
            if (r.WorldBounds() is not { } rect) continue;
            float z = r.transform.position.z;
            var b = VBounds.MinMax(new Vec3(rect.xMin, rect.yMin, z), new Vec3(rect.xMax, rect.yMax, z));
            all = all is { } have ? have.Encapsulate(b) : b;
        }
        return all;
    }

    /// <summary>Local bounds of <paramref name="self"/> carried to world space.</summary>
    public static VBounds TransformBounds(Transform self, VBounds bounds) =>
        VBounds.Around(bounds.Corners().Select(self.TransformPoint))!.Value;

    /// <summary>World bounds carried into <paramref name="self"/>'s local space.</summary>
    public static VBounds InverseTransformBounds(Transform self, VBounds bounds) =>
        VBounds.Around(bounds.Corners().Select(self.InverseTransformPoint))!.Value;

    /// <summary>The eight corners of a box collider, in world space, or relative to its object's position without <paramref name="includePosition"/>.</summary>
    public static Vec3[] GetCorners(BoxCollider obj, bool includePosition)
    {
        ArgumentNullException.ThrowIfNull(obj);
        Vec3 offset = includePosition ? Vec3.zero : obj.transform.position;
        return [.. new VBounds(obj.center, obj.size).Corners().Select(c => obj.transform.TransformPoint(c) - offset)];
    }

    /// <summary>
    /// Encloses every sprite under <paramref name="assetModel"/> in one box collider on it (an existing one is reused),
    /// measured with the model's transform reset and restored afterwards. Answers the collider, or none without sprites.
    /// </summary>
    public static BoxCollider? AddColliderAroundChildren(SceneObject assetModel)
    {
        ArgumentNullException.ThrowIfNull(assetModel);
        Transform tm = assetModel.transform;
        (Vec3 position, Quat rotation, Vec3 scale) = (tm.localPosition, tm.localRotation, tm.localScale);
        try
        {
            ResetTransform(tm);
            if (FindBoundingBox(assetModel) is not { } world) return null;
            VBounds local = InverseTransformBounds(tm, world);
            BoxCollider box = assetModel.GetComponent<BoxCollider>() ?? assetModel.AddComponent<BoxCollider>();
            box.center = local.center;
            box.size = local.size;
            return box;
        }
        finally
        {
            tm.localPosition = position;
            tm.localRotation = rotation;
            tm.localScale = scale;
        }
    }
}
