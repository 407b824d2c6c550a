/*
 * Checks how a masked vertical list scrolls by drag, wheel, code and its own motion, and when a
 * touch on an item counts as a click. The constructor builds the list and runs one frame, so tests
 * start with a laid out list resting at its top. Scrolling down raises the content's anchored y
 * from 0 to 600, the 900 high content minus the 300 high view, while the normalized position falls
 * from 1 to 0. Tests that need exact distances switch off inertia or elasticity first.
 */
namespace Vesk.Platform.Tests.UI;

public class ScrollViewTests : IDisposable
{
    private readonly UiFixture _ui = new();
    private readonly ScrollView _view;
    private readonly RectTransform _content;
    private readonly Button _firstItem;
    private int _clicks;

    /// <summary>A 300x300 viewport at the centre over a vertical list of nine 100-high items (900 high).</summary>
    public ScrollViewTests()
    {
        SceneObject.Create("EventSystem").AddComponent<EventSystem>();
        Image viewport = _ui.Add<Image>("List", Vec2.zero, new Vec2(300, 300));
        viewport.sceneObject.AddComponent<RectMask>();
        _view = viewport.sceneObject.AddComponent<ScrollView>();
        _view.horizontal = false;
        // Stretched along the top edge of the viewport with its pivot there, so it takes the
        // view's width and grows downwards. Its height is 0 until the layout group fits it to the
        // items.
        _content = UiFixture.Element("Content", viewport.transform, new Vec2(0, 1), new Vec2(1, 1), new Vec2(0.5f, 1), Vec2.zero, new Vec2(0, 0));
        var layout = _content.sceneObject.AddComponent<VerticalLayoutGroup>();
        layout.fitContent = true;
        // Items are created 50 wide and get the full 300 from this setting.
        layout.controlChildCrossSize = true;
        for (int i = 0; i < 9; i++)
        {
            Image item = _ui.Add<Image>($"Item{i}", Vec2.zero, new Vec2(50, 100), _content);
            Button b = item.sceneObject.AddComponent<Button>();
            // The first item alone counts clicks, so tests that tap or drag must start on it for
            // the count to mean anything.
            if (i == 0) { _firstItem = b; b.onClick.AddListener(() => _clicks++); }
        }
        // The loop has already set the field, so this changes nothing at run time. It satisfies
        // the compiler's null check, which cannot tell that the loop reaches i == 0.
        _firstItem ??= null!;
        _view.content = _content;
        _ui.Host.RunFrames(1);
    }

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// A positive dy drags upwards and scrolls towards the end of the list. The start height picks
    /// what is under the pointer: with the list at its top, 590 to 690 is the first item.
    /// </summary>
    private void DragBy(float dy, int steps = 6, float startY = 540)
    {
        _ui.Host.Drag(new Vec2(960, startY), new Vec2(960, startY + dy), steps);
    }

    [Fact]
    public void The_layout_sizes_the_content_and_the_list_starts_at_the_top()
    {
        Assert.Equal(900f, _content.rect.height, 0.01f);
        Assert.Equal(300f, _content.rect.width, 0.01f);
        Assert.Equal(1f, _view.verticalNormalizedPosition, 0.001f);
        // The viewport spans 390 to 690 on screen, so the first item, 100 high, starts at 590.
        RectTransformTests.AssertRect([810, 590, 300, 100], UiFixture.ScreenRect((RectTransform)_firstItem.transform));
    }

    [Fact]
    public void A_tap_on_an_item_clicks_it_and_a_drag_from_it_scrolls_instead()
    {
        _ui.Host.Tap(960, 640);
        Assert.Equal(1, _clicks);
        _view.movementType = ScrollMovement.Clamped;
        _view.inertia = false;
        DragBy(150, startY: 640);
        _ui.Host.RunFrames(2);
        Assert.Equal(1, _clicks);
        Assert.Equal(150f, _content.anchoredPosition.y, 0.5f);
        // 150 of the 600 units of travel is a quarter of the way down, and the position counts
        // from the bottom: 1 - 0.25 = 0.75.
        Assert.Equal(0.75f, _view.verticalNormalizedPosition, 0.005f);
    }

