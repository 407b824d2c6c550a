/*
 * Checks how the event system picks the object under the pointer and which events it sends, in
 * what order. Tests place images around the window's centre, narrow EventRecorder to the kinds of
 * interest, simulate input and compare the shared journal with an exact list. Other tests ask
 * PointerOverUi directly, which needs no receiver on the image. Since the journal and filter are
 * static, the constructor resets them before each test. Images added later lie over earlier
 * siblings, and many scenes rely on that order.
 */
namespace Vesk.Platform.Tests.UI;

public class EventSystemTests : IDisposable
{
    private readonly UiFixture _ui = new();
    private readonly EventSystem _events;

    public EventSystemTests()
    {
        EventRecorder.Journal.Clear();
        EventRecorder.Only = null;
        _events = SceneObject.Create("EventSystem").AddComponent<EventSystem>();
    }

    /// <summary>
    /// Drops the filter so that it does not outlive the test. The journal may stay filled, as the
    /// constructor clears it.
    /// </summary>
    public void Dispose()
    {
        EventRecorder.Only = null;
        _ui.Dispose();
    }

    /// <summary>An image at a centre position (reference pixels = window pixels here), optionally recording events.</summary>
    private Image Box(string name, float x, float y, float size, Transform? parent = null, bool record = true)
    {
        // Where siblings overlap, the order of Box calls decides which one is on top.
        Image img = _ui.Add<Image>(name, new Vec2(x, y), new Vec2(size, size), parent);
        if (record) img.sceneObject.AddComponent<EventRecorder>();
        return img;
    }

    /// <summary>
    /// Turns an offset from the centre into window pixels for a 1920x1080 window. It does not
    /// follow a resize, so a test that changes the window size has to write out its points.
    /// </summary>
    private static Vec2 Centre(float x, float y) => new(960 + x, 540 + y);

    /// <summary>
    /// Call this before the input: it filters what gets written, not what is already in the
    /// journal.
    /// </summary>
    private void Only(params string[] kinds) => EventRecorder.Only = [.. kinds];

    [Fact]
    public void A_tap_sends_enter_down_up_click_to_the_top_most_receiver()
    {
        Box("Back", 0, 0, 300);
        Box("Front", 0, 0, 100);
        Only("enter", "down", "up", "click");
        _ui.Host.Tap(960, 540);
        // Back is a sibling under Front, not an ancestor: it is neither hovered nor pressed.
        Assert.Equal(["Front.enter", "Front.down", "Front.up", "Front.click"], EventRecorder.Journal);
    }

    /// <summary>
    /// Label is on top but has no receiver, so its parent Panel gets the events under its own name.
    /// The move to x 1260 leaves Panel, which ends at 1160, and enters Other; the exit must come
    /// before the enter.
    /// </summary>
    [Fact]
    public void Events_go_up_to_the_nearest_receiver_and_hover_leaves_deepest_first()
    {
        Image panel = Box("Panel", 0, 0, 400);
        Box("Label", 0, 0, 50, panel.transform, record: false);
        Box("Other", 300, 0, 100);
        Only("enter", "exit", "down", "up", "click");
        _ui.Host.Tap(960, 540);
        _ui.Host.PointerMove(1260, 540);
        _ui.Host.RunFrames(1);
        Assert.Equal(["Panel.enter", "Panel.down", "Panel.up", "Panel.click", "Panel.exit", "Other.enter"], EventRecorder.Journal);
    }

    /// <summary>
    /// The press begins on A at x 760 and ends on B at 1160. Up must go to A, where the press
    /// began, and neither box may click. The filter keeps only down, up and click, so drag events
    /// sent to the recorders do not show in this journal.
    /// </summary>
    [Fact]
    public void Release_over_another_object_sends_up_to_the_pressed_one_and_no_click()
    {
        Box("A", -200, 0, 100);
        Box("B", 200, 0, 100);
        Only("down", "up", "click");
        _ui.Host.PointerDown(760, 540);
        _ui.Host.RunFrames(1);
        _ui.Host.PointerMove(1160, 540);   // no drag receiver: moving never starts a drag
        _ui.Host.RunFrames(1);
        _ui.Host.PointerUp();
        _ui.Host.RunFrames(1);
        Assert.Equal(["A.down", "A.up"], EventRecorder.Journal);
    }

