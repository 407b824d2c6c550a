/*
 * Exercises the part of VUtil that works on scene objects: searches by name and type, destroying,
 * parenting, layers, ray casts from the screen, cached look-ups and one log line. Each test gets
 * its own headless host, which runs frames and collects log lines, and Dispose releases it
 * afterwards. Layer names live in static state, so they are reset before and after each test.
 * Searches, destroying and layers work on the small hierarchy from Tree, while the ray tests place
 * a camera with MainCamera and targets with Box. Deferred effects show up once the test has run a
 * frame on the host.
 */
using Vesk.Platform;

namespace Vesk.Tests.Util;

public sealed class VUtilSceneObjectsTests : IDisposable
{
    /// <summary>
    /// The ray tests aim at (400, 300), the middle of 800 by 600, so a change of size here moves
    /// their rays off the camera's axis.
    /// </summary>
    private readonly HeadlessHost _host = new(width: 800, height: 600);

    /// <summary>
    /// The test framework builds a new instance for each test, so this clears names that an earlier
    /// test may have registered. The host field is initialised before this body runs.
    /// </summary>
    public VUtilSceneObjectsTests() => VLayerNames.ResetForTests();

    public void Dispose()
    {
        VLayerNames.ResetForTests();
        _host.Dispose();
    }

    /// <summary>
    /// An empty component private to these tests, so a search by type can find just the instances
    /// that a test added itself.
    /// </summary>
    private sealed class Marker : Behaviour { }

    /// <summary>
    /// Two objects share the name "target" at different depths. The dictionary keeps them apart as
    /// "deep" and "shallow", since a look-up by name could not tell a test which one it got.
    /// </summary>
    private static SceneObject Tree(out Dictionary<string, SceneObject> named)
    {
        // root ─ a ─ a1 ─ target(deep)
        //      │   └ x
        //      └ target(shallow)
        named = [];
        SceneObject root = SceneObject.Create("root");
        SceneObject a = SceneObject.Create("a", root.transform);
        SceneObject a1 = SceneObject.Create("a1", a.transform);
        named["deep"] = SceneObject.Create("target", a1.transform);
        named["x"] = SceneObject.Create("x", a.transform);
        // Created after "a", which makes it root's second child. The order matters: with this
        // child first, a depth-first search would reach the shallow target before the deep one.
        named["shallow"] = SceneObject.Create("target", root.transform);
        named["a"] = a;
        return root;
    }

    /// <summary>
    /// The walk goes root's first child a, then a1, then the target below it, and only then root's
    /// second child. Collecting follows the same order, so the deep match leads there too.
    /// </summary>
    [Fact]
    public void FindTransform_answers_the_first_match_in_depth_first_child_order_not_the_shallowest()
    {
        SceneObject root = Tree(out var named);
        Assert.Same(named["deep"].transform, VUtil.FindTransform(root.transform, "target"));
        Assert.Equal([named["deep"].transform, named["shallow"].transform], VUtil.CollectTransforms(root.transform, "target"));
        Assert.Null(VUtil.FindTransform(root.transform, "root"));   // only descendants are searched
        Assert.Null(VUtil.FindTransform(root.transform, "none"));
    }

    [Fact]
    public void GetTextValue_is_the_text_of_the_selected_dropdown_option()
    {
        // The RectTransform goes on first, and sceneObject leads back from it to the object so
        // that the Dropdown lands on the same one.
        Dropdown dropdown = SceneObject.Create("Choice").AddComponent<RectTransform>().sceneObject.AddComponent<Dropdown>();
        // Without options there is no selected entry, and the answer is an empty text instead of
        // an exception.
        Assert.Equal("", dropdown.GetTextValue());
        dropdown.AddOptions(["유물", "인물", "건축물"]);
        // The index counts from zero, so 2 selects the third option.
        dropdown.value = 2;
        Assert.Equal("건축물", dropdown.GetTextValue());
    }

    [Fact]
    public void Component_searches_by_name_and_type()
    {
        SceneObject root = Tree(out var named);
        Marker m = named["shallow"].AddComponent<Marker>();
        // Switching off "a" puts its child x in an inactive branch. The search by type must still
        // count the Marker there, which is why two are expected below.
        named["a"].SetActive(false);
        Marker hidden = named["x"].AddComponent<Marker>();
        Assert.Same(m, VUtil.FindTransformComponent<Marker>(root.transform, "target"));
        // The Marker on x has the right type but the wrong name, so one result remains.
        Assert.Equal([m], VUtil.CollectTransformComponent<Marker>(root.transform, "target"));
        Assert.Equal(2, VUtil.GetComponentForType<Marker>(root.transform).Length);
        Assert.Contains(hidden, VUtil.GetComponentForType<Marker>(root.transform));
    }

