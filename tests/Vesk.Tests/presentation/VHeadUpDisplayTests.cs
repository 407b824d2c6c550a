/*
 * Checks that head-up display marks follow a target on the screen, turn with the camera, fade,
 * hide on a timer and go away with their canvas. The constructor sets up one camera and one
 * target; MakeMark then builds a canvas, has the manager wrap it as a display canvas and completes
 * the making of a mark on it. A typical test moves the target or the camera, runs frames and
 * compares DrawnRect with TargetOnScreen. The frame has to come between the change and the check,
 * since marks are placed while a frame runs. Each frame lasts a quarter of a second, so timers can
 * be counted in whole frames.
 */
using Vesk.Platform;

namespace Vesk.Tests.presentation;

public sealed class VHeadUpDisplayTests : PresentationHost
{
    private readonly Camera _camera;
    private readonly SceneObject _target;

    /// <summary>
    /// The base constructor resets the static state before this body runs, so the default type set
    /// here holds for the test. Without it, requests that name no type would yield none.
    /// </summary>
    public VHeadUpDisplayTests() : base(fixedStep: 0.25f, width: 1280, height: 720)
    {
        VAssetManager.DefaultAssetType = eAssetType.BuiltinResources;
        var camObject = new SceneObject("Camera");
        _camera = camObject.AddComponent<Camera>();
        _camera.isMain = true;
        _camera.orthographicSize = 5;
        // With z at -10, a target at the origin lies in front of the camera at a depth of 10, and
        // one at z -20 lies behind it.
        camObject.transform.position = new Vec3(0, 0, -10);
        _target = new SceneObject("Target");
    }


    private static Canvas MakeCanvas(CanvasRenderMode mode, Camera? camera)
    {
        var obj = new SceneObject("Canvas " + mode);
        Canvas canvas = obj.AddComponent<Canvas>();
        canvas.renderMode = mode;
        canvas.worldCamera = camera;
        canvas.planeDistance = 5;
        return canvas;
    }

    /// <summary>
    /// Each call makes a canvas and a display canvas of its own, so two marks from two calls do not
    /// share one; a test that needs them together passes the first mark's HudCanvas on. The result
    /// is taken as not null, so the template must exist and carry a display.
    /// </summary>
    private VHeadUpDisplay MakeMark(eHudType type, string template = "Label_O", bool scaled = false)
    {
        Canvas canvas = MakeCanvas(type == eHudType.World3D ? CanvasRenderMode.Camera : CanvasRenderMode.ScreenOverlay, _camera);
        // The scaler is added before the display canvas and the mark are made, so both are set up
        // on a canvas that already has it.
        if (scaled) canvas.sceneObject.AddComponent<CanvasScaler>().matchWidthOrHeight = 0.5f;
        VHeadUpDisplayManager manager = VHeadUpDisplayManager.Instance!;
        // Puts the folder in front of the template name: "Label_O" is loaded as "Hud/Label_O".
        manager.TemplatePrefix = "Hud/";
        VHeadUpDisplayCanvas hudCanvas = manager.MakeHudCanvas(type, canvas, _camera);
        return Complete(manager.MakeHud(hudCanvas, template, _target.transform))!;
    }

    /// <summary>Where the mark is drawn: the centre of its rectangle on the screen, through its canvas's camera.</summary>
    private static Rect DrawnRect(VHeadUpDisplay mark)
    {
        // Uses the outermost canvas's camera, so marks on camera canvases and on overlay canvases
        // both come out in screen pixels and can be held against the same expected point.
        Canvas root = mark.GetComponentInParent<Canvas>()!.rootCanvas;
        return UIGeometry.ScreenRect((RectTransform)mark.transform, root.eventCamera);
    }

    /// <summary>
    /// The offset is in world units and is added before projection, so the pixel distance between
    /// target and mark changes with the zoom. The tests pass 0.5, the height at which these marks
    /// sit above their target.
    /// </summary>
    private Vec2 TargetOnScreen(float offsetY)
    {
        Vec3 s = _camera.WorldToScreenPoint(_target.transform.position + new Vec3(0, offsetY, 0));
        return new Vec2(s.x, s.y);
    }

