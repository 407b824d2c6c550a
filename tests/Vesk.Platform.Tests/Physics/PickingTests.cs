/*
 * Checks picking through an orthographic camera: world points become pixels, pixels become rays,
 * and the rays are cast against box colliders. The constructor sets up a main camera at z = -10,
 * looking along +z at boxes near z = 0, and each test sets its own zoom, boxes and parents. PickAt
 * does the round trip and returns the name of the first hit, so it relies on hits being sorted by
 * distance. The last test checks the conversions by themselves.
 */
using Vesk.Platform;

namespace Vesk.Platform.Tests.Physics;

/// <summary>Taps through an orthographic camera hit what is drawn there, nearest first, at any zoom.</summary>
public class PickingTests : IDisposable
{
    /// <summary>
    /// The window size fixes the numbers used below: the centre is pixel (960, 540) and the aspect
    /// ratio is 16:9.
    /// </summary>
    private readonly HeadlessHost _host = new(width: 1920, height: 1080);
    private readonly Camera _camera;

    public PickingTests()
    {
        var cam = SceneObject.Create("Camera");
        cam.transform.position = new Vec3(0, 0, -10);
        _camera = cam.AddComponent<Camera>();
        _camera.isMain = true;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The position is set in world space after parenting, so a parent's transform does not shift
    /// it. The size holds full edge lengths: 2 reaches 1 to either side before scaling.
    /// </summary>
    private static BoxCollider Box(string name, Vec3 pos, Vec3 size, Transform? parent = null)
    {
        var o = SceneObject.Create(name, parent);
        o.transform.position = pos;
        var c = o.AddComponent<BoxCollider>();
        c.size = size;
        return c;
    }

    private string? PickAt(Vec3 world)
    {
        Vec3 screen = _camera.WorldToScreenPoint(world);
        RaycastHit[] hits = Vesk.Platform.Physics.RaycastAll(_camera.ScreenPointToRay(screen), 100f);
        return hits.Length == 0 ? null : hits[0].sceneObject.name;
    }

    [Theory]
    [InlineData(5.625f, 0f, 0f)]
    [InlineData(3f, 1.5f, -0.7f)]
    [InlineData(11.25f, -4f, 2f)]
    public void Edges_of_a_box_hit_just_inside_and_miss_just_outside_at_each_zoom(float zoom, float camX, float camY)
    {
        _camera.orthographicSize = zoom;
        _camera.transform.position = new Vec3(camX, camY, -10);
        Box("Dolmen", new Vec3(camX + 1, camY + 0.5f, 0), new Vec3(2, 1, 0.2f));
        // Tying the margin to the zoom keeps the test equally strict at each one: at 5.625, 11.25
        // units fill 1080 pixels, so two pixels are about 0.021 units.
        float eps = _camera.unitsPerPixel * 2; // two pixels at this zoom
        // The box is centred 1 to the right of the camera and is 2 wide, so its left edge lies at
        // camX; its top edge lies at camY + 1.
        Assert.Equal("Dolmen", PickAt(new Vec3(camX + 1 - 1 + eps, camY + 0.5f, 0)));
        Assert.Null(PickAt(new Vec3(camX + 1 - 1 - eps, camY + 0.5f, 0)));
        Assert.Equal("Dolmen", PickAt(new Vec3(camX + 1, camY + 1 - eps, 0)));
        Assert.Null(PickAt(new Vec3(camX + 1, camY + 1 + eps, 0)));
    }

    [Fact]
    public void Overlapping_boxes_come_back_nearest_first_with_distance_and_point()
    {
        // The farther box is created first, so returning hits in creation order would fail here.
        Box("Back", new Vec3(0, 0, 1f), new Vec3(4, 4, 0.2f));
        Box("Front", new Vec3(0, 0, -0.5f), new Vec3(1, 1, 0.2f));
        RaycastHit[] hits = Vesk.Platform.Physics.RaycastAll(_camera.ScreenPointToRay(new Vec3(960, 540, 0)));
        Assert.Equal(["Front", "Back"], hits.Select(h => h.sceneObject.name));
        Assert.True(hits[0].point.ApproximatelyEquals(new Vec3(0, 0, -0.6f)), hits[0].point.ToString());
        // The camera is 9.4 from the front face at z = -0.6. The expected 9.1 means that distance
        // is counted from a ray origin 0.3 ahead of the camera.
        Assert.Equal(10f - 0.3f - 0.6f, hits[0].distance, 3);
    }

    [Fact]
    public void Inactive_objects_disabled_colliders_masked_layers_and_far_boxes_are_not_hit()
    {
        // The first three boxes lie on the ray within its range of 20, so each is left out for its
        // own reason: inactive object, disabled collider or masked layer. The far one is enabled
        // but begins at z = 49.5.
        Box("Inactive", new Vec3(0, 0, 0), Vec3.one).sceneObject.SetActive(false);
        Box("Disabled", new Vec3(0, 0, 0.1f), Vec3.one).enabled = false;
        BoxCollider layered = Box("Layered", new Vec3(0, 0, 0.2f), Vec3.one);
        layered.sceneObject.layer = 5;
        Box("Far", new Vec3(0, 0, 50), Vec3.one);
        Ray ray = _camera.ScreenPointToRay(new Vec3(960, 540, 0));
        Assert.Empty(Vesk.Platform.Physics.RaycastAll(ray, 20f, ~(1 << 5)));
        // Without the mask the layered box is hit, which shows that the mask alone hid it in the
        // call before.
        Assert.Equal(["Layered"], Vesk.Platform.Physics.RaycastAll(ray, 20f).Select(h => h.sceneObject.name));
    }

    [Fact]
    public void Boxes_follow_scaled_and_rotated_parents()
    {
        var level = SceneObject.Create("Level");
        level.transform.localScale = new Vec3(2, 2, 1);
        level.transform.localRotation = Quat.Euler(0, 0, 90);
        BoxCollider wide = Box("Wide", Vec3.zero, new Vec3(2, 0.5f, 0.2f), level.transform);
        wide.transform.localPosition = new Vec3(1, 0, 0); // world (0, 2) after the parent's rotation and scale
        // Scaled by 2 and turned 90 degrees, the 2 by 0.5 box covers x from -0.5 to 0.5 and y from
        // 0 to 4, so 3.9 hits while 4.1 and x = 0.6 miss.
        Assert.Equal("Wide", PickAt(new Vec3(0, 2.0f, 0)));
        Assert.Equal("Wide", PickAt(new Vec3(0, 3.9f, 0)));
        Assert.Null(PickAt(new Vec3(0, 4.1f, 0)));
        Assert.Null(PickAt(new Vec3(0.6f, 2, 0)));
    }

    [Fact]
    public void Screen_and_world_conversions_are_inverse_and_the_origin_is_lower_left()
    {
        _camera.orthographicSize = 5;
        Assert.True(_camera.ScreenToWorldPoint(new Vec3(0, 0, 10)).ApproximatelyEquals(new Vec3(-5f * 1920 / 1080, -5, 0)));
        var p = new Vec3(1.25f, -2.5f, 3f);
        // Screen z carries the distance in front of the camera, here 13, and without it the way
        // back could not restore p.z = 3.
        Assert.True(_camera.ScreenToWorldPoint(_camera.WorldToScreenPoint(p)).ApproximatelyEquals(p, 1e-3f));
        _host.SetScreenSize(1280, 720);
        _host.RunFrames(1);
        Assert.Equal(new Vec3(640, 360, 10), _camera.WorldToScreenPoint(Vec3.zero));
    }
}
