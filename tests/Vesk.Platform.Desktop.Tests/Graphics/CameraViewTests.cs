/*
 * Compares CameraView, which maps world points to back-buffer pixels, with the engine's own camera
 * as the reference. The engine counts screen y from the bottom and the back buffer from the top,
 * so expected heights are subtracted from the screen height.
 */
using Vesk.Platform.Desktop;

namespace Vesk.Platform.Desktop.Tests;

public class CameraViewTests
{
    public static TheoryData<float, float, float, float, float, float, float, int, int> Cameras => new()
    {
        // position x, y, rotation z (degrees), orthographic size, viewport x, y, width (height = width), screen w, h
        { 0, 0, 0, 3.6f, 0, 0, 1, 1280, 720 },
        { 5, -2, 0, 1.5f, 0, 0, 1, 800, 600 },
        { 0, 0, 30, 5f, 0, 0, 1, 1920, 1080 },
        { 100, 0, 0, 0.9f, 0.75f, 0.75f, 0.25f, 1280, 720 },
        { -3, 4, -90, 2f, 0.5f, 0, 0.5f, 1024, 768 },
    };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void Projects_world_points_where_the_engine_camera_says_with_y_flipped(
        float px, float py, float rotZ, float size, float rx, float ry, float rw, int sw, int sh)
    {
        // The engine is the process-wide current instance, so it is installed before the scene
        // object and camera are made.
        var engine = new Engine(new EngineOptions { ScreenWidth = sw, ScreenHeight = sh });
        engine.Install();
        var obj = new SceneObject("Camera");
        obj.transform.position = new Vec3(px, py, -10);
        obj.transform.rotation = Quat.Euler(0, 0, rotZ);
        Camera cam = obj.AddComponent<Camera>();
        cam.orthographicSize = size;
        cam.rect = new Rect(rx, ry, rw, rw);

        CameraView view = CameraView.For(cam, sw, sh);
        // For the fourth camera this is 320 by 180 at (960, 540), so the viewport's Y is 720 - 540
        // - 180 = 0.
        Rect p = cam.pixelRect;
        Assert.Equal((int)MathF.Round(p.x), view.Viewport.X);
        Assert.Equal((int)MathF.Round(sh - p.y - p.height), view.Viewport.Y); // the back buffer counts rows from the top
        Assert.Equal((int)MathF.Round(p.width), view.Viewport.Width);

        // The first point lies on the camera's axis and would hide a wrong scale or rotation; the
        // other two are off it on opposite sides and at other depths.
        foreach (var world in new[] { new Vec3(px, py, 0), new Vec3(px + 1.25f, py - 0.5f, 3), new Vec3(px - 2, py + 2, -1) })
        {
            Vec3 s = cam.WorldToScreenPoint(world);
            var got = view.ToPixels(world);
            Assert.Equal(s.x, got.X, 0.01f);
            Assert.Equal(sh - s.y, got.Y, 0.01f);
            Assert.Equal(s.z, view.Depth(world), 0.001f);
        }
    }
}
