/*
 * Checks the VUtil helpers that deal with rectangles, canvas coordinates, bounds and colliders.
 * The canvas tests rely on a headless window of 800 by 600, whose centre (400, 300) is the canvas
 * origin, so expected values follow by subtraction. The bounds tests build small models from
 * sprites of known size and compare world and local boxes. OverlayCanvas and SpriteAt supply these
 * two kinds of scene.
 */
using Vesk.Platform;

namespace Vesk.Tests.Util;

public sealed class VUtilLayoutTests : IDisposable
{
    private readonly HeadlessHost _host = new(width: 800, height: 600);

    public void Dispose() => _host.Dispose();

    private Canvas OverlayCanvas()
    {
        SceneObject obj = SceneObject.Create("canvas");
        Canvas canvas = obj.AddComponent<Canvas>();
        // Without this frame the canvas would not yet have its place over the window, and the
        // coordinates the callers compare would be off.
        _host.RunFrames(1);   // the canvas is placed over the window
        return canvas;
    }

    private static SpriteRenderer SpriteAt(string name, Transform? parent, Vec3 localPosition, int pixels = 100)
    {
        SceneObject o = SceneObject.Create(name, parent);
        o.transform.localPosition = localPosition;
        SpriteRenderer r = o.AddComponent<SpriteRenderer>();
        r.sprite = Sprite.FromTexture(new Texture(name, pixels, pixels));   // 1 x 1 world units at 100 pixels per unit
        return r;
    }

    [Fact]
    public void GetRectTransform_replaces_a_plain_transform_once_and_new_rectangles_stretch_over_their_parent()
    {
        SceneObject plain = SceneObject.Create("plain");
        RectTransform rt = VUtil.GetRectTransform(plain);
        Assert.Same(rt, plain.transform);
        // The second call must hand back the existing rectangle; another replacement would
        // invalidate references already held to it.
        Assert.Same(rt, VUtil.GetRectTransform(plain));

        rt.sizeDelta = new Vec2(300, 200);
        RectTransform child = VUtil.NewRectTransform("child", rt);
        Assert.Same(rt, child.parent);
        // Anchors at opposite corners with a zero sizeDelta give the parent's size exactly, hence
        // 300 by 200 below.
        Assert.Equal((Vec2.zero, Vec2.one, Vec2.zero), (child.anchorMin, child.anchorMax, child.sizeDelta));
        Assert.Equal(300, child.rect.width);
        Assert.Equal(200, child.rect.height);
    }

    [Fact]
    public void Screen_points_map_into_an_overlay_canvas_and_into_rectangles_only_inside_them()
    {
        Canvas canvas = OverlayCanvas();

        Assert.True(VUtil.ScreenToCanvasPosition(canvas, new Vec2(400, 300), out Vec2 centre));
        Assert.Equal(Vec2.zero, centre);
        Assert.True(VUtil.ScreenToCanvasPosition(canvas, new Vec2(0, 0), out Vec2 corner));
        Assert.Equal(new Vec2(-400, -300), corner);

        RectTransform panel = VUtil.NewRectTransform("panel", canvas.transform);
        // Both anchors at one point turn sizeDelta into the real size, so the panel is 100 by 50
        // around the window centre.
        panel.anchorMin = panel.anchorMax = new Vec2(0.5f, 0.5f);
        panel.sizeDelta = new Vec2(100, 50);
        Assert.True(VUtil.ScreenToRectTransform(panel, new Vec2(420, 310), out Vec2 inside));
        // Measured from the panel's centre: 420 - 400 = 20 and 310 - 300 = 10.
        Assert.Equal(new Vec2(20, 10), inside);
        // The point lies 300 to the right of the centre while the panel reaches only 50, so the
        // answer is false and the out value is zero.
        Assert.False(VUtil.ScreenToRectTransform(panel, new Vec2(700, 300), out Vec2 outside));
        Assert.Equal(Vec2.zero, outside);
    }

