/*
 * Exercises VObject through SampleObject, a small subclass that Make puts on a fresh SceneObject.
 * The tests cover ids, event registrations that are undone when the object is disabled or
 * destroyed, movement and turning, calls by method name, and delayed calls. Handlers write to
 * _calls, so a test raises the event through VEventHandler afterwards and reads from the list who
 * was still registered. Only the interpolated turn and the delayed call run frames on Host; the
 * rest act and assert at once.
 */
using Vesk.Platform;

namespace Vesk.Tests.runtime;

/// <summary>
/// Target for the calls by name: two of its methods are private, so the lookup has to reach
/// non-public members, and one throws to show how a failure comes back.
/// </summary>
public class SampleObject : VObject
{
    private int Twice(int n) => n * 2;
    public string Greet(string who) => "hi " + who;
    private void Fail() => throw new InvalidOperationException("inner failure");
}

public sealed class VObjectTests : RuntimeFixture
{
    private readonly List<string> _calls = [];

    private static SampleObject Make(string name = "Obj") => new SceneObject(name).AddComponent<SampleObject>();

    [Fact]
    public void Ids_are_drawn_from_a_counter_whose_first_value_is_1001()
    {
        // The counter is shared between tests, so without the reset the first id would depend on
        // what ran before.
        VUtil.ResetUniqueIdsForTests();
        SampleObject first = Make(), second = Make();
        Assert.Equal(1001, first.Guid);
        Assert.Equal(1002, second.Guid);
        Assert.Equal(first.Guid, first.EntityGuid);
        // The two objects took 1001 and 1002 from this same counter, and reading EntityGuid used
        // up no further id.
        Assert.Equal(1003, VUtil.CreateUniqueId());
        Assert.Equal(1001, VUtil.CreateUniqueId32()); // its own counter
    }

    /// <summary>
    /// Disable mode removes the handler when the component is disabled. Destroy mode lets it live
    /// through a disable and removes it with the object. None removes it in neither case, so such a
    /// handler is still called after its object is gone, and whoever registered it has to remove
    /// it.
    /// </summary>
    [Theory]
    //          mode                             global  disable  destroy  left after
    [InlineData(eEntityEventAutoRemove.Disable, true, true, false, false)]
    [InlineData(eEntityEventAutoRemove.Disable, false, true, false, false)]
    [InlineData(eEntityEventAutoRemove.Destroy, true, true, false, true)]
    [InlineData(eEntityEventAutoRemove.Destroy, false, false, true, false)]
    [InlineData(eEntityEventAutoRemove.Destroy, true, false, true, false)]
    [InlineData(eEntityEventAutoRemove.None, true, true, true, true)]
    [InlineData(eEntityEventAutoRemove.None, false, true, false, true)]
    public void Registrations_undo_themselves_by_mode(eEntityEventAutoRemove mode, bool global, bool disable, bool destroy, bool stillCalled)
    {
        SampleObject o = Make();
        // Taken before the destroy, because the entity event is raised by this key afterwards.
        SceneObject key = o.sceneObject;
        if (global) o.RegisterGlobalEvent("Ev", () => _calls.Add("o"), mode);
        else o.RegisterEntityEvent("Ev", () => _calls.Add("o"), mode);

        if (disable) o.enabled = false;
        if (destroy) SceneObject.DestroyImmediate(key);

        if (global) VEventHandler.ExecuteEvent("Ev");
        else VEventHandler.ExecuteEvent(key, "Ev");
        Assert.Equal(stillCalled, _calls.Count == 1);
    }

    [Fact]
    public void Registrations_made_while_disabled_go_with_the_object_when_it_is_destroyed()
    {
        SampleObject o = Make();
        SceneObject key = o.sceneObject;
        // Disabling comes first, so it cannot undo the two registrations that follow; the destroy
        // has to do it.
        o.enabled = false;
        o.RegisterGlobalEvent("Ev", () => _calls.Add("global"));
        o.RegisterEntityEvent("Ev", () => _calls.Add("entity"));

        SceneObject.DestroyImmediate(key);
        VEventHandler.ExecuteEvent("Ev");
        VEventHandler.ExecuteEvent(key, "Ev");

        Assert.Empty(_calls);
    }