    [Fact]
    public void Clamped_content_stops_at_its_end()
    {
        _view.movementType = ScrollMovement.Clamped;
        DragBy(-200);
        _ui.Host.RunFrames(10);
        Assert.Equal(0f, _content.anchoredPosition.y, 0.01f);
        DragBy(2000, steps: 20);
        // Inertia is still on, so these frames let the motion run out against the end before the
        // position is checked.
        _ui.Host.RunFrames(60);
        Assert.Equal(600f, _content.anchoredPosition.y, 0.01f);
        Assert.Equal(0f, _view.verticalNormalizedPosition, 0.001f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]      // the game paused under a popup: the UI keeps real time
    public void Elastic_content_pulled_past_the_edge_gives_way_less_and_springs_back(float timeScale)
    {
        Time.timeScale = timeScale;
        // Without inertia the way back comes from the spring alone. The movement type is left at
        // its default, which this test relies on being elastic.
        _view.inertia = false;
        _ui.Host.PointerDown(960, 540);
        _ui.Host.RunFrames(1);
        // Pulls down 100 in all, one frame per step, with the pointer still held so that the
        // spring does not start yet.
        for (int i = 1; i <= 5; i++) { _ui.Host.PointerMove(960, 540 - 20 * i); _ui.Host.RunFrames(1); }
        float pulled = _content.anchoredPosition.y;
        Assert.InRange(pulled, -99f, -1f);         // moved, but less than the pointer's 100
        _ui.Host.PointerUp();
        _ui.Host.RunSeconds(1.5f);
        Assert.Equal(0f, _content.anchoredPosition.y, 0.5f);
    }

    [Fact]
    public void Inertia_carries_the_content_on_after_release_and_slows_down()
    {
        _view.movementType = ScrollMovement.Clamped;
        DragBy(120, steps: 4);
        // Read before any further frame runs, so later movement is coasting and not part of the
        // drag. The drag uses 120 of the 600 available, which leaves room to go on.
        float atRelease = _content.anchoredPosition.y;
        _ui.Host.RunFrames(5);
        float early = _view.velocity.y, p5 = _content.anchoredPosition.y;
        _ui.Host.RunFrames(30);
        Assert.True(p5 > atRelease, $"coasting: {atRelease} -> {p5}");
        Assert.True(_content.anchoredPosition.y > p5);
        Assert.True(MathF.Abs(_view.velocity.y) < MathF.Abs(early));
    }

    [Fact]
    public void The_wheel_and_the_normalized_position_move_the_content()
    {
        var seen = new List<Vec2>();
        _view.onValueChanged.AddListener(seen.Add);
        // The wheel acts on what is under the pointer, so the pointer has to be over the list
        // first.
        _ui.Host.PointerMove(960, 540);
        _ui.Host.Wheel(-1);
        _ui.Host.RunFrames(1);
        Assert.Equal(40f, _content.anchoredPosition.y, 0.01f);
        _view.verticalNormalizedPosition = 0;
        // Setting the position moves the content at once; the listener's last value is checked
        // after another frame.
        Assert.Equal(600f, _content.anchoredPosition.y, 0.01f);
        _ui.Host.RunFrames(1);
        Assert.Equal(0f, seen[^1].y, 0.001f);
    }

    /// <summary>Passes a button's drags on to the list it sits in (what a list button with its own trigger needs).</summary>
    private sealed class DragForwarder : ScriptBehaviour, IBeginDragTarget, IDragTarget, IEndDragTarget
    {
        /// <summary>
        /// Assigned after the component is added. While it is null the three handlers do nothing
        /// and the drag is dropped.
        /// </summary>
        public ScrollView? list;
        public void OnBeginDrag(PointerEvent e) => list?.OnBeginDrag(e);
        public void OnDrag(PointerEvent e) => list?.OnDrag(e);
        public void OnEndDrag(PointerEvent e) => list?.OnEndDrag(e);
    }

    [Fact]
    public void An_item_that_takes_drags_itself_can_pass_them_on_to_the_list()
    {
        _view.movementType = ScrollMovement.Clamped;
        _view.inertia = false;
        // An event trigger receives every kind of event, drags included: the list no longer gets them...
        _firstItem.sceneObject.AddComponent<EventTrigger>();
        DragBy(100, startY: 640);
        Assert.Equal(0f, _content.anchoredPosition.y, 0.01f);
        // ...until the item forwards them.
        _firstItem.sceneObject.AddComponent<DragForwarder>().list = _view;
        // The first drag did not scroll, so the item still spans 590 to 690 and 600 is on it.
        // After moving up 80 it spans 670 to 770, which puts the release at 680 over it again.
        DragBy(80, startY: 600);
        Assert.Equal(80f, _content.anchoredPosition.y, 0.5f);
        // The item moved with the finger, so the release is over it again: scrolling is still no click.
        Assert.Equal(0, _clicks);
    }

    [Fact]
    public void The_wheel_over_an_item_with_a_trigger_scrolls_the_list_unless_the_trigger_takes_the_wheel()
    {
        var trigger = _firstItem.sceneObject.AddComponent<EventTrigger>();
        // The trigger handles a press but not the wheel, so the wheel must pass through to the
        // list.
        trigger.Add(UIEventKind.PointerDown, _ => { });
        _ui.Host.PointerMove(960, 640);
        _ui.Host.Wheel(-1);
        _ui.Host.RunFrames(1);
        Assert.Equal(40f, _content.anchoredPosition.y, 0.01f);
        int wheels = 0;
        trigger.Add(UIEventKind.Scroll, _ => wheels++);
        // The list has moved up 40, so the item now starts at 630 and the pointer at 640 is still
        // on it.
        _ui.Host.Wheel(-1);
        _ui.Host.RunFrames(1);
        Assert.Equal(1, wheels);
        Assert.Equal(40f, _content.anchoredPosition.y, 0.01f);
    }

    [Fact]
    public void A_short_list_springs_back_to_where_its_pivot_rests_it()
    {
        for (int i = 3; i < 9; i++) _content.Find($"Item{i}")!.sceneObject.SetActive(false);   // 300 high: fits the view
        // Lets the layout shrink the content to 300 before it is pushed out of place.
        _ui.Host.RunFrames(1);
        _content.anchoredPosition = new Vec2(0, 80);
        _ui.Host.RunSeconds(1.5f);
        Assert.Equal(0f, _content.anchoredPosition.y, 0.5f);   // pivot at the top: back against the top edge
    }

    [Fact]
    public void Items_scrolled_out_of_the_viewport_are_not_hit()
    {
        _view.verticalNormalizedPosition = 0.5f;   // content moved up by 300: item 0 is above the viewport
        _ui.Host.RunFrames(1);
        Vec2 itemCentre = UiFixture.ScreenRect((RectTransform)_firstItem.transform).center;
        // The view ends at 690 and the item's centre is now at 640 + 300 = 940. That is still
        // inside the 1080 high window, so the miss comes from the mask and not from the window
        // edge.
        Assert.True(itemCentre.y > 690);
        Assert.False(PointerOverUi.IsOver(itemCentre));
    }
}
