/*
 * Checks where camera-space and world-space canvases end up on the screen, and that drawing and
 * hit-testing agree on it. The constructor builds a headless 1280x720 window and one main
 * orthographic camera; each test adds a canvas with an image, runs a frame, and then compares ray
 * casts, draw-list vertices or projected points with window pixels worked out by hand. The
 * expected numbers all rest on the camera sitting at (2, 1, -10) and showing 100 pixels a unit, so
 * a change to either moves them.
 */
namespace Vesk.Platform.Tests.UI;

public class CanvasModeTests : IDisposable
{
    private readonly HeadlessHost _host = new(width: 1280, height: 720);
    private readonly Camera _camera;

    /// <summary>
    /// The host's field initialiser runs before this body, so the camera is created inside a live
    /// host. xUnit builds a new instance for each test case, so a camera moved or zoomed by one
    /// test does not reach the next.
    /// </summary>
    public CanvasModeTests()
    {
        var camObj = SceneObject.Create("Camera");
        camObj.transform.position = new Vec3(2, 1, -10);
        _camera = camObj.AddComponent<Camera>();
        _camera.orthographicSize = 3.6f;     // 100 pixels a world unit in a 720-pixel window
        _camera.isMain = true;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_camera_canvas_covers_the_view_and_an_element_at_a_world_point_sits_over_it()
    {
        var canvasObj = SceneObject.Create("Hud");
        Canvas canvas = canvasObj.AddComponent<Canvas>();
        canvas.renderMode = CanvasRenderMode.Camera;
        canvas.worldCamera = _camera;
        canvas.planeDistance = 5;
        canvasObj.AddComponent<CanvasScaler>();   // 1920x1080 reference in a 1280x720 window
        var mark = SceneObject.Create("Mark", canvasObj.transform).AddComponent<Image>();
        mark.rectTransform.sizeDelta = new Vec2(60, 60);
        _host.RunFrames(1);

        // The canvas plane lies 5 in front of the camera's z of -10, hence -5, centred on the
        // camera's x and y. Its rect is in reference units, not window pixels.
        RectTransform root = (RectTransform)canvasObj.transform;
        Assert.Equal(new Vec2(1920, 1080), root.rect.size);
        Assert.True(root.position.ApproximatelyEquals(new Vec3(2, 1, -5), 1e-3f), root.position.ToString());

        // Put the mark over the world point (3.5, 0): 150 pixels right of and 100 below the window's centre.
        mark.transform.position = new Vec3(3.5f, 0, -5);
        Vec3 screen = _camera.WorldToScreenPoint(mark.transform.position);
        Assert.True(new Vec2(screen.x, screen.y).ApproximatelyEquals(new Vec2(790, 260), 0.01f), screen.ToString());
        // 60 reference pixels are 40 window pixels: the edges are hit, beyond them not.
        UIScene scene = UIScene.Current;
        Assert.Same(mark, scene.RaycastTop(new Vec2(790 + 19.5f, 260)));
        Assert.Null(scene.RaycastTop(new Vec2(790 + 21, 260)));

        // The draw list must agree with the ray cast: the mark's centre at 790 less half of its 40
        // window pixels gives a left edge at 770.
        var list = new UIDrawList();
        UIRenderer.Build(list);
        float xMin = list.Vertices.ToArray().Min(v => v.position.x);
        Assert.Equal(770f, xMin, 0.05f);
    }

    /// <summary>
    /// At 100 pixels a unit the 2 x 1 sign covers 200 x 100 pixels around (440, 260), so an offset
    /// of (99, 49) is just inside and 101 to the right is outside.
    /// </summary>
    [Fact]
    public void A_world_canvas_is_hit_through_the_main_camera()
    {
        var canvasObj = SceneObject.Create("Sign");
        Canvas canvas = canvasObj.AddComponent<Canvas>();
        canvas.renderMode = CanvasRenderMode.WorldSpace;
        var rt = (RectTransform)canvasObj.transform;
        rt.sizeDelta = new Vec2(200, 100);
        rt.position = new Vec3(0, 0, 0);
        rt.localScale = new Vec3(0.01f, 0.01f, 1);       // 2 x 1 world units
        var board = SceneObject.Create("Board", rt).AddComponent<Image>();
        board.rectTransform.Stretch();
        _host.RunFrames(1);
        // World (0, 0) is 200 pixels left of and 100 below the centre (the camera looks at (2, 1)).
        Assert.Same(board, UIScene.Current.RaycastTop(new Vec2(440 + 99, 260 + 49)));
        Assert.Null(UIScene.Current.RaycastTop(new Vec2(440 + 101, 260)));
        // The camera pans one unit right: the sign moves 100 pixels left on the screen.
        _camera.transform.position += new Vec3(1, 0, 0);
        _host.RunFrames(1);
        Assert.Null(UIScene.Current.RaycastTop(new Vec2(440 + 99, 260 + 49)));
        Assert.Same(board, UIScene.Current.RaycastTop(new Vec2(340 + 99, 260 + 49)));
    }

    /// <summary>
    /// The panel is pinned to the canvas's lower left corner and there is no scaler, so it covers
    /// window pixels 0 to 100 both ways. Doubling the orthographic size would halve and shift it if
    /// the canvas kept its old world size; the same hits before and after show that it grows with
    /// the view.
    /// </summary>
    [Fact]
    public void A_camera_canvas_follows_its_camera_when_it_zooms()
    {
        var canvasObj = SceneObject.Create("Hud");
        Canvas canvas = canvasObj.AddComponent<Canvas>();
        canvas.renderMode = CanvasRenderMode.Camera;
        var panel = SceneObject.Create("Panel", canvasObj.transform).AddComponent<Image>();
        panel.rectTransform.anchorMin = panel.rectTransform.anchorMax = Vec2.zero;
        panel.rectTransform.pivot = Vec2.zero;
        panel.rectTransform.sizeDelta = new Vec2(100, 100);
        _host.RunFrames(1);
        Assert.Same(panel, UIScene.Current.RaycastTop(new Vec2(99, 99)));
        _camera.orthographicSize = 7.2f;                    // zoomed out: the canvas still covers the window
        _host.RunFrames(1);
        Assert.Same(panel, UIScene.Current.RaycastTop(new Vec2(99, 99)));
        Assert.Null(UIScene.Current.RaycastTop(new Vec2(101, 50)));
    }

    /// <summary>
    /// Compares the matrix with the camera's own projection for the full window, for a viewport
    /// starting at pixel (640, 180) with half the window's size, and for a rolled camera. The
    /// points differ in depth too, so z is compared along with x and y.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f)]
    [InlineData(0.5f, 0.25f, 0.5f, 0.5f, 0f)]
    [InlineData(0f, 0f, 1f, 1f, 30f)]
    public void The_draw_lists_camera_map_matches_the_cameras_own_projection(float vx, float vy, float vw, float vh, float roll)
    {
        _camera.rect = new Rect(vx, vy, vw, vh);
        _camera.transform.rotation = Quat.Euler(0, 0, roll);
        Mat4 m = UIGeometry.WorldToScreenMatrix(_camera);
        foreach (Vec3 w in new[] { new Vec3(0, 0, 0), new Vec3(3.5f, -1, 2), new Vec3(-7, 4, -3) })
        {
            Vec3 expected = _camera.WorldToScreenPoint(w), got = m.MultiplyPoint(w);
            Assert.True(got.ApproximatelyEquals(expected, 1e-3f), $"{w}: expected {expected}, got {got}");
        }
    }
}
