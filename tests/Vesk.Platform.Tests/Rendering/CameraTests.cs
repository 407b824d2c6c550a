using Vesk.Platform;

namespace Vesk.Platform.Tests.Rendering;

/// <summary>Screen and world conversions of a camera that covers part of the window and may be turned.</summary>
public class CameraTests : IDisposable
{
    private readonly HeadlessHost _host = new(width: 1920, height: 1080);
    private readonly Camera _camera;

    public CameraTests()
    {
        var o = SceneObject.Create("Camera");
        o.transform.position = new Vec3(2, 1, -10);
        _camera = o.AddComponent<Camera>();
        _camera.orthographicSize = 3;
        _camera.rect = new Rect(0.5f, 0.25f, 0.5f, 0.5f); // the right half, middle band: pixels x 960..1920, y 270..810
    }

    public void Dispose() => _host.Dispose();

    public static TheoryData<float, float, float, float, float> Points => new()
    {
        // camera roll (degrees), screen x, y -> world x, y. The viewport is 960 x 540 (aspect 16:9): 3 up, 5.333 across.
        { 0, 1440, 540, 2, 1 },                    // viewport centre -> the camera's position
        { 0, 1920, 810, 2 + 16f / 3, 4 },          // upper-right corner of the viewport
        { 0, 960, 270, 2 - 16f / 3, -2 },          // lower-left corner of the viewport
        { 0, 1200, 405, 2 - 8f / 3, -0.5f },        // a quarter in
        { 90, 1920, 540, 2, 1 + 16f / 3 },          // turned a quarter: the viewport's right points up the world
        { 90, 1440, 810, 2 - 3, 1 },                // and its top points to the world's left
        { 180, 1920, 810, 2 - 16f / 3, 1 - 3 },
    };

    [Theory, MemberData(nameof(Points))]
    public void Screen_points_map_through_the_viewport_and_the_roll(float roll, float sx, float sy, float wx, float wy)
    {
        _camera.transform.rotation = Quat.Euler(0, 0, roll);
        Vec3 world = _camera.ScreenToWorldPoint(new Vec3(sx, sy, 10));
        Assert.True(world.ApproximatelyEquals(new Vec3(wx, wy, 0), 1e-3f), world.ToString());
        Vec3 back = _camera.WorldToScreenPoint(new Vec3(wx, wy, 0));
        Assert.True(back.ApproximatelyEquals(new Vec3(sx, sy, 10), 1e-2f), back.ToString());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(30)]
    [InlineData(90)]
    public void A_tap_through_a_turned_partial_viewport_picks_the_box_drawn_there(float roll)
    {
        _camera.transform.rotation = Quat.Euler(0, 0, roll);
        var box = SceneObject.Create("Box");
        box.transform.position = new Vec3(4, 2, 0);
        box.transform.rotation = Quat.Euler(0, 0, roll);
        box.AddComponent<BoxCollider>().size = new Vec3(0.5f, 0.5f, 0.2f);

        Vec3 centre = _camera.WorldToScreenPoint(box.transform.position);
        Assert.True(_camera.ContainsScreenPoint(new Vec2(centre.x, centre.y)));
        float inside = 0.24f / _camera.unitsPerPixel, outside = 0.26f / _camera.unitsPerPixel; // pixels from the centre
        foreach ((float dx, float dy, bool hit) in new[] { (inside, 0f, true), (outside, 0f, false), (0f, -inside, true), (0f, -outside, false) })
        {
            Ray ray = _camera.ScreenPointToRay(new Vec3(centre.x + dx, centre.y + dy, 0));
            Assert.True(MathF.Abs(Vec3.Dot(ray.direction, _camera.transform.forward) - 1) < 1e-5f);
            int hits = Vesk.Platform.Physics.RaycastAll(ray, 100f).Length;
            Assert.True(hit == (hits == 1), $"roll {roll}, offset ({dx}, {dy}) px: {hits} hits");
        }
    }

    [Fact]
    public void The_main_camera_is_the_enabled_one_marked_main_with_the_lowest_depth()
    {
        Assert.Null(Camera.main);
        _camera.isMain = true;
        var second = SceneObject.Create("Second").AddComponent<Camera>();
        second.isMain = true;
        second.depth = -1;
        Assert.Same(second, Camera.main);
        second.enabled = false;
        Assert.Same(_camera, Camera.main);
        _camera.sceneObject.SetActive(false);
        Assert.Null(Camera.main);
    }
}
