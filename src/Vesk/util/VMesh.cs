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

    /// <summary>
    /// A new scene object named <paramref name="name"/> that draws the quad of <see cref="CreateQuadMesh"/>: a sprite
    /// renderer with the whole of <paramref name="material"/> stretched over width x height world units, centred on
    /// the object (the engine draws pictures, not meshes). Without a material the quad is plain white, to be tinted
    /// through the renderer's colour. The object's own scale stays one, so its children are not stretched.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">A size is negative, infinite or not a number.</exception>
    public static SceneObject CreateQuad(string name, float width, float height, Texture? material = null)
    {
        var sprite = Sprite.Stretched(material ?? Texture.Solid("white", 1, 1, new Color8(255, 255, 255, 255)), new Vec2(width, height));
        var quad = new SceneObject(name);
        quad.AddComponent<SpriteRenderer>().sprite = sprite;
        return quad;
    }
}
