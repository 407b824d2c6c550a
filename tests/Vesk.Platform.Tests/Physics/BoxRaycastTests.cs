/*
 * Casts rays at box colliders in a headless scene and checks hit distance, hit point, misses and
 * the order of ties. The constructor puts one box with edges of 2 at the origin, and the tests
 * then move, scale or re-enable it. xUnit builds a new instance of the class for each case, so
 * such changes do not carry over to the next one, and Dispose shuts the host down after it.
 */
using Vesk.Platform;

namespace Vesk.Platform.Tests.Physics;

/// <summary>Rays against one box of half-size 1 at the origin: starting inside, behind, along a face, at grazing angles.</summary>
public class BoxRaycastTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time the
    /// constructor creates scene objects.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly BoxCollider _box;

    public BoxRaycastTests()
    {
        _box = SceneObject.Create("Box").AddComponent<BoxCollider>();
        _box.size = new Vec3(2, 2, 2);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Distances are world lengths even where the direction is not a unit vector: (1, 1, 1) travels
    /// 4 on each axis to the corner, giving sqrt(48). In the 45-degree clip, y reaches -1 after
    /// 3.99 steps with x at 0.99, just inside the face; starting at -5.01 puts x at 1.01, a miss.
    /// The dipping ray is at y = 0.96 when it meets x = -1.
    /// </summary>
    public static TheoryData<string, Vec3, Vec3, float, float?> Rays => new()
    {
        // case, origin, direction, max distance, expected distance (none: no hit)
        { "straight on", new Vec3(0, 0, -5), Vec3.forward, 100, 4f },
        { "from inside hits at the origin", new Vec3(0.5f, -0.5f, 0), Vec3.forward, 100, 0f },
        { "box behind the origin", new Vec3(0, 0, 5), Vec3.forward, 100, null },
        { "just short of the max distance", new Vec3(0, 0, -5), Vec3.forward, 3.99f, null },
        { "exactly the max distance", new Vec3(0, 0, -5), Vec3.forward, 4f, 4f },
        { "along the top face", new Vec3(0, 1, -5), Vec3.forward, 100, 4f },
        { "parallel just above the top face", new Vec3(0, 1.001f, -5), Vec3.forward, 100, null },
        { "grazing, dipping under the top edge", new Vec3(-10, 1.05f, 0), new Vec3(1, -0.01f, 0), 100, 9.00045f },
        { "grazing, passing over", new Vec3(-10, 1.2f, 0), new Vec3(1, -0.01f, 0), 100, null },
        { "through a corner diagonally", new Vec3(-5, -5, -5), new Vec3(1, 1, 1), 100, MathF.Sqrt(48) },
        { "clipping an edge at 45 degrees", new Vec3(-3, -4.99f, 0), new Vec3(1, 1, 0), 100, 3.99f * MathF.Sqrt(2) },
        { "just past that edge", new Vec3(-3, -5.01f, 0), new Vec3(1, 1, 0), 100, null },
    };

    [Theory, MemberData(nameof(Rays))]
    public void Rays_hit_at_the_right_distance_or_miss(string name, Vec3 origin, Vec3 direction, float max, float? expected)
    {
        RaycastHit[] hits = Vesk.Platform.Physics.RaycastAll(new Ray(origin, direction), max);
        // The message is built even when the assertion passes, so the length check keeps hits[0]
        // from being read on an empty array.
        if (expected is null) { Assert.True(hits.Length == 0, $"{name}: hit at {(hits.Length > 0 ? hits[0].distance : 0)}"); return; }
        RaycastHit hit = Assert.Single(hits);
        Assert.True(MathF.Abs(hit.distance - expected.Value) < 1e-3f, $"{name}: distance {hit.distance}");
        Assert.True(hit.point.ApproximatelyEquals(new Ray(origin, direction).GetPoint(expected.Value), 1e-3f), $"{name}: point {hit.point}");
        Assert.Same(_box.transform, hit.transform);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 1f, 0f)]
    [InlineData(0f, 1f, 1f)]
    public void A_box_scaled_to_nothing_on_an_axis_is_never_hit(float sx, float sy, float sz)
    {
        // With the box at x = 5, the first ray passes beside it and the second runs through its
        // centre. Scale (1, 1, 0) still shows a 2 by 2 face to that second ray, yet must not be
        // hit.
        _box.transform.position = new Vec3(5, 0, 0);
        _box.transform.localScale = new Vec3(sx, sy, sz);
        Assert.Empty(Vesk.Platform.Physics.RaycastAll(new Ray(new Vec3(0, 0, -5), Vec3.forward)));
        Assert.Empty(Vesk.Platform.Physics.RaycastAll(new Ray(new Vec3(5, 0, -5), Vec3.forward)));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(16)]
    [InlineData(17)]
    [InlineData(100)]
    public void Hits_at_the_same_distance_come_in_the_order_their_colliders_were_enabled(int others)
    {
        // Sorting by distance alone does not settle ties, as the built-in array and list sorts may
        // reorder equal items; the larger counts give that more chance to show.
        var boxes = new List<BoxCollider> { _box };
        for (int i = 0; i < others; i++)
        {
            BoxCollider b = SceneObject.Create("B" + i).AddComponent<BoxCollider>();
            b.size = new Vec3(2, 2, 2);
            boxes.Add(b);
        }
        // Enabled again, the first box joins last.
        _box.enabled = false;
        _box.enabled = true;
        // With two others the expected order is B0, B1, Box.
        List<BoxCollider> expected = [.. boxes.Skip(1), _box];

        RaycastHit[] hits = Vesk.Platform.Physics.RaycastAll(new Ray(new Vec3(0, 0, -5), Vec3.forward));

        // Assert.All passes on an empty array, so the name comparison after it is what proves that
        // each box was hit.
        Assert.All(hits, h => Assert.Equal(4f, h.distance, 4));
        Assert.Equal(expected.Select(b => b.sceneObject.name), hits.Select(h => h.collider.sceneObject.name));
        // The single-hit query must break the tie the same way as the first entry of RaycastAll.
        Assert.True(Vesk.Platform.Physics.Raycast(new Ray(new Vec3(0, 0, -5), Vec3.forward), out RaycastHit nearest));
        Assert.Same(expected[0], nearest.collider);
    }
}