    /// <summary>
    /// Both drags take two steps. A distance of 6 moves by 3 and then 6, always under the
    /// threshold, while 60 is already past it at 30 after the first step. The order in the second
    /// case matters: the list's begindrag comes before the item's up.
    /// </summary>
    public static TheoryData<float, string[]> DragCases => new()
    {
        // below the 10-pixel threshold the press stays a click
        { 6, ["Item.down", "Item.up", "Item.click"] },
        // beyond it the list takes the drag: the item lets go at the drag's start and does not click
        { 60, ["Item.down", "List.begindrag", "Item.up", "List.drag", "List.enddrag"] },
    };

    [Theory, MemberData(nameof(DragCases))]
    public void A_drag_past_the_threshold_takes_the_press_from_the_control(float distance, string[] expected)
    {
        Image list = Box("List", 0, 0, 400);
        Image item = Box("Item", 0, 0, 100, list.transform, record: false);
        // Only the list receives drags; the item takes presses and clicks.
        list.sceneObject.GetComponent<EventRecorder>()!.enabled = false;
        // Presses and drags are split between two single-purpose receivers, because a recorder
        // takes both kinds and could not show the press passing from one object to the other.
        list.sceneObject.AddComponent<DragOnly>();
        item.sceneObject.AddComponent<PressOnly>();
        Only("down", "up", "click", "begindrag", "drag", "enddrag");
        _ui.Host.Drag(new Vec2(960, 540), new Vec2(960, 540 + distance), steps: 2);
        Assert.Equal(expected, DedupeDrags(EventRecorder.Journal));
    }

    /// <summary>
    /// Writes straight to the journal, past EventRecorder.Only, so the filter has no effect on it.
    /// The entries keep the recorder's "Object.kind" form so that both can be compared alike.
    /// </summary>
    private sealed class PressOnly : ScriptBehaviour, IPointerDownTarget, IPointerUpTarget, IPointerClickTarget
    {
        public void OnPointerDown(PointerEvent e) => EventRecorder.Journal.Add($"{name}.down");
        public void OnPointerUp(PointerEvent e) => EventRecorder.Journal.Add($"{name}.up");
        public void OnPointerClick(PointerEvent e) => EventRecorder.Journal.Add($"{name}.click");
    }

    /// <summary>
    /// Folds a run of equal drag entries into one, since their number depends on the steps and
    /// frames of the drag: drag, drag, enddrag becomes drag, enddrag. An entry is dropped only if
    /// it equals the one just before it. The dot in ".drag" keeps ".begindrag" out of the match, so
    /// a repeated start would still show.
    /// </summary>
    private static string[] DedupeDrags(List<string> j) =>
        [.. j.Where((s, i) => !(s.EndsWith(".drag") && i > 0 && j[i - 1] == s))];

    /// <summary>A receiver of drags only, journaling like the recorder.</summary>
    private sealed class DragOnly : ScriptBehaviour, IBeginDragTarget, IDragTarget, IEndDragTarget
    {
        public void OnBeginDrag(PointerEvent e) => EventRecorder.Journal.Add($"{name}.begindrag");
        public void OnDrag(PointerEvent e) => EventRecorder.Journal.Add($"{name}.drag");
        public void OnEndDrag(PointerEvent e) => EventRecorder.Journal.Add($"{name}.enddrag");
    }