    [Fact]
    public void DestroyAllChildren_leaves_no_children_at_once_and_tears_them_down_at_the_end_of_the_frame()
    {
        SceneObject root = Tree(out var named);
        VUtil.DestroyAllChildren(root.transform);
        Assert.Equal(0, root.transform.childCount);
        // The children were detached at once, but their teardown waits for the end of the frame,
        // so a frame has to run before isDestroyed can be true.
        _host.RunFrames(1);
        Assert.True(named["a"].isDestroyed);
        Assert.True(named["shallow"].isDestroyed);

        SceneObject lone = SceneObject.Create("lone");
        VUtil.DestroyAllChildren(lone.transform, destroyImmediate: true);   // no children: nothing happens
        Assert.False(lone.isDestroyed);

        SceneObject other = Tree(out var now);
        // No frame runs after this call, so the teardown must be complete on return, down to an
        // object three levels below the root.
        VUtil.DestroyAllChildren(other.transform, destroyImmediate: true);
        Assert.True(now["deep"].isDestroyed);
    }

    [Fact]
    public void Created_objects_are_parented_and_reset()
    {
        SceneObject parent = SceneObject.Create("parent");
        // With the parent away from the origin, a local position of zero differs from a world
        // position of zero, so the check proves the reset is relative to the parent.
        parent.transform.position = new Vec3(5, 0, 0);
        SceneObject child = VUtil.CreateSceneObject("child", parent.transform, resetTM: true);
        Assert.Same(parent.transform, child.transform.parent);
        Assert.Equal(Vec3.zero, child.transform.localPosition);

        SceneObject moved = SceneObject.Create("moved");
        // Position and scale start away from their defaults, so the reset has something visible to
        // undo.
        moved.transform.localPosition = new Vec3(1, 2, 3);
        moved.transform.localScale = new Vec3(2, 2, 2);
        VUtil.SetParent(parent, moved, resetTM: true);
        Assert.Equal((Vec3.zero, Vec3.one), (moved.transform.localPosition, moved.transform.localScale));

        moved.transform.localScale = new Vec3(3, 3, 3);
        VUtil.ResetTransform(moved.transform, scale: false);
        Assert.Equal(new Vec3(3, 3, 3), moved.transform.localScale);
    }

    [Fact]
    public void Layers_move_with_the_whole_subtree_and_unknown_names_change_nothing()
    {
        SceneObject root = Tree(out var named);
        VUtil.MoveToLayer(root.transform, 8);
        Assert.Equal(8, named["deep"].layer);
        // The name "UI" resolves to layer 5, and the call reaches the deepest object as the
        // numeric form does.
        Assert.True(VUtil.SetLayer(root, "UI"));
        Assert.Equal(5, named["deep"].layer);
        Assert.False(VUtil.MoveToLayer(root.transform, "NoSuchLayer"));
        Assert.Equal(5, root.layer);
        // 1 << 5 has bit 5 alone set, so layer 5 is inside the mask and layer 4 is not. For layer
        // 35 the bit is 35 & 31 = 3, which matches 1 << 3.
        Assert.True(VUtil.InLayerMask(1 << 5, 5));
        Assert.True((1 << 3).Contains(35));   // the layer's bit is layer & 31
        Assert.False(VUtil.InLayerMask(1 << 5, 4));
    }

    /// <summary>
    /// From z = -10 the unrotated camera looks along positive z, towards the boxes at z = 0 and z =
    /// 5. Setting isMain lets the overloads without a camera argument find it.
    /// </summary>
    private static Camera MainCamera()
    {
        SceneObject camObj = SceneObject.Create("camera");
        camObj.transform.position = new Vec3(0, 0, -10);
        Camera cam = camObj.AddComponent<Camera>();
        cam.isMain = true;
        return cam;
    }

    private static BoxCollider Box(string name, Vec3 at, int layer = 0)
    {
        SceneObject o = SceneObject.Create(name);
        o.transform.position = at;
        o.layer = layer;
        return o.AddComponent<BoxCollider>();
    }

    [Fact]
    public void Screen_ray_casts_test_all_layers_for_an_empty_name_one_layer_by_name_and_nothing_for_an_unknown_name()
    {
        Camera cam = MainCamera();
        // Layer 9 needs this name before "Stage" can be turned into a mask.
        VLayerNames.SetName(9, "Stage");
        // Both boxes are centred on the ray, 10 and 15 units from the camera, so a single cast
        // over all layers stops at this one.
        BoxCollider near = Box("near", new Vec3(0, 0, 0), layer: 0);
        BoxCollider far = Box("far", new Vec3(0, 0, 5), layer: 9);
        var centre = new Vec3(400, 300, 0);

        Assert.True(VUtil.RaycastScreen(cam, centre, out RaycastHit hit, ""));
        Assert.Same(near, hit.collider);
        Assert.Equal(2, VUtil.RaycastAllScreen(cam, centre, "").Length);
        Assert.Same(far, Assert.Single(VUtil.RaycastAllScreen(cam, centre, "Stage")).collider);
        Assert.Empty(VUtil.RaycastAllScreen(cam, centre, "Unknown"));
        Assert.False(VUtil.RaycastScreen(centre, out _, "Unknown"));
        // The mask leaves out layer 0, so the ray passes the nearer box and reports the one behind
        // it.
        Assert.True(VUtil.RaycastScreen(centre, out RaycastHit masked, 1 << 9));
        Assert.Same(far, masked.collider);
        Assert.Equal(2, VUtil.RaycastScreenAll(centre, Physics.AllLayers).Length);
        Assert.False(VUtil.RaycastScreen(new Vec3(5, 5, 0), out _, ""));   // a corner misses both boxes
    }