    [Fact]
    public void The_pointer_unit_position_runs_from_0_to_1_across_a_rectangle()
    {
        Canvas canvas = OverlayCanvas();
        RectTransform popup = VUtil.NewRectTransform("popup", canvas.transform);
        popup.anchorMin = popup.anchorMax = new Vec2(0.5f, 0.5f);
        popup.sizeDelta = new Vec2(200, 100);

        _host.PointerMove(300, 250);   // the popup's lower-left corner
        // The pointer move is queried only after a frame has run, so that the input has been taken
        // in.
        _host.RunFrames(1);
        Assert.Equal(Vec2.zero, VUtil.GetCanvasMouseUnitPos(canvas, popup));
        _host.PointerMove(450, 325);
        _host.RunFrames(1);
        // (450 - 300) / 200 and (325 - 250) / 100 both give 0.75, counted from the lower-left
        // corner.
        Assert.Equal(new Vec2(0.75f, 0.75f), VUtil.GetCanvasMouseUnitPos(canvas, popup));
    }

    [Fact]
    public void World_points_reach_the_canvas_through_the_main_camera()
    {
        Canvas canvas = OverlayCanvas();
        Assert.False(VUtil.WorldToCanvasPosition(canvas, Vec3.zero, out _));   // no main camera
        SceneObject camObj = SceneObject.Create("camera");
        camObj.transform.position = new Vec3(0, 0, -10);
        camObj.AddComponent<Camera>().isMain = true;
        // The camera stands on the z axis, in line with the world origin, so the origin lands in
        // the middle of the canvas.
        Assert.True(VUtil.WorldToCanvasPosition(canvas, Vec3.zero, out Vec2 atCentre));
        Assert.Equal(0f, atCentre.x, 3);
        Assert.Equal(0f, atCentre.y, 3);
    }

    [Fact]
    public void Bounds_enclose_every_sprite_and_a_collider_is_fitted_in_the_models_own_space()
    {
        SceneObject model = SceneObject.Create("model");
        SpriteAt("left", model.transform, new Vec3(-2, 0, 0));
        SpriteAt("right", model.transform, new Vec3(3, 1, 0));
        model.transform.position = new Vec3(10, 0, 0);
        model.transform.localScale = new Vec3(2, 2, 2);

        // In model space the sprites span x from -2.5 to 3.5 and y from -0.5 to 1.5. Scale 2 and
        // the move by 10 make that x from 5 to 17 and y from -1 to 3.
        VBounds world = VUtil.FindBoundingBox(model)!.Value;
        Assert.Equal(new Vec3(10 - 5, -1, 0), world.min);
        Assert.Equal(new Vec3(10 + 7, 3, 0), world.max);

        BoxCollider box = VUtil.AddColliderAroundChildren(model)!;
        // The collider is in unscaled model space: the middle of -2.5 and 3.5 is 0.5 and their
        // distance 6; in y the middle is 0.5 and the distance 2.
        Assert.Equal(new Vec3(0.5f, 0.5f, 0), box.center);
        Assert.Equal(new Vec3(6, 2, 0), box.size);
        Assert.Equal(new Vec3(10, 0, 0), model.transform.position);   // the transform is restored
        Assert.Equal(new Vec3(2, 2, 2), model.transform.localScale);
        Assert.Same(box, VUtil.AddColliderAroundChildren(model));      // reused, not added twice
        // With no sprite there is nothing to enclose, so the result is null and not an empty box.
        Assert.Null(VUtil.AddColliderAroundChildren(SceneObject.Create("empty")));
    }

    [Fact]
    public void Bounds_carried_through_a_transform_and_back_are_the_same()
    {
        SceneObject o = SceneObject.Create("o");
        o.transform.position = new Vec3(1, 2, 3);
        o.transform.localScale = new Vec3(2, 1, 1);
        var local = new VBounds(Vec3.zero, new Vec3(1, 1, 1));
        // The centre is moved to the object's position and only the x size doubles, following the
        // scale (2, 1, 1).
        VBounds world = VUtil.TransformBounds(o.transform, local);
        Assert.Equal(new Vec3(1, 2, 3), world.center);
        Assert.Equal(new Vec3(2, 1, 1), world.size);
        Assert.Equal(local, VUtil.InverseTransformBounds(o.transform, world));

        BoxCollider c = o.AddComponent<BoxCollider>();
        Vec3[] corners = VUtil.GetCorners(c, includePosition: true);
        Assert.Equal(8, corners.Length);
        // The corner at the upper end of each axis: 1 + 0.5 * 2 = 2, 2 + 0.5 and 3 + 0.5.
        Assert.Contains(new Vec3(2, 2.5f, 3.5f), corners);
        // Leaving out the position still applies the scale, which is why x is 1 and not 0.5.
        Assert.Contains(new Vec3(1, 0.5f, 0.5f), VUtil.GetCorners(c, includePosition: false));
    }
}