    [Theory]
    [InlineData(eHudType.World3D, 1280, 720, false)]
    [InlineData(eHudType.World3D, 800, 600, false)]
    [InlineData(eHudType.World3D, 800, 600, true)]
    [InlineData(eHudType.Overlay2D, 1280, 720, false)]
    [InlineData(eHudType.Overlay2D, 800, 600, false)]
    [InlineData(eHudType.Overlay2D, 800, 600, true)]
    public void A_mark_stays_over_a_moving_target_at_two_zooms_with_a_steady_size(eHudType type, int width, int height, bool scaled)
    {
        // Set before the mark is made, so the canvas is built for the size under test.
        Host.SetScreenSize(width, height);
        VHeadUpDisplay mark = MakeMark(type, scaled: scaled);
        // Filled on the first frame and kept through both zooms, so the later width checks also
        // compare the mark at zoom 2.5 with its size at zoom 5.
        float? size = null;
        foreach (float zoom in new[] { 5f, 2.5f })
        {
            _camera.orthographicSize = zoom;
            for (int i = 0; i < 4; i++)
            {
                // Target and camera move by different amounts, so the mark cannot pass by
                // following only one. The target's x relative to the camera runs -2, -1.1, -0.2,
                // 0.7.
                _target.transform.position = new Vec3(-2 + i * 1.3f, 0.5f * i, 0);
                _camera.transform.position = new Vec3(0.4f * i, 0, -10);
                Host.RunFrames(1);
                Rect drawn = DrawnRect(mark);
                Vec2 expected = TargetOnScreen(0.5f);
                Assert.Equal(expected.x, drawn.center.x, 1);
                Assert.Equal(expected.y, drawn.center.y, 1);
                size ??= drawn.width;
                Assert.Equal(size.Value, drawn.width, 1);
            }
        }
    }

    [Theory]
    [InlineData(eHudType.World3D)]
    [InlineData(eHudType.Overlay2D)]
    public void A_mark_stays_over_its_target_while_the_camera_pans_and_zooms_during_the_frame(eHudType type)
    {
        VHeadUpDisplay mark = MakeMark(type);
        // Mover changes camera and target inside the frame's update step, unlike the test above,
        // which moves them between frames.
        Mover mover = new SceneObject("Mover").AddComponent<Mover>();
        mover.camera = _camera;
        mover.target = _target.transform;
        for (int i = 0; i < 6; i++)
        {
            Host.RunFrames(1);
            Rect drawn = DrawnRect(mark);
            // Read after the frame, when Mover has already moved everything. A mark placed from
            // the positions at the start of the frame would lag by one step and fail.
            Vec2 expected = TargetOnScreen(0.5f);
            Assert.Equal(expected.x, drawn.center.x, 1);
            Assert.Equal(expected.y, drawn.center.y, 1);
        }
    }

    [Fact]
    public void An_overlay_mark_whose_target_is_behind_the_camera_goes_off_screen_and_comes_back()
    {
        VHeadUpDisplay mark = MakeMark(eHudType.Overlay2D);
        _target.transform.position = new Vec3(1, 1, -20);
        Host.RunFrames(1);
        // For an overlay mark the transform's position is the screen position itself. The mark is
        // moved aside rather than deactivated, so the next frame can bring it back.
        Assert.Equal(VHeadUpDisplay.OffScreenX, mark.transform.position.x);

        _target.transform.position = new Vec3(1, 1, 0);
        Host.RunFrames(1);
        Assert.Equal(TargetOnScreen(0.5f).x, mark.transform.position.x, 1);
    }

    [Theory]
    [InlineData("Label_O", true)]
    [InlineData("Label_Look", false)]
    public void A_world_mark_turns_with_the_camera_upright_or_fully(string template, bool upright)
    {
        VHeadUpDisplay mark = MakeMark(eHudType.World3D, template);
        // Pitch 30 and yaw 40 together tell the two templates apart: the upright one keeps its up
        // axis vertical and takes only the yaw, the other takes the camera's full direction.
        _camera.transform.rotation = Quat.Euler(30, 40, 0);
        Host.RunFrames(1);
        if (upright)
        {
            Assert.Equal(1f, mark.transform.up.y, 3);
            Assert.Equal(40f, mark.transform.eulerAngles.y, 1);
        }
        else Assert.Equal(_camera.transform.forward, mark.transform.forward);
    }

    [Fact]
    public void A_timer_hides_the_mark_on_the_frame_its_time_is_used_up_and_minus_one_never_hides()
    {
        VHeadUpDisplay mark = MakeMark(eHudType.World3D);
        // Eight frames are two seconds without a time set, longer than either timer used below.
        Host.RunFrames(8);
        Assert.True(mark.sceneObject.activeSelf);

        // One second is four frames of 0.25: still shown after the third, hidden during the
        // fourth.
        mark.Timer = 1f;
        Host.RunFrames(3);
        Assert.True(mark.sceneObject.activeSelf);
        Host.RunFrames(1);
        Assert.False(mark.sceneObject.activeSelf);

        // Shown again with a new time, at the new target's place.
        _target.transform.position = new Vec3(2, 1, 0);
        // The new time is set before the mark is shown. Half a second gives two frames, so the
        // mark is visible after one, already at the moved target, and hidden after the second.
        mark.Timer = 0.5f;
        mark.sceneObject.SetActive(true);
        Host.RunFrames(1);
        Assert.True(mark.sceneObject.activeSelf);
        Assert.Equal(TargetOnScreen(0.5f).x, DrawnRect(mark).center.x, 1);
        Host.RunFrames(1);
        Assert.False(mark.sceneObject.activeSelf);
    }

