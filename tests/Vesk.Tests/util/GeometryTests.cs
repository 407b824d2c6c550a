/*
 * Checks VUtil's geometry helpers and the vector and matrix extensions: angles, distances,
 * collision times, changes of frame, matrix entries, collider sizes and random values. Expected
 * results are worked out by hand, taken from the engine's own rotation, or found by going through
 * a transform and back. The rows fix the conventions: y is up, z is forward, and a heading grows
 * from forward towards right, while Angle360 turns the other way, from up towards left. The random
 * fact replaces a source shared through VUtil and must put it back.
 */
using Vesk.Platform;

namespace Vesk.Tests.util;

public sealed class GeometryTests
{
    private static Vec3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// Both points are offset by (5, 5), so the angle has to come from their difference. A target
    /// to the right gives 270, not -90: the result is not signed.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(-1f, 0f, 90f)]
    [InlineData(0f, -1f, 180f)]
    [InlineData(1f, 0f, 270f)]
    public void Angle360_is_the_counter_clockwise_turn_from_up(float dx, float dy, float expected) =>
        Assert.Equal(expected, VUtil.Angle360(V(5, 5, 0), V(5 + dx, 5 + dy, 0)), 3);

    /// <summary>
    /// In the last row the level part points backwards, giving heading 180, and the vector dips 45
    /// degrees below the horizon, giving 90 + 45 = 135. Its length is not 1, so callers need not
    /// normalize.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 90f)]
    [InlineData(1f, 0f, 0f, 90f, 90f)]
    [InlineData(-1f, 0f, 0f, 270f, 90f)]
    [InlineData(0f, 1f, 0f, 0f, 0f)]     // straight up: heading 0, angle from up 0
    [InlineData(0f, -2f, -2f, 180f, 135f)]
    public void VectorToEuler_gives_heading_and_angle_from_up(float x, float y, float z, float heading, float fromUp)
    {
        Vec2 e = VUtil.VectorToEuler(V(x, y, z));
        Assert.Equal(heading, e.x, 3);
        Assert.Equal(fromUp, e.y, 3);
    }

    [Fact]
    public void Angles_between_vectors_are_unsigned_and_zero_for_zero_vectors()
    {
        Assert.Equal(90f, VUtil.Angle(Vec3.up, Vec3.right), 3);
        // With one argument the other direction is implied; 180 for left puts it at right.
        Assert.Equal(180f, VUtil.Angle(Vec3.left), 3);
        Assert.Equal(0f, VUtil.Angle(Vec3.zero, Vec3.right));
    }

    [Fact]
    public void Directions_from_angles()
    {
        Assert.True(VUtil.AngleToDirection(90).ApproximatelyEquals(Vec3.right));
        Assert.True(VUtil.AngleToDirection(0, 90).ApproximatelyEquals(Vec3.down)); // pitch 90 looks down
        // The difference is (3, 8, 4). Dropping y leaves (3, 0, 4) of length 5, hence (0.6, 0,
        // 0.8); MakeDirection below keeps the height and, unnormalized, the full length.
        Assert.True(VUtil.MakeDirectionXZ(V(1, 1, 1), V(4, 9, 5)).ApproximatelyEquals(V(0.6f, 0, 0.8f)));
        Assert.Equal(V(3, 8, 4), VUtil.MakeDirection(V(1, 1, 1), V(4, 9, 5), normalize: false));
        Assert.Equal(5f, VUtil.DistanceXZ(V(0, 100, 0), V(3, -7, 4)));
    }

    /// <summary>
    /// The ray is treated as an endless line: for (-5, 0, 4) the answer is 4, where the distance to
    /// the ray's origin would be √41.
    /// </summary>
    [Theory]
    [InlineData(5f, 3f, 0f, 3f)]    // 3 from the x axis
    [InlineData(-5f, 0f, 4f, 4f)]   // behind the origin: still the line
    public void DistanceToLine_of_a_ray_is_the_distance_from_its_line(float px, float py, float pz, float expected) =>
        Assert.Equal(expected, VUtil.DistanceToLine(new Ray(Vec3.zero, Vec3.right), V(px, py, pz)), 4);

    /// <summary>
    /// Each point lies 5 above the segment and that height does not count, only the place along it:
    /// x = 7 gives min(7, 10 - 7) = 3 and x = 12 gives min(12, 10 - 12) = -2.
    /// </summary>
    [Theory]
    [InlineData(2f, 2f)]    // on a 0..10 segment, nearer end 2 away
    [InlineData(7f, 3f)]
    [InlineData(-1f, -1f)]  // beyond the start: negative
    [InlineData(12f, -2f)]
    public void DistanceToLine_of_a_segment_is_the_way_to_the_nearer_end(float x, float expected) =>
        Assert.Equal(expected, VUtil.DistanceToLine(Vec3.zero, V(10, 0, 0), V(x, 5, 0)), 4);