    /// <summary>
    /// The texts are also the switch labels in the test below, so both must be changed together.
    /// "plain" has no label and leaves the scene as built; a misspelt scenario would do the same
    /// without an error.
    /// </summary>
    public static TheoryData<string, string> BlockingCases => new()
    {
        { "plain", "Front" },
        { "front not a ray-cast target", "Back" },
        { "front in a group that lets ray casts through", "Back" },
        { "front in a non-interactable group (still blocks)", "Front" },
        { "front's own group ignores a parent group that lets ray casts through", "Front" },
        { "front in a fully faded group (still blocks)", "Front" },
        { "front fully transparent, like a click-blocking panel", "Front" },
        { "front masked out", "Back" },
        { "front disabled", "Back" },
        { "front in a nested canvas sorted above its root", "Front" },
        { "back's canvas sorted above", "Back" },
    };

    /// <summary>
    /// Back, Holder and Front share one centre, and Front is a child of Holder, so settings on
    /// Holder can affect Front but not Back. The single expected entry also proves that the other
    /// image got no click.
    /// </summary>
    [Theory, MemberData(nameof(BlockingCases))]
    public void What_the_tap_hits(string scenario, string expected)
    {
        Image back = Box("Back", 0, 0, 300);
        RectTransform holder = _ui.Centered("Holder", new Vec2(0, 0), new Vec2(300, 300));
        Image front = Box("Front", 0, 0, 100, holder);
        switch (scenario)
        {
            case "front not a ray-cast target": front.raycastTarget = false; break;
            case "front in a group that lets ray casts through": holder.sceneObject.AddComponent<OpacityGroup>().blocksRaycasts = false; break;
            case "front in a non-interactable group (still blocks)": holder.sceneObject.AddComponent<OpacityGroup>().interactable = false; break;
            case "front's own group ignores a parent group that lets ray casts through":
                // Holder's group alone would let the tap through to Back. Front's own group cuts
                // itself off from it and blocks by its own setting.
                holder.sceneObject.AddComponent<OpacityGroup>().blocksRaycasts = false;
                front.sceneObject.AddComponent<OpacityGroup>().ignoreParentGroups = true;
                break;
            case "front in a fully faded group (still blocks)": holder.sceneObject.AddComponent<OpacityGroup>().alpha = 0; break;
            case "front fully transparent, like a click-blocking panel": front.color = new ColorF(0, 0, 0, 0); break;
            case "front masked out":
                // The mask now covers x 1040 to 1080, while Front moves back by 100 and still lies
                // under the tap at 960. Only the clipping can make it miss.
                holder.sizeDelta = new Vec2(40, 40);
                holder.anchoredPosition = new Vec2(100, 0);    // the mask no longer covers the tap point
                front.rectTransform.anchoredPosition = new Vec2(-100, 0);
                holder.sceneObject.AddComponent<RectMask>();
                break;
            case "front disabled": front.enabled = false; break;
            case "front in a nested canvas sorted above its root":
            {
                var c = holder.sceneObject.AddComponent<Canvas>();
                c.overrideSorting = true;
                c.sortingOrder = 1;
                break;
            }
            case "back's canvas sorted above":
            {
                // Back was created first and lies underneath; its own canvas with order 10 lifts
                // it over Front despite that.
                var c = back.sceneObject.AddComponent<Canvas>();
                c.overrideSorting = true;
                c.sortingOrder = 10;
                break;
            }
        }
        Only("click");
        _ui.Host.Tap(960, 540);
        Assert.Equal([$"{expected}.click"], EventRecorder.Journal);
    }