    /// <summary>
    /// With a fade distance of 5, a mark 4 units away has alpha 0 and is deactivated, one at 6 is
    /// half faded, and one at 8 is fully opaque.
    /// </summary>
    [Theory]
    [InlineData(6f, 0.5f, true)]
    [InlineData(4f, 0f, false)]
    [InlineData(8f, 1f, true)]
    public void A_canvas_fade_distance_fades_listed_marks_near_the_camera(float distance, float alpha, bool shown)
    {
        Canvas canvas = MakeCanvas(CanvasRenderMode.WorldSpace, _camera);
        VHeadUpDisplayManager manager = VHeadUpDisplayManager.Instance!;
        manager.TemplatePrefix = "Hud/";
        VHeadUpDisplayCanvas hudCanvas = manager.MakeHudCanvas(eHudType.World3D, canvas, _camera);
        hudCanvas.FadeDistance = 5f;
        // The y of -0.5 cancels the mark's height above its target and puts it on the camera's
        // axis, so its distance from the camera is exactly the given number. For 6 the target's z
        // is -4 and the mark sits at (0, 0, -4).
        _target.transform.position = new Vec3(0, -0.5f, -10 + distance);
        VHeadUpDisplay mark = Complete(manager.MakeHud(hudCanvas, "Label_O", _target.transform))!;
        Host.RunFrames(1);
        Assert.Equal(shown, mark.sceneObject.activeSelf);
        Assert.Equal(alpha, mark.GetComponent<OpacityGroup>()!.alpha, 3);
    }

    [Fact]
    public void Initialize_joins_the_canvas_and_raises_its_event_unless_the_display_is_switched_off()
    {
        var raised = new List<string>();
        VHeadUpDisplay on = MakeMark(eHudType.World3D);
        VHeadUpDisplay off = MakeMark(eHudType.World3D, "Label_Off");
        VHeadUpDisplayCanvas canvas = on.HudCanvas!;
        // Registered after both marks are made, so only the explicit Initialize calls below can be
        // recorded.
        VEventHandler.RegisterEvent(on, "OnHeadUpDisplayInitialized", () => raised.Add("on"));
        VEventHandler.RegisterEvent(off, "OnHeadUpDisplayInitialized", () => raised.Add("off"));

        on.Initialize(canvas, _target.transform);
        // The switched-off display is offered a valid canvas and target and takes neither: it
        // raises no event and stays without canvas, target and parent.
        off.Initialize(canvas, _target.transform);

        Assert.Equal(["on"], raised);
        Assert.Same(canvas.transform, on.transform.parent);
        Assert.Null(off.HudCanvas);
        Assert.Null(off.TargetTM);
        Assert.Null(off.transform.parent);
    }

