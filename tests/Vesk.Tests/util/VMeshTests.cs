/*
 * Checks the quads VUtil builds, as a bare mesh and as a scene object that draws a sprite. xUnit
 * makes a new instance of the class for each test, so each one runs with its own HeadlessHost,
 * which Dispose ends afterwards. The object's bounds are compared with the mesh's corners, which
 * ties the two forms to the same size.
 */
using Vesk.Platform;

namespace Vesk.Tests.Util;

public sealed class VMeshTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_quad_is_centred_with_matching_texture_corners_and_both_triangles_face_its_normal()
    {
        VMesh quad = VUtil.CreateQuadMesh(4, 2);

        // The corners run bottom left, top left, bottom right, top right, half the size to each
        // side of the origin; the triangle indices refer to this order.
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
            // The quad lies in the z = 0 plane, so the z part of the cross product is enough.
            // Corners (-2, -1), (-2, 1), (2, -1) give e1 = (0, 2), e2 = (4, 0) and an area of (0 -
            // 8) / 2 = -4.
            facings.Add((e1.x * e2.y - e1.y * e2.x) / 2);   // signed area: its sign is the winding
        }
        Assert.Equal(MathF.Sign(facings[0]), MathF.Sign(facings[1]));   // both triangles wind the same way
        Assert.Equal(8f, MathF.Abs(facings[0]) + MathF.Abs(facings[1]));   // and together cover the 4 x 2 quad
    }

    [Fact]
    public void The_quad_object_draws_the_whole_material_over_the_meshs_corners_and_follows_its_transform()
    {
        // The picture is 4:1 and the quad 3:2, so a picture that was cropped or kept its
        // proportions would fail the checks below.
        var picture = Texture.Solid("stone", 64, 16, new Color8(120, 110, 90, 255));
        SceneObject quad = VUtil.CreateQuad("Plaque", 3, 2, picture);

        Assert.Equal("Plaque", quad.name);
        var renderer = quad.GetComponent<SpriteRenderer>()!;
        Assert.Same(picture, renderer.sprite!.texture);
        Assert.Equal(new Rect(0, 0, 64, 16), renderer.sprite.rect);       // the whole picture, stretched, not cut
        VMesh mesh = VUtil.CreateQuadMesh(3, 2);
        Assert.Equal(Rect.MinMax(mesh.vertices.Min(v => v.x), mesh.vertices.Min(v => v.y), mesh.vertices.Max(v => v.x), mesh.vertices.Max(v => v.y)),
            renderer.WorldBounds());

        quad.transform.position = new Vec3(10, -4, 0);
        // The left edge is 10 - 1.5 = 8.5 and the bottom -4 - 1 = -5; the size stays 3 by 2
        // because moving does not scale.
        Assert.Equal(new Rect(8.5f, -5, 3, 2), renderer.WorldBounds());
        Assert.Equal(Vec3.one, quad.transform.localScale);                 // children are not stretched along
    }

    [Fact]
    public void Without_a_material_the_quad_is_plain_white()
    {
        var sprite = VUtil.CreateQuad("Fill", 1.5f, 0.5f, material: null).GetComponent<SpriteRenderer>()!.sprite!;
        Assert.All(sprite.texture.Pixels!, p => Assert.Equal(new Color8(255, 255, 255, 255), p));
        // The size is held by the sprite in world units, whatever the number of pixels in its
        // texture.
        Assert.Equal(new Vec2(1.5f, 0.5f), sprite.worldSize);
    }

    /// <summary>
    /// One bad dimension is enough. NaN needs its own row because it compares false with every
    /// number, so a plain "less than zero" test would let it through.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f)]
    [InlineData(1f, float.NaN)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void A_quad_of_an_impossible_size_is_refused(float width, float height)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => VUtil.CreateQuad("Bad", width, height));
    }
}
