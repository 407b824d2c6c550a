/*
 * Fixes the conventions of the rotation and transform maths: which way positive angles turn, the
 * range Euler angles are read back in, and how poses combine under a parent. The quaternion tests
 * are pure calculations with a tolerance, while the reparenting test needs a host for its scene
 * objects. Changing an axis or the order of rotations shows up here first.
 */
using Vesk.Platform;

namespace Vesk.Platform.Tests.Math;

public class RotationTests
{
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 0, 90)]
    [InlineData(0, 270, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(350, 10, 200)]
    [InlineData(80, 120, 33)]
    [InlineData(90, 30, 0)]      // gimbal lock: the roll folds into the yaw
    [InlineData(90, 30, 40)]
    [InlineData(270, 0, 45)]
    public void Euler_degrees_round_trip(float x, float y, float z)
    {
        Quat q = Quat.Euler(x, y, z);
        // Compares rotations rather than angles, because different angles can describe the same
        // rotation, as in the gimbal lock cases.
        Assert.True(Quat.Euler(q.eulerAngles).ApproximatelyEquals(q, 0.05f), $"{q.eulerAngles}");
    }

    [Fact]
    public void A_negative_yaw_reads_back_in_0_to_360()
    {
        Assert.Equal(270f, Quat.Euler(0, -90, 0).eulerAngles.y, 2);
    }

    [Theory]
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)]   // roll turns +x to +y
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]   // yaw turns +z to +x
    [InlineData(90, 0, 0, 0, 1, 0, 0, 0, 1)]   // pitch turns +y to +z
    public void Rotating_vectors(float ex, float ey, float ez, float vx, float vy, float vz, float rx, float ry, float rz)
    {
        Vec3 r = Quat.Euler(ex, ey, ez) * new Vec3(vx, vy, vz);
        Assert.True(r.ApproximatelyEquals(new Vec3(rx, ry, rz)), r.ToString());
    }

    [Fact]
    public void Look_rotation_faces_the_direction_with_the_up_kept()
    {
        // The direction is not of unit length, so the result is compared with its normalized form.
        // It is level, which lets the up axis stay exactly up.
        Quat q = Quat.LookRotation(new Vec3(1, 0, 1), Vec3.up);
        Assert.True((q * Vec3.forward).ApproximatelyEquals(new Vec3(1, 0, 1).normalized));
        Assert.True((q * Vec3.up).ApproximatelyEquals(Vec3.up));
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_or_the_local_one()
    {
        using var host = new HeadlessHost();
        var parent = SceneObject.Create("P");
        parent.transform.position = new Vec3(10, 0, 0);
        parent.transform.localScale = new Vec3(2, 2, 2);
        parent.transform.localRotation = Quat.Euler(0, 0, 90);
        var child = SceneObject.Create("C");
        child.transform.position = new Vec3(1, 2, 3);

        child.transform.SetParent(parent.transform, worldPositionStays: true);
        Assert.True(child.transform.position.ApproximatelyEquals(new Vec3(1, 2, 3)), child.transform.position.ToString());
        // A world scale of 1 under a parent scaled by 2 means the child's local scale became 0.5.
        Assert.True(child.transform.lossyScale.ApproximatelyEquals(Vec3.one));

        var other = SceneObject.Create("D");
        other.transform.localPosition = new Vec3(1, 0, 0);
        other.transform.SetParent(parent.transform, worldPositionStays: false);
        // The local offset (1, 0, 0) is scaled to (2, 0, 0), turned by the 90 degree roll to (0,
        // 2, 0), then moved by the parent to (10, 2, 0).
        Assert.True(other.transform.position.ApproximatelyEquals(new Vec3(10, 2, 0)), other.transform.position.ToString());
        Assert.Same(parent.transform.Find("D"), other.transform);
        // The new parent is already a child of this transform, so the call would close a loop and
        // must be refused.
        Assert.Throws<InvalidOperationException>(() => parent.transform.SetParent(other.transform));
    }
}
