/*
 * Drives VInputSystem with simulated pointer input and checks the touch events and pointer state
 * that come out. The constructor adds a fresh component and registers, for four event names, a
 * handler that adds the name to _events, so a test can compare both which events came and in what
 * order. A test sets the pointer on Host and then runs a frame, because the input is evaluated per
 * frame. Dispose clears the static queries and the instance before the base class cleans up.
 */
using Vesk.Platform;

namespace Vesk.Tests.runtime;

public sealed class VInputSystemTests : RuntimeFixture
{
    private readonly List<string> _events = [];
    private readonly VInputSystem _input;

    public VInputSystemTests()
    {
        VInputSystem.ResetInstanceForTests();
        _input = new SceneObject("Input").AddComponent<VInputSystem>();
        foreach (string name in new[] { VEvents.OnTouchDown, VEvents.OnTouchDrag, VEvents.OnTouchUp, VEvents.OnTouchClick })
            VEventHandler.RegisterEvent(name, () => _events.Add(name));
        // One frame at (100, 100) gives the tests a known last position. A press at (300, 200) is
        // then a jump of 200 by 100, which makes the zero movement of the press frame a real
        // check.
        Host.PointerMove(100, 100);
        Host.RunFrames(1);
    }

    public override void Dispose()
    {
        // Both queries are static, so a value left here would carry over into later tests.
        PointerOverUi.Query = null;
        PointerOverUi.QueryAt = null;
        VInputSystem.ResetInstanceForTests();
        base.Dispose();
    }

    [Fact]
    public void Press_and_release_at_one_pixel_is_down_up_click_and_the_press_frame_has_no_movement()
    {
        Host.PointerDown(300, 200);
        Host.RunFrames(1);
        Assert.Equal(Vec3.zero, VInputSystem.MouseMovement);
        Assert.Equal(new Vec3(300, 200, 0), VInputSystem.MousePosition);
        Host.PointerUp();
        Host.RunFrames(1);
        Assert.Equal([VEvents.OnTouchDown, VEvents.OnTouchUp, VEvents.OnTouchClick], _events);
    }

    [Fact]
    public void Release_one_pixel_away_is_up_without_click()
    {
        Host.PointerDown(300, 200);
        Host.RunFrames(1);
        // Move and release fall into the same frame, so the one pixel still shows as that frame's
        // movement while the click is dropped.
        Host.PointerMove(301, 200);
        Host.PointerUp();
        Host.RunFrames(1);
        Assert.Equal([VEvents.OnTouchDown, VEvents.OnTouchUp], _events);
        Assert.Equal(new Vec3(1, 0, 0), VInputSystem.MouseMovement);
        Assert.True(VInputSystem.IsMouseMoved);
    }

    [Theory]
    [InlineData(5f, false)]
    [InlineData(5.5f, true)]
    [InlineData(6f, true)]
    public void A_held_frame_moving_more_than_5_pixels_is_a_drag(float dx, bool drag)
    {
        Host.PointerDown(300, 200);
        Host.RunFrames(1);
        Host.PointerMove(300 + dx, 200);
        Host.RunFrames(1);
        Assert.Equal(drag, _events.Contains(VEvents.OnTouchDrag));
    }

    [Fact]
    public void Slow_drag_raises_nothing_but_counts_as_dragging_past_20_pixels()
    {
        Host.PointerDown(300, 200);
        Host.RunFrames(1);
        // Each frame moves 4 pixels, below the drag limit of 5, while the distance from the press
        // adds up to 20.
        for (int i = 1; i <= 5; i++)
        {
            Host.PointerMove(300 + 4 * i, 200);
            Host.RunFrames(1);
        }
        Assert.DoesNotContain(VEvents.OnTouchDrag, _events);
        Assert.False(VInputSystem.MouseDraging); // exactly 20 pixels
        Host.PointerMove(320.5f, 200);
        Host.RunFrames(1);
        Assert.True(VInputSystem.MouseDraging);
        Host.PointerUp();
        Host.RunFrames(1);
        Assert.True(VInputSystem.MouseDraging); // kept after the release until the next press
        Host.PointerDown(320.5f, 200);
        Host.RunFrames(1);
        Assert.False(VInputSystem.MouseDraging);
    }

    [Theory]
    [InlineData(-1f, 100f)]
    [InlineData(100f, -0.5f)]
    [InlineData(1921f, 100f)]
    [InlineData(100f, 1081f)]
    public void Off_screen_pointer_has_no_movement_and_its_release_raises_nothing(float x, float y)
    {
        Host.PointerDown(300, 200);
        Host.RunFrames(1);
        // Drops the OnTouchDown of the press, so that only the release is judged.
        _events.Clear();
        Host.PointerMove(x, y);
        Host.PointerUp();
        Host.RunFrames(1);
        Assert.Equal(Vec3.zero, VInputSystem.MouseMovement);
        Assert.Empty(_events);
    }

    [Fact]
    public void Screen_edges_count_as_on_the_screen()
    {
        // With the 1921 and 1081 cases above, this fixes the far edges as inclusive.
        Host.PointerDown(1920, 1080);
        Host.RunFrames(1);
        Assert.Equal([VEvents.OnTouchDown], _events);
    }

    [Fact]
    public void Scroll_reads_the_wheel_only_while_active()
    {
        Host.Wheel(3);
        Host.RunFrames(1);
        Assert.Equal(3f, VInputSystem.MouseScroll);
        // No frame runs after this, so the 0 comes from the disabled component and not from a new
        // wheel reading.
        _input.enabled = false;
        Assert.Equal(0f, VInputSystem.MouseScroll);
        Assert.False(VInputSystem.IsActive);
    }

    [Fact]
    public void Pointer_over_control_asks_the_user_interface_at_the_pointer()
    {
        Assert.False(VInputSystem.IsPointerOverUI); // no UI event system: never over a control
        Vec2? asked = null;
        // Keeps the point it was asked about. The pointer at x = 100 counts as over a control, the
        // explicit point at x = 500 does not.
        PointerOverUi.QueryAt = p => { asked = p; return p.x < 200; };
        Assert.True(VInputSystem.IsPointerOverUI);
        Assert.Equal(new Vec2(100, 100), asked);
        Assert.False(VInputSystem.IsPointerOverUIObject(new Vec2(500, 10)));
    }

    [Fact]
    public void A_throwing_handler_does_not_stop_the_frames_other_events()
    {
        VEventHandler.RegisterEvent(VEvents.OnTouchUp, () => throw new InvalidOperationException("up boom"));
        Host.PointerDown(300, 200);
        Host.RunFrames(1);
        Host.PointerUp();
        Host.RunFrames(1);
        Assert.Contains(VEvents.OnTouchClick, _events);
        Assert.True(Host.LogLines.Contains("up boom", LogLevel.Error));
    }
}
