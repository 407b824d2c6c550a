using Vesk.Platform;

namespace Vesk;

/// <summary>Triangle-mesh data: positions, texture coordinates and normals per vertex, and index triples.</summary>
public sealed class VMesh
{
    public Vec3[] vertices = [];
    public Vec2[] uv = [];
    public Vec3[] normals = [];
    public int[] triangles = [];
}

public static partial class VUtil
{
    /// <summary>
    /// A quad centred in the XY plane (corners ±width/2, ±height/2), texture corners (0,0), (0,1), (1,0), (1,1) at the
    /// lower-left, upper-left, lower-right and upper-right corners, normals along +z, two triangles facing +z.
    /// </summary>
    public static VMesh CreateQuadMesh(float width, float height)
    {
        float w = width * 0.5f, h = height * 0.5f;
        return new VMesh
        {
            vertices = [new(-w, -h, 0), new(-w, h, 0), new(w, -h, 0), new(w, h, 0)],
            uv = [new(0, 0), new(0, 1), new(1, 0), new(1, 1)],
            normals = [Vec3.forward, Vec3.forward, Vec3.forward, Vec3.forward],
            triangles = [0, 2, 1, 2, 3, 1],
        };
    }
}