    [Fact]
    public void Disabling_one_registrant_leaves_other_registrants_of_the_same_name()
    {
        SampleObject a = Make("A"), b = Make("B");
        a.RegisterGlobalEvent("Ev", () => _calls.Add("a"));
        b.RegisterGlobalEvent("Ev", () => _calls.Add("b"));
        // A second component on the same SceneObject shares the entity key. Disabling a must
        // therefore remove a's own handler and not everything stored under that key and name.
        var sibling = a.sceneObject.AddComponent<SampleObject>();
        a.RegisterEntityEvent("Local", () => _calls.Add("a-local"));
        sibling.RegisterEntityEvent("Local", () => _calls.Add("sibling-local"));

        a.enabled = false;
        VEventHandler.ExecuteEvent("Ev");
        VEventHandler.ExecuteEvent(a.sceneObject, "Local");

        Assert.Equal(["b", "sibling-local"], _calls);
    }

    [Fact]
    public void A_refused_registration_leaves_nothing_to_undo_and_disabling_still_removes_the_rest()
    {
        SampleObject o = Make();
        // This handler without parameters fixes the signature of the name, which is why the one
        // taking an int is refused below.
        VEventHandler.RegisterEvent("Ev", () => _calls.Add("other"));
        Assert.Throws<ArgumentException>(() => o.RegisterGlobalEvent("Ev", (int n) => _calls.Add($"o{n}")));
        // Registered after the refusal: if the refused handler had left a record that upset the
        // clean-up, this one could survive the disable.
        o.RegisterGlobalEvent("Later", () => _calls.Add("later"));

        o.enabled = false;
        VEventHandler.ExecuteEvent("Ev");
        VEventHandler.ExecuteEvent("Later");

        Assert.Equal(["other"], _calls);
        Assert.False(Host.LogLines.Contains("threw", LogLevel.Error));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_name_taken_over_with_another_signature_does_not_stop_the_clean_up(bool global)
    {
        SampleObject o = Make();
        SceneObject key = o.sceneObject;
        if (global) o.RegisterGlobalEvent("Ev", () => _calls.Add("o"));
        else o.RegisterEntityEvent("Ev", () => _calls.Add("o"));
        o.RegisterGlobalEvent("Later", () => _calls.Add("later"));
        // Someone drops the whole name and registers it again with handlers of another signature.
        if (global) { VEventHandler.UnregisterEvent("Ev"); VEventHandler.RegisterEvent("Ev", (int n) => _calls.Add($"new{n}")); }
        else { VEventHandler.UnregisterEvent(key, "Ev"); VEventHandler.RegisterEvent(key, "Ev", (int n) => _calls.Add($"new{n}")); }

        // The handler o registered for "Ev" is already gone and the name now takes an int. The
        // clean-up must get past that mismatch, leave the new handler alone and still remove
        // "Later".
        o.enabled = false;
        if (global) VEventHandler.ExecuteEvent("Ev", 1);
        else VEventHandler.ExecuteEvent(key, "Ev", 1);
        VEventHandler.ExecuteEvent("Later");

        Assert.Equal(["new1"], _calls);
    }

    [Fact]
    public void Enabling_again_does_not_restore_removed_registrations()
    {
        SampleObject o = Make();
        o.RegisterGlobalEvent("Ev", (int n) => _calls.Add($"n{n}"));
        o.enabled = false;
        // Removal is final: code that wants the event after being enabled again has to register
        // again.
        o.enabled = true;
        VEventHandler.ExecuteEvent("Ev", 1);
        Assert.Empty(_calls);
    }

    /// <summary>
    /// The object starts at the origin. In the last case a step of 0.01 would leave it 0.04 short,
    /// yet it is put on the target, so a result of true comes with the target's position and not
    /// one near it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5f, 10f, true, 0f, 0f, 5f)]   // step longer than the way: lands exactly on the target
    [InlineData(0f, 0f, 5f, 1f, false, 0f, 0f, 1f)]   // ordinary step
    [InlineData(0f, 0f, 0f, 1f, true, 0f, 0f, 0f)]    // already there
    [InlineData(0f, 0f, 0.05f, 0.01f, true, 0f, 0f, 0.05f)] // within the arrival distance
    public void MoveTowards_steps_or_arrives(float tx, float ty, float tz, float movement, bool arrived, float ex, float ey, float ez)
    {
        SampleObject o = Make();
        Assert.Equal(arrived, o.MoveTowards(new Vec3(tx, ty, tz), movement));
        Assert.True(o.LocalPosition.ApproximatelyEquals(new Vec3(ex, ey, ez)), o.LocalPosition.ToString());
    }

    [Fact]
    public void MoveTowards_with_look_at_faces_the_way()
    {
        SampleObject o = Make();
        // A step of 1 on a way of 10 leaves a direction to face after the move.
        o.MoveTowards(new Vec3(10, 0, 0), 1, lookAt: true);
        Assert.True(o.ForwardDirection.ApproximatelyEquals(Vec3.right));
    }

    /// <summary>
    /// In the first two cases the destination is 1 away along x: 2 goes past it and 0.5 does not.
    /// The 5 and 9 are heights and do not count. The last case arrives without any movement, since
    /// 0.05 along z is already within reach.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 5f, 0f, 2f, 0f, 0f, true)]   // passes the destination in XZ though far below it
    [InlineData(0f, 0f, 0f, 1f, 5f, 0f, 0.5f, 0f, 0f, false)] // short of it
    [InlineData(0f, 0f, 0f, 0f, 9f, 0.05f, 0f, 0f, 0f, true)] // within reach in XZ, height ignored
    public void IsArriveDestinationXZ_measures_in_the_ground_plane(float cx, float cy, float cz, float dx, float dy, float dz, float nx, float ny, float nz, bool expected)
    {
        Assert.Equal(expected, VObject.IsArriveDestinationXZ(new Vec3(cx, cy, cz), new Vec3(dx, dy, dz), new Vec3(nx, ny, nz)));
    }

    /// <summary>
    /// The start is the origin and the destination lies 2 along z, well outside the 0.1. Landing
    /// exactly gives false although no distance is left, so a caller cannot take false to mean that
    /// the destination is still ahead.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 2f, 0f, 0f, 3f, true)]   // passes
    [InlineData(0f, 0f, 2f, 0f, 0f, 1f, false)]  // short
    [InlineData(0f, 0f, 2f, 0f, 0f, 2f, false)]  // lands exactly: no direction left, not a pass
    public void IsArriveDestination_detects_a_step_past_the_destination(float dx, float dy, float dz, float nx, float ny, float nz, bool expected)
    {
        Assert.Equal(expected, VObject.IsArriveDestination(Vec3.zero, new Vec3(dx, dy, dz), new Vec3(nx, ny, nz), 0.1f));
    }

    [Fact]
    public void RotateTowards_ignores_a_point_within_0_1_in_the_ground_plane_and_turns_otherwise()
    {
        SampleObject o = Make();
        // The point is 10 up but only about 0.07 away in x and z, which is under 0.1, so the
        // rotation stays untouched.
        o.RotateTowards(new Vec3(0.05f, 10f, 0.05f), 1f);
        Assert.Equal(Quat.identity, o.LocalRotation);
        // The height of 3 adds no pitch: forward ends up level, exactly to the right.
        o.RotateTowards(new Vec3(5, 3, 0), 1f);
        Assert.True(o.ForwardDirection.ApproximatelyEquals(Vec3.right));
        // Back to facing forward, so that a factor of 0.5 on a turn of 90 degrees gives 45.
        o.LocalRotation = Quat.identity;
        o.RotateTowards(new Vec3(5, 0, 0), 0.5f);
        Assert.Equal(45f, o.LocalRotationY, 2);
    }

    [Fact]
    public void Yaw_of_minus_90_reads_270_and_setting_yaw_clears_pitch_and_roll()
    {
        SampleObject o = Make();
        // A turn of -90 is read back as 270, so code that compares yaw cannot count on negative
        // angles.
        o.LocalRotation = Quat.AngleAxis(-90, Vec3.up);
        Assert.Equal(270f, o.LocalRotationY, 3);
        o.LocalRotation = Quat.Euler(20, 0, 30);
        o.LocalRotationY = 45;
        Assert.True(o.LocalRotation.ApproximatelyEquals(Quat.Euler(0, 45, 0)));
    }

    [Fact]
    public void Angle_from_forward_is_positive_to_the_right()
    {
        SampleObject o = Make();
        // Turned first, so the angles have to be measured from the object's own forward. Its right
        // then points to 120 degrees in the world and must still read 90.
        o.RotationY = 30;
        Assert.Equal(90f, o.GetAngleFromForward(o.RightDirection), 2);
        Assert.Equal(-90f, o.GetAngleFromForward(-o.RightDirection), 2);
        Assert.Equal(0f, o.GetAngleFromForward(o.ForwardDirection), 2);
    }

    [Fact]
    public void LookAt_faces_a_point_and_interpolated_turns_by_frame_time()
    {
        SampleObject o = Make(), target = Make("T");
        target.Position = new Vec3(0, 0, -5);
        o.LookAt(new Vec3(5, 0, 0));
        Assert.True(o.ForwardDirection.ApproximatelyEquals(Vec3.right));
        o.LookAt(target);
        Assert.True(o.ForwardDirection.ApproximatelyEquals(Vec3.back));
        o.ForwardDirection = Vec3.forward;
        // The share of the turn is frame time times speed, 0.1 * 5 = 0.5, so a frame has to run
        // first to set the frame time.
        Host.RunFrames(1); // delta time 0.1
        o.LookAt(new Vec3(5, 0, 0), interpolate: true, rotationSpeed: 5); // half way: 45 degrees
        Assert.Equal(45f, o.RotationY, 1);
    }

    [Fact]
    public void Local_forward_is_in_the_parents_space()
    {
        SampleObject parent = Make("P"), child = Make("C");
        child.SetParent(parent);
        // Turning the parent after attaching the child swings the child's world direction, while
        // its local forward stays the same.
        parent.RotationY = 90;
        Assert.True(child.LocalForwardDirection.ApproximatelyEquals(Vec3.forward));
        // Right in the space of a parent turned by 90 degrees is back in the world.
        child.LocalForwardDirection = Vec3.right;
        Assert.True(child.ForwardDirection.ApproximatelyEquals(Vec3.back));
    }

    [Fact]
    public void Methods_are_found_and_invoked_by_name()
    {
        SampleObject o = Make();
        Assert.True(o.HasMethod("Twice"));
        Assert.False(o.HasMethod("NoSuchMethod"));
        Assert.Equal(8, o.InvokeMethod("Twice", [4]));
        Assert.Equal("hi kim", o.InvokeMethod(99, "Greet", ["kim"]));
        // An unknown name gives null and no exception, which looks the same as a method that
        // returned null; HasMethod tells the two apart.
        Assert.Null(o.InvokeMethod("NoSuchMethod", []));
        // The method's own exception reaches the caller, not the TargetInvocationException that
        // reflection wraps around it by default. Assert.Throws accepts the exact type only.
        Assert.Equal("inner failure", Assert.Throws<InvalidOperationException>(() => o.InvokeMethod("Fail", null)).Message);
    }

    [Fact]
    public void DelayRun_calls_after_the_delay_unless_the_object_is_deactivated_first()
    {
        SampleObject kept = Make("Kept"), dropped = Make("Dropped");
        kept.DelayRun(0.3f, () => _calls.Add("kept"));
        dropped.DelayRun(0.3f, () => _calls.Add("dropped"));
        // Frames last 0.1 s: two make 0.2, short of 0.3, and the three that follow bring 0.5,
        // which leaves room for float sums.
        Host.RunFrames(2);
        Assert.Empty(_calls);
        dropped.sceneObject.SetActive(false);
        Host.RunFrames(3);
        Assert.Equal(["kept"], _calls);
    }

    [Fact]
    public void ResetTransform_and_log_tag()
    {
        SampleObject o = Make();
        o.LocalPosition = new Vec3(1, 2, 3);
        o.LocalRotation = Quat.Euler(10, 20, 30);
        o.transform.localScale = new Vec3(2, 2, 2);
        // Only position and rotation go back to their defaults; the argument keeps the scale of 2.
        o.ResetTransform(scale: false);
        Assert.Equal(Vec3.zero, o.LocalPosition);
        Assert.Equal(Quat.identity, o.LocalRotation);
        Assert.Equal(new Vec3(2, 2, 2), o.transform.localScale);
        // The tag comes from the concrete class, not from VObject.
        Assert.Equal("SampleObject", o.LogTag);
    }
}