    [Fact]
    public void Screen_ray_casts_without_a_main_camera_hit_nothing()
    {
        // The box stands where a camera would normally hit it, so the empty results come from the
        // missing camera. The mask -1 has all bits set and filters nothing out.
        Box("box", Vec3.zero);
        Assert.False(VUtil.RaycastScreen(new Vec3(400, 300, 0), out _, ""));
        Assert.Empty(VUtil.RaycastScreenAll(new Vec3(400, 300, 0), -1));
    }

    [Fact]
    public void The_ground_ray_meets_the_plane_y_0_or_answers_false_and_zero()
    {
        Camera cam = MainCamera();
        // The camera is at height 0 and its central ray runs parallel to the ground, so there is
        // no single meeting point and the out value is zero.
        Assert.False(VUtil.RaycastGround(cam, new Vec3(400, 300, 0), out Vec3 parallel));   // looking along z
        Assert.Equal(Vec3.zero, parallel);

        cam.transform.position = new Vec3(2, 10, 3);
        cam.transform.rotation = Quat.Euler(90, 0, 0);
        // Which sign of pitch looks down depends on the rotation convention, so the test checks
        // forward and turns the other way if the camera faces up.
        if (cam.transform.forward.y > 0) cam.transform.rotation = Quat.Euler(-90, 0, 0);
        Assert.True(VUtil.RaycastGround(cam, new Vec3(400, 300, 0), out Vec3 ground));
        // Straight down from (2, 10, 3) the ray meets the ground at (2, 0, 3). Three decimals
        // leave room for rounding in the rotation.
        Assert.Equal(0f, ground.y, 3);
        Assert.Equal(2f, ground.x, 3);
        Assert.Equal(3f, ground.z, 3);

        cam.transform.position = new Vec3(0, -5, 0);   // below the ground, looking down: never meets it
        Assert.False(VUtil.RaycastGround(cam, new Vec3(400, 300, 0), out _));
    }

    [Fact]
    public void Cached_look_ups_fill_on_a_hit_search_again_after_a_miss_and_drop_destroyed_components()
    {
        SceneObject parent = SceneObject.Create("parent");
        SceneObject child = SceneObject.Create("child", parent.transform);

        Assert.Null(child.GetCachedComponent<Marker>());
        Marker late = child.AddComponent<Marker>();
        Assert.Same(late, child.GetCachedComponent<Marker>());        // a miss was not stored

        Assert.Null(child.GetCachedInactiveComponentInParent<Camera>());
        parent.AddComponent<Camera>();
        Assert.Null(child.GetCachedInactiveComponentInParent<Camera>()); // a miss is stored for this form

        Marker up = parent.AddComponent<Marker>();
        // The search starts on the object itself and goes upwards, so the child's own Marker comes
        // before the parent's.
        Assert.Equal([late, up], child.GetCachedParentComponents<Marker>());
        Assert.Single(child.GetCachedComponents<Marker>());

        // The calls above have already cached this Marker, so the look-ups below must notice that
        // a stored entry is dead instead of returning it.
        SceneObject.DestroyImmediate(late);
        Assert.True(late.IsDestroyed());
        Assert.Null(child.GetCachedComponent<Marker>());
        Assert.Equal([up], child.GetCachedParentComponents<Marker>());
        // With the child's own Marker gone, the nearest one upwards is the parent's.
        Assert.Same(up, child.GetCachedParentComponent<Marker>());
    }

    [Fact]
    public void GetOrAddComponent_finds_on_the_object_or_below_before_adding()
    {
        SceneObject parent = SceneObject.Create("parent");
        SceneObject child = SceneObject.Create("child", parent.transform);
        Marker below = child.AddComponent<Marker>();
        // With the flag set, the child's Marker satisfies the request and the parent gets none of
        // its own.
        Assert.Same(below, parent.GetOrAddComponent<Marker>(hierachy: true));
        // Without the flag, the child's Marker does not count, so a new one is added to the
        // parent. The repeated call below finds that one and adds nothing.
        Marker added = parent.GetOrAddComponent<Marker>();
        Assert.NotSame(below, added);
        Assert.Same(added, parent.GetOrAddComponent<Marker>());
    }

    [Fact]
    public void Diagnostics_lines_carry_the_position_with_one_decimal()
    {
        // Rounding gives 1.24 as 1.2, -2 as -2.0 and 3.06 as 3.1. The space before the bracket
        // comes from the label itself.
        VUtil.Log("picked at ", new Vec3(1.24f, -2f, 3.06f));
        Assert.True(_host.LogLines.Contains("picked at (1.2, -2.0, 3.1)"));
    }
}
