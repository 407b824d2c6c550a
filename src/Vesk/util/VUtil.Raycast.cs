using Vesk.Platform;

namespace Vesk;

/// <summary>
/// Physics ray casts along the camera ray through a screen point (pixels, origin at the lower-left corner), and the
/// intersection of that ray with the ground plane. A layer given by name that no layer has hits nothing.
/// </summary>
public static partial class VUtil
{
    private const float ScreenRayLength = 99999f;
    private const float MaskedScreenRayLength = 9999f;

    /// <summary>The plane y = 0 (normal up, through the origin).</summary>
    private static readonly (Vec3 normal, float distance) g_GroundPlane = (Vec3.up, 0f);

    public static bool RaycastScreen(Camera camera, Vec3 scnPos, out RaycastHit hit, string? layerName = null)
    {
        ArgumentNullException.ThrowIfNull(camera);
        hit = default;
        return MaskOf(layerName) is int mask && Physics.Raycast(camera.ScreenPointToRay(scnPos), out hit, ScreenRayLength, mask);
    }

    public static RaycastHit[] RaycastAllScreen(Camera camera, Vec3 scnPos, string? layerName = null)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return MaskOf(layerName) is int mask ? Physics.RaycastAll(camera.ScreenPointToRay(scnPos), ScreenRayLength, mask) : [];
    }

    /// <summary>As the camera form, through the main camera; false when there is none.</summary>
    public static bool RaycastScreen(Vec3 scnPos, out RaycastHit hit, string? layerName = null)
    {
        hit = default;
        return Camera.main is { } cam && RaycastScreen(cam, scnPos, out hit, layerName);
    }

    public static bool RaycastScreen(Vec3 scnPos, out RaycastHit hit, int layerMask)
    {
        hit = default;
        return Camera.main is { } cam && Physics.Raycast(cam.ScreenPointToRay(scnPos), out hit, MaskedScreenRayLength, layerMask);
    }

    public static RaycastHit[] RaycastScreenAll(Vec3 scnPos, int layerMask) =>
        Camera.main is { } cam ? Physics.RaycastAll(cam.ScreenPointToRay(scnPos), MaskedScreenRayLength, layerMask) : [];

    /// <summary>Where the camera ray through the point meets the ground plane; false and zero when it never does.</summary>
    public static bool RaycastGround(Camera camera, Vec3 scnPos, out Vec3 hit)
    {
        ArgumentNullException.ThrowIfNull(camera);
        hit = Vec3.zero;
        Ray ray = camera.ScreenPointToRay(scnPos);
        float facing = Vec3.Dot(g_GroundPlane.normal, ray.direction);
        if (MathF.Abs(facing) < 1e-6f) return false;
        float t = -(Vec3.Dot(g_GroundPlane.normal, ray.origin) - g_GroundPlane.distance) / facing;
        if (t < 0) return false;
        hit = ray.origin + ray.direction * t;
        return true;
    }

    /// <summary>All layers for an empty name, that one layer's bit for a known name, none for an unknown one.</summary>
    private static int? MaskOf(string? layerName)
    {
        if (string.IsNullOrEmpty(layerName)) return Physics.AllLayers;
        int layer = VLayerNames.NameToLayer(layerName);
        return layer < 0 ? null : 1 << layer;
    }
}