    /// <summary>
    /// The spheres touch when their centres are 2 apart, so a gap of 10 closing at 2 takes (10 - 2)
    /// / 2 = 4. A miss also reports t = 0, the same as an overlap, so t means something only
    /// together with the returned flag.
    /// </summary>
    [Theory]
    [InlineData(1f, 5f, 5f, 0f, true, 0f)]     // overlapping: t = 0 whatever the velocities
    [InlineData(10f, 1f, -1f, 0f, true, 4f)]   // closing at 2/s over a gap of 8
    [InlineData(10f, -1f, 1f, 0f, false, 0f)]  // moving apart
    [InlineData(10f, 0f, 0f, 0f, false, 0f)]   // no relative motion
    [InlineData(10f, 1f, -1f, 3f, false, 0f)]  // passing each other 3 apart in y with radii 1
    public void SphereCollisionDetect(float gap, float v1x, float v2x, float offsetY, bool hit, float expectedT)
    {
        bool result = VUtil.SphereCollisionDetect(V(v1x, 0, 0), V(0, 0, 0), 1, V(v2x, 0, 0), V(gap, offsetY, 0), 1, out float t);
        Assert.Equal(hit, result);
        Assert.Equal(expectedT, t, 4);
    }

    [Fact]
    public void InFront_of_a_view()
    {
        // A new transform looks along +z. A point exactly to the side is at a right angle to the
        // view and does not count as in front.
        var view = new Transform();
        Assert.True(VUtil.InFront(view, V(0, 0, 1)));
        Assert.False(VUtil.InFront(view, V(0, 0, -1)));
        Assert.False(VUtil.InFront(view, V(1, 0, 0)));
    }

    [Fact]
    public void Frames_of_reference_round_trip()
    {
        Vec3 origin = V(1, 2, 3);
        Quat rot = Quat.Euler(10, 40, 70);
        Vec3 local = V(-2, 0.5f, 4);
        Vec3 world = VUtil.TransformPoint(origin, rot, local);
        Assert.True(VUtil.InverseTransformPoint(origin, rot, world).ApproximatelyEquals(local));
        Assert.True(VUtil.InverseTransformDirection(VUtil.TransformDirection(local, rot), rot).ApproximatelyEquals(local));
        Assert.True(VUtil.InverseTransformQuaternion(rot, VUtil.TransformQuaternion(rot, Quat.Euler(5, 6, 7))).ApproximatelyEquals(Quat.Euler(5, 6, 7)));

        // Unit scale keeps the upper 3 x 3 part a pure rotation, from which the quaternion can be
        // read back.
        Mat4 m = Mat4.TRS(origin, rot, Vec3.one);
        Assert.True(VUtil.QuaternionFromMatrix(m).ApproximatelyEquals(rot, 0.05f));
        Assert.Equal(origin, VUtil.PositionFromMatrix(m));
    }

    [Theory]
    [InlineData(1f, 1f, 1f, true)]
    [InlineData(1f, 1.000001f, 1f, true)]
    [InlineData(1f, 1f, 2f, false)]
    public void IsUniform(float x, float y, float z, bool expected) => Assert.Equal(expected, VUtil.IsUniform(V(x, y, z)));

    [Fact]
    public void Rodrigues_rotation_matches_the_engines_rotation()
    {
        var m = new Mat4();
        Vec3 axis = V(1, 2, 3).normalized;
        // Rotation gets the raw axis of length √14 while the expected side uses the normalized
        // one, so the method must normalize for itself. It takes radians; AngleAxis takes degrees,
        // hence the conversion.
        m.Rotation(V(1, 2, 3), 0.7f);
        Vec3 p = V(0.3f, -1, 2);
        Vec3 expected = Quat.AngleAxis(0.7f * MathUtil.Rad2Deg, axis) * p;
        Assert.True(m.MultiplyVector(p).ApproximatelyEquals(expected), m.MultiplyVector(p) + " vs " + expected);
    }