    /// <summary>
    /// Three taps on one point, each after one more change, show that group settings are read again
    /// and not kept from the first tap. Both groups exist from the start, so only their values
    /// change.
    /// </summary>
    [Fact]
    public void Group_settings_changed_after_the_first_frame_take_effect()
    {
        Box("Back", 0, 0, 300);
        RectTransform holder = _ui.Centered("Holder", new Vec2(0, 0), new Vec2(300, 300));
        Image front = Box("Front", 0, 0, 100, holder);
        var outer = holder.sceneObject.AddComponent<OpacityGroup>();
        var own = front.sceneObject.AddComponent<OpacityGroup>();
        Only("click");
        _ui.Host.Tap(960, 540);
        outer.blocksRaycasts = false;               // a popup fading out lets taps through
        _ui.Host.Tap(960, 540);
        own.ignoreParentGroups = true;              // ...except where a part of it stands on its own
        _ui.Host.Tap(960, 540);
        Assert.Equal(["Front.click", "Back.click", "Front.click"], EventRecorder.Journal);
    }

    /// <summary>
    /// The constructor's event system is the first one. Creating another makes it current and logs
    /// a warning that names it; a tap then gives one click, not one from each system. Disabling it
    /// hands the work back to the first.
    /// </summary>
    [Fact]
    public void A_second_event_system_takes_over_and_no_tap_is_handled_twice()
    {
        Box("Button", 0, 0, 100);
        Only("click");
        var second = SceneObject.Create("SceneEvents").AddComponent<EventSystem>();
        Assert.Same(second, EventSystem.current);
        Assert.True(_ui.Host.LogLines.Contains("SceneEvents", LogLevel.Warning));
        _ui.Host.Tap(960, 540);
        Assert.Equal(["Button.click"], EventRecorder.Journal);
        second.enabled = false;                     // the first one routes again
        Assert.Same(_events, EventSystem.current);
        // Checks that the pointer query works again as well as clicks, now that the first system
        // is the current one.
        _ui.Host.PointerMove(960, 540);
        _ui.Host.RunFrames(1);
        Assert.True(PointerOverUi.IsOver());
        _ui.Host.Tap(960, 540);
        Assert.Equal(["Button.click", "Button.click"], EventRecorder.Journal);
    }

    /// <summary>
    /// The call without an argument answers for the pointer, so a frame runs after each move; the
    /// one with a point answers for that place at once. Once the event system is disabled, Query is
    /// null, so no stale answer is left behind.
    /// </summary>
    [Fact]
    public void Pointer_over_ui_answers_for_game_picking()
    {
        Box("Panel", 0, 0, 100, record: false);
        _ui.Host.PointerMove(960, 540);
        _ui.Host.RunFrames(1);
        Assert.True(PointerOverUi.IsOver());
        Assert.False(PointerOverUi.IsOver(new Vec2(10, 10)));
        Assert.True(PointerOverUi.IsOver(Centre(49, 49)));
        _ui.Host.PointerMove(1200, 540);
        _ui.Host.RunFrames(1);
        Assert.False(PointerOverUi.IsOver());
        _events.enabled = false;
        Assert.Null(PointerOverUi.Query);
    }

    /// <summary>
    /// The offset goes right and down, so the point runs through the box's lower right corner. Half
    /// of 100 is 50: exactly 50 still hits on both axes, and 50.5 misses.
    /// </summary>
    [Theory]
    [InlineData(49.9f, true)]
    [InlineData(50f, true)]
    [InlineData(50.5f, false)]
    public void Hit_edges_are_inclusive(float offset, bool hit)
    {
        Box("Panel", 0, 0, 100, record: false);
        Assert.Equal(hit, PointerOverUi.IsOver(Centre(offset, -offset)));
    }

