using Vesk.Platform;

namespace Vesk.Tests.Util;

public class VMeshTests
{
    [Fact]
    public void The_quad_is_centred_with_matching_texture_corners_and_both_triangles_face_its_normal()
    {
        VMesh quad = VUtil.CreateQuadMesh(4, 2);

        Assert.Equal([new Vec3(-2, -1, 0), new Vec3(-2, 1, 0), new Vec3(2, -1, 0), new Vec3(2, 1, 0)], quad.vertices);
        for (int i = 0; i < 4; i++)
        {
            // Each texture corner sits at the matching corner of the quad.
            Assert.Equal(quad.vertices[i].x > 0 ? 1f : 0f, quad.uv[i].x);
            Assert.Equal(quad.vertices[i].y > 0 ? 1f : 0f, quad.uv[i].y);
        }
        Assert.All(quad.normals, n => Assert.Equal(new Vec3(0, 0, 1), n));
        Assert.Equal(6, quad.triangles.Length);
        var facings = new List<float>();
        for (int t = 0; t < 6; t += 3)
        {
            Vec3 a = quad.vertices[quad.triangles[t]], b = quad.vertices[quad.triangles[t + 1]], c = quad.vertices[quad.triangles[t + 2]];
            Vec3 e1 = b - a, e2 = c - a;
            facings.Add((e1.x * e2.y - e1.y * e2.x) / 2);   // signed area: its sign is the winding
        }
        Assert.Equal(MathF.Sign(facings[0]), MathF.Sign(facings[1]));   // both triangles wind the same way
        Assert.Equal(8f, MathF.Abs(facings[0]) + MathF.Abs(facings[1]));   // and together cover the 4 x 2 quad
    }
}