    [Fact]
    public void Making_displays_fails_softly_for_missing_templates_and_clearly_for_missing_canvases()
    {
        VHeadUpDisplayManager manager = VHeadUpDisplayManager.Instance!;
        manager.TemplatePrefix = "Hud/";
        Canvas canvas = MakeCanvas(CanvasRenderMode.ScreenOverlay, null);
        VHeadUpDisplayCanvas hudCanvas = manager.MakeHudCanvas(eHudType.Overlay2D, canvas, _camera);

        Assert.Null(Complete(manager.MakeHud(hudCanvas, "Missing", _target.transform)));
        Assert.Null(Complete(manager.MakeHud(hudCanvas, "NoDisplay", _target.transform)));
        // The template exists but carries no display, so its copy is made and stays among the
        // roots although the caller gets null.
        Assert.Contains(Host.Engine.Roots, r => r.name == "NoDisplay");
        Assert.Empty(hudCanvas.Huds);

        // This overload looks the canvas up by type, and the test has made only an Overlay2D one.
        // The task is already faulted on return, so no frames are run for it.
        Task<VHeadUpDisplay?> noCanvas = manager.MakeHud(eHudType.World3D, "Label_O", _target.transform);
        Assert.True(noCanvas.IsFaulted);
        Assert.Throws<ArgumentOutOfRangeException>(() => hudCanvas.GetHud(-1));
        // An index past the end gives null, while a negative one throws.
        Assert.Null(hudCanvas.GetHud(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => manager.GetHudCanvas(-1));
    }

    [Fact]
    public void Destroying_a_display_canvas_destroys_its_listed_displays_but_not_those_given_the_canvas_directly()
    {
        VHeadUpDisplay listed = MakeMark(eHudType.World3D);
        VHeadUpDisplayCanvas canvas = listed.HudCanvas!;
        VHeadUpDisplay direct = VAssetManager.Instantiate<VHeadUpDisplay>("Hud/Label_O")!;
        // Setting the property links the display to the canvas without entering it in the canvas's
        // list, which is what decides below who is destroyed.
        direct.HudCanvas = canvas;
        direct.TargetTM = _target.transform;

        VHeadUpDisplayManager.Instance!.DestroyHudCanvas(canvas);
        // The destroyed state is checked only after a frame has run.
        Host.RunFrames(1);
        Assert.True(listed.isDestroyed);
        Assert.False(direct.isDestroyed);
        Assert.True(canvas.isDestroyed);
        // Only the display canvas component goes; the scene object and the Canvas it was put on
        // stay usable.
        Assert.False(canvas.sceneObject.isDestroyed);
        Assert.DoesNotContain(canvas, VHeadUpDisplayManager.Instance.HudCanvas);
    }

    [Fact]
    public void A_display_destroying_itself_leaves_its_canvas_list_and_Clear_empties_the_lists_but_keeps_the_canvases()
    {
        VHeadUpDisplay first = MakeMark(eHudType.World3D);
        VHeadUpDisplayCanvas canvas = first.HudCanvas!;
        VHeadUpDisplay second = Complete(VHeadUpDisplayManager.Instance!.MakeHud(canvas, "Label_O", _target.transform))!;
        Assert.Equal([first, second], canvas.Huds);

        first.Destroy();
        // The list is updated within the Destroy call, before any frame runs, so code that walks
        // Huds right afterwards no longer meets the display.
        Assert.Equal([second], canvas.Huds);
        Host.RunFrames(1);
        Assert.True(first.isDestroyed);

        // Clear works on the displays only: the canvas remains registered with the manager and can
        // take new ones.
        VHeadUpDisplayManager.Instance.Clear();
        Assert.Empty(canvas.Huds);
        Host.RunFrames(1);
        Assert.True(second.isDestroyed);
        Assert.False(canvas.isDestroyed);
        Assert.Contains(canvas, VHeadUpDisplayManager.Instance.HudCanvas);
    }

    [Fact]
    public void The_manager_makes_an_overlay_and_a_world_canvas_on_the_first_canvas_of_the_scene()
    {
        // The canvas is placed in the scene before the manager is first asked for one, and
        // MakeHudCanvas is not called: the manager sets up both display canvases itself.
        Canvas canvas = MakeCanvas(CanvasRenderMode.ScreenOverlay, null);
        VHeadUpDisplayManager manager = VHeadUpDisplayManager.Instance!;
        Assert.Same(canvas, manager.DefaultCanvas);
        Assert.Same(canvas, manager.DamageFontCanvas);
        Assert.Equal(eHudType.Overlay2D, manager.DefaultHudCanvas!.HudType);
        Assert.Same(manager.DefaultHudCanvas, manager.GetHudCanvas(eHudType.Overlay2D));
        // Both display canvases share the one Canvas and differ in their HudType, so the count
        // below is 2 although the scene has a single canvas.
        Assert.Equal(canvas, manager.GetHudCanvas(eHudType.World3D)!.Canvas);
        Assert.Equal(2, manager.HudCanvas.Count);
    }

    [Fact]
    public void DampingAlpha_waits_its_delay_then_fades_out_and_hides_and_needs_an_opacity_group()
    {
        VHeadUpDisplay mark = MakeMark(eHudType.World3D);
        Assert.Throws<InvalidOperationException>(() => mark.DampingAlpha(1f));
        // Also gives the mark its opacity group; the same call threw just above for want of one.
        mark.SetAlpha(1f);
        mark.TargetTM = null; // an idle display: its own countdown does not run and DampingAlpha owns the timer
        mark.Timer = 0f;
        var alphas = new List<float>();
        // Ends as soon as the mark hides itself, so the list's length shows the frame on which
        // that happens; the limit of 8 only stops a mark that never hides.
        for (int i = 0; i < 8 && mark.sceneObject.activeSelf; i++)
        {
            Host.RunFrames(1);
            mark.DampingAlpha(0.5f);
            alphas.Add(mark.GetComponent<OpacityGroup>()!.alpha);
        }
        // After one frame 0.25 seconds have passed, less than the delay of 0.5, so alpha stays 1.
        // From the second call on it drops by 0.25 each time and reaches 0 on the fifth, which
        // also hides the mark.
        Assert.Equal([1f, 0.75f, 0.5f, 0.25f, 0f], alphas);
        Assert.False(mark.sceneObject.activeSelf);
    }
}