    /// <summary>
    /// Moves and size changes must count at once, as no frame runs until the window is resized. The
    /// image lies outside its holder after the first move and is still hit, since nothing masks it.
    /// </summary>
    [Fact]
    public void An_element_that_moved_resized_or_whose_parent_moved_is_hit_at_its_new_place()
    {
        RectTransform holder = _ui.Centered("Holder", Vec2.zero, new Vec2(400, 400));
        Image img = Box("Panel", 0, 0, 100, holder, record: false);
        Assert.True(PointerOverUi.IsOver(Centre(40, 0)));
        img.rectTransform.anchoredPosition = new Vec2(300, 0);
        Assert.False(PointerOverUi.IsOver(Centre(40, 0)));
        Assert.True(PointerOverUi.IsOver(Centre(340, 0)));
        holder.anchoredPosition = new Vec2(0, 200);
        Assert.True(PointerOverUi.IsOver(Centre(340, 200)));
        // The point is 40 right of and 30 above the image's centre at (300, 200): inside the old
        // half size of 50, outside the new one of 5.
        img.rectTransform.sizeDelta = new Vec2(10, 10);
        Assert.False(PointerOverUi.IsOver(Centre(340, 230)));
        _ui.Host.SetScreenSize(960, 540);            // the canvas halves: so does everything on it
        _ui.Host.RunFrames(1);
        // At half scale the centre is (480, 270) and the image's offset of (300, 200) becomes
        // (150, 100).
        Assert.True(PointerOverUi.IsOver(new Vec2(480 + 150, 270 + 100)));
    }

    /// <summary>
    /// Two taps in a row count as 2. A pause of half a second is long enough for the next tap to
    /// start again at 1.
    /// </summary>
    [Fact]
    public void Quick_presses_on_the_same_receiver_count_as_a_multi_click()
    {
        Box("A", 0, 0, 100);
        _ui.Host.Tap(960, 540);
        _ui.Host.Tap(960, 540);
        Assert.Equal(2, _events.pointer.clickCount);
        _ui.Host.RunSeconds(0.5f);
        _ui.Host.Tap(960, 540);
        Assert.Equal(1, _events.pointer.clickCount);
    }

    /// <summary>
    /// Item is on top but has no scroll receiver, so the event climbs to List.
    /// </summary>
    [Fact]
    public void Scroll_goes_to_the_nearest_scroll_receiver()
    {
        Image list = Box("List", 0, 0, 400);
        Box("Item", 0, 0, 100, list.transform, record: false);
        Only("scroll");
        _ui.Host.PointerMove(960, 540);
        _ui.Host.Wheel(-1);
        _ui.Host.RunFrames(1);
        Assert.Equal(["List.scroll"], EventRecorder.Journal);
    }

    /// <summary>
    /// The boxes hold no control; the recorder's select interface is enough to make them
    /// selectable. When the selection moves, the old object is deselected before the new one is
    /// selected, and the tap on empty space leaves null.
    /// </summary>
    [Fact]
    public void A_press_selects_the_nearest_selectable_and_a_press_on_nothing_deselects()
    {
        Image a = Box("A", -200, 0, 100);
        Box("B", 200, 0, 100);
        Only("select", "deselect");
        _ui.Host.Tap(760, 540);
        Assert.Same(a.sceneObject, _events.currentSelectedObject);
        _ui.Host.Tap(1160, 540);
        _ui.Host.Tap(10, 10);
        Assert.Null(_events.currentSelectedObject);
        Assert.Equal(["A.select", "A.deselect", "B.select", "B.deselect"], EventRecorder.Journal);
    }

    /// <summary>
    /// The recorder and the thrower sit on the same object. The exception must not escape from Tap
    /// or cost the recorder its click, and the log must name the interface whose handler failed.
    /// </summary>
    [Fact]
    public void A_handler_that_throws_is_logged_and_others_still_run()
    {
        Image a = Box("A", 0, 0, 100);
        a.sceneObject.AddComponent<Thrower>();
        Only("click");
        _ui.Host.Tap(960, 540);
        Assert.Equal(["A.click"], EventRecorder.Journal);
        Assert.True(_ui.Host.LogLines.Contains("IPointerClickTarget handler threw"));
    }

    private sealed class Thrower : ScriptBehaviour, IPointerClickTarget
    {
        public void OnPointerClick(PointerEvent e) => throw new InvalidOperationException("boom");
    }
}