    [Fact]
    public void Matrix_builders_write_only_their_entries()
    {
        // One matrix goes through all the steps, and the checks depend on what earlier calls left
        // behind, so the order matters. The location sits in the bottom row, which MakeIdent keeps
        // and YRotation clears. At a quarter turn the sine is 1, so m12 = 1 and m02 = -1 show the
        // sign of each rotation.
        var m = new Mat4();
        m.Translation(V(4, 5, 6));
        Assert.Equal(V(4, 5, 6), m.GetLoc());
        m.m03 = 9;
        m.MakeIdent();
        Assert.Equal(0, m.m03);
        Assert.Equal(V(4, 5, 6), m.GetLoc()); // bottom row kept
        m.m00 = 7;
        m.XRotation(MathF.PI / 2);
        Assert.Equal(7, m.m00); // untouched
        Assert.Equal(1f, m.m12, 5);
        m.YRotation(MathF.PI / 2);
        Assert.Equal(V(0, 0, 0), m.GetLoc()); // YRotation starts from the identity
        Assert.Equal(-1f, m.m02, 5);
    }

    [Fact]
    public void Vector_extensions()
    {
        Assert.True(Vec3.forward.RotateY(90).ApproximatelyEquals(Vec3.right));
        Assert.True(Vec3.up.RotateZ(90).ApproximatelyEquals(Vec3.left));
        Assert.True(Vec3.up.RotateX(90).ApproximatelyEquals(Vec3.forward));
        // Pow is the cross product here: right × up = forward.
        Assert.Equal(Vec3.forward, Vec3.right.Pow(Vec3.up));
        Assert.Equal(5f, V(3, 4, 0).GetLens());

        // Angles come out in radians: equal x and z give a yaw of π/4, and a level vector has
        // pitch 0.
        V(1, 0, 1).GetRotationAngle(out float pitch, out float yaw);
        Assert.Equal(MathF.PI / 4, yaw, 5);
        Assert.Equal(0f, pitch, 1e-3f);
        V(0, 1, 1).GetRotationAngle(out pitch, out _);
        Assert.Equal(-MathF.PI / 4, pitch, 1e-3f); // upwards is negative
    }

    [Fact]
    public void Capsule_end_caps_along_a_scaled_axis()
    {
        var t = new Transform { localScale = V(2, 3, 2), localPosition = V(0, 10, 0) };
        (Vec3 a, Vec3 b) = VUtil.CapsuleColliderEndCaps(t, height: 2, radius: 0.5f, center: Vec3.zero, direction: 1);
        // height 2 × 3 = 6, radius 0.5 × 2 = 1: the cap centres sit 2 from the middle.
        Assert.True(a.ApproximatelyEquals(V(0, 8, 0)), a.ToString());
        Assert.True(b.ApproximatelyEquals(V(0, 12, 0)), b.ToString());
        // With an axis given, the scale along it is left out, so axis 1 gives the 2 of x and z;
        // without one the largest of all three scales, 3, counts.
        Assert.Equal(2f, VUtil.ColliderRadiusMultiplier(t, 1));
        Assert.Equal(3f, VUtil.ColliderRadiusMultiplier(t));
        // The sideways distance of 5 is the same in both calls; one unit lower counts as under,
        // one unit higher does not.
        Assert.True(VUtil.IsUnderCollider(t, V(0, 10, 0), V(5, 9, 0)));
        Assert.False(VUtil.IsUnderCollider(t, V(0, 10, 0), V(5, 11, 0)));
    }

    [Fact]
    public void Random_values_stay_in_their_ranges()
    {
        // The fixed seed makes the draws repeatable. The source is shared, so the finally block
        // resets it even when a check fails, or later tests would go on drawing from it.
        VUtil.SetRandomSourceForTests(new Random(7));
        try
        {
            var values = new int[200];
            VUtil.RandomValues(values, 3, 6);
            // The upper bound is exclusive: 3 to 6 yields 3, 4 or 5, and the next check shows that
            // 5 is reached. An empty range such as 4 to 4 returns its lower bound.
            Assert.All(values, v => Assert.InRange(v, 3, 5));
            Assert.Contains(5, values);
            Assert.Equal(4, VUtil.RandomRange(4, 4));
            for (int i = 0; i < 100; i++)
            {
                Vec3 p = VUtil.RandomVectorXZ(V(10, 1, 10), 2f);
                // The 2 is the full width of the area, so x stays within 1 of the centre at 10;
                // the height is passed through unchanged.
                Assert.InRange(p.x, 9f, 11f);
                Assert.Equal(1f, p.y);
                Assert.InRange(VUtil.RandomRange(2f, 3f), 2f, 3f);
            }
            // The rate is a percentage, so 0 must fail and 100 must succeed whatever is drawn.
            Assert.False(VUtil.RandomRate(0));
            Assert.True(VUtil.RandomRate(100));
        }
        finally { VUtil.SetRandomSourceForTests(null); }
    }
}
