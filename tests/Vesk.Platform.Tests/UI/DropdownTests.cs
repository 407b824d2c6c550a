/*
 * Exercises a dropdown through taps, keys, wheel and drag, and checks its value, its caption, the
 * change events and where its list sits on the screen. The constructor builds one small dropdown
 * with a listener that collects the reported values in _changes. Tests open the list, find it by
 * name under the canvas, and measure it and its options in window pixels. The helpers that measure
 * need an open list, so they are used only after a tap, a key or Show has opened it.
 */
namespace Vesk.Platform.Tests.UI;

public class DropdownTests : IDisposable
{
    private readonly UiFixture _ui = new();
    private readonly Dropdown _dropdown;
    private readonly Text _caption;
    private readonly List<int> _changes = [];

    /// <summary>A 200x40 dropdown at the centre (bottom edge at y 520) with three options.</summary>
    public DropdownTests()
    {
        SceneObject.Create("EventSystem").AddComponent<EventSystem>();
        Image bg = _ui.Add<Image>("Grade", Vec2.zero, new Vec2(200, 40));
        _dropdown = bg.sceneObject.AddComponent<Dropdown>();
        _caption = _ui.Add<Text>("Caption", Vec2.zero, new Vec2(180, 40), bg.transform);
        _caption.raycastTarget = false;
        _dropdown.captionText = _caption;
        _dropdown.AddOptions(["1학년", "2학년", "3학년"]);
        // Attached after the options are added, so that _changes starts empty whatever the setup
        // does to the value.
        _dropdown.onValueChanged.AddListener(_changes.Add);
    }

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void A_click_opens_the_list_and_a_click_on_an_option_chooses_it_and_closes()
    {
        Assert.Equal("1학년", _caption.text);
        _ui.Host.Tap(960, 540);
        Assert.True(_dropdown.isListOpen);
        // Options are 40 pixels high and hang from y 520: the first covers 480 to 520, the second
        // 440 to 480, so its middle is 460.
        _ui.Host.Tap(960, 520 - 40 - 20);           // the second option, just under the first
        Assert.False(_dropdown.isListOpen);
        Assert.Equal(1, _dropdown.value);
        Assert.Equal("2학년", _dropdown.selectedText);
        Assert.Equal("2학년", _caption.text);
        Assert.Equal([1], _changes);
        // Closing must remove the list object from the canvas and not just hide it, as later
        // lookups go by this name.
        Assert.Null(_ui.CanvasObject.transform.Find("Dropdown List"));
    }

    /// <summary>
    /// The second tap lands at (260, 140), right on the button behind. It must be spent on closing
    /// the list, so the button counts no click.
    /// </summary>
    [Fact]
    public void A_click_outside_closes_the_list_without_a_change_and_does_not_reach_what_is_behind()
    {
        Image behind = _ui.Add<Image>("Behind", new Vec2(-700, -400), new Vec2(100, 100));
        int behindClicks = 0;
        behind.sceneObject.AddComponent<Button>().onClick.AddListener(() => behindClicks++);
        _ui.Host.Tap(960, 540);
        _ui.Host.Tap(260, 140);
        Assert.False(_dropdown.isListOpen);
        Assert.Equal(0, _dropdown.value);
        Assert.Empty(_changes);
        Assert.Equal(0, behindClicks);
    }

    /// <summary>
    /// With three options the index stops at 2. With none there is no valid index, so the value is
    /// -1 and nothing is selected.
    /// </summary>
    [Fact]
    public void Values_are_clamped_and_an_empty_dropdown_shows_nothing()
    {
        _dropdown.value = 9;
        Assert.Equal(2, _dropdown.value);
        _dropdown.ClearOptions();
        Assert.Equal(-1, _dropdown.value);
        Assert.Equal("", _caption.text);
        Assert.Equal("", _dropdown.selectedText);
    }

    private void Press(Key key) => _ui.Press(key);

    /// <summary>
    /// Name of the object holding the selection, or null when there is no event system or no
    /// selection. Options are named "Item", the index from 0, and their text.
    /// </summary>
    private string? Selected => EventSystem.current?.currentSelectedObject?.name;

    [Fact]
    public void Enter_opens_the_list_on_the_chosen_option_the_arrows_move_and_Enter_chooses()
    {
        _dropdown.value = 1;
        // Emptied after the value is set from code, so that only the keyboard's choice is left to
        // compare.
        _changes.Clear();
        _dropdown.Select();
        Press(Key.Enter);
        Assert.True(_dropdown.isListOpen);
        Assert.Equal("Item 1: 2학년", Selected);
        Press(Key.Down);
        Press(Key.Down);                          // the last option: further down does nothing
        Assert.Equal("Item 2: 3학년", Selected);
        // The selection goes from 2 to 1 and back to 2, which shows that the extra Down left no
        // hidden overshoot to be undone first.
        Press(Key.Up);
        Press(Key.Down);
        Press(Key.Enter);
        Assert.False(_dropdown.isListOpen);
        Assert.Equal(2, _dropdown.value);
        Assert.Equal([2], _changes);
        Assert.Equal("Grade", Selected);
    }

    /// <summary>
    /// Down moves only the selection; the value stays 0 until an option is confirmed. Space opens
    /// the list just as Enter does, and after Escape the dropdown itself is selected again.
    /// </summary>
    [Fact]
    public void Escape_closes_the_list_without_a_change_and_gives_the_selection_back()
    {
        _dropdown.Select();
        Press(Key.Space);
        Press(Key.Down);
        Press(Key.Escape);
        Assert.False(_dropdown.isListOpen);
        Assert.Equal(0, _dropdown.value);
        Assert.Empty(_changes);
        Assert.Equal("Grade", Selected);
    }

    private RectTransform ListRect => (RectTransform)_ui.CanvasObject.transform.Find("Dropdown List")!;
    /// <summary>
    /// Relies on the content's children standing in option order, so i is the option's index from
    /// 0.
    /// </summary>
    private Rect ItemScreenRect(int i) => UiFixture.ScreenRect((RectTransform)_dropdown.listScrollView!.content!.GetChild(i));

    /// <summary>
    /// Texts count from 1 while indices count from 0, so option 9 reads "10단계".
    /// </summary>
    private void ManyOptions(int count)
    {
        _dropdown.ClearOptions();
        _dropdown.AddOptions(Enumerable.Range(1, count).Select(i => $"{i}단계"));
    }

    /// <summary>
    /// Twenty options need 800 pixels but the cap is 200, so five fit, between y 320 and 520.
    /// Option 15 lies far below the first five and must be scrolled into view on opening.
    /// </summary>
    [Fact]
    public void A_long_list_is_capped_opens_with_the_chosen_option_in_view_and_scrolls_by_wheel_and_drag()
    {
        ManyOptions(20);
        _dropdown.maxListHeight = 200;
        _dropdown.value = 15;
        _ui.Host.Tap(960, 540);
        Rect list = UiFixture.ScreenRect(ListRect);
        Assert.Equal(200, list.height, 0.01f);
        Assert.Equal(520, list.yMax, 0.01f);                    // hangs from the dropdown's lower edge
        Rect chosen = ItemScreenRect(15);
        Assert.True(chosen.yMin >= list.yMin - 0.01f && chosen.yMax <= list.yMax + 0.01f, $"chosen option at {chosen}, list {list}");

        ScrollView scroll = _dropdown.listScrollView!;
        float before = scroll.verticalNormalizedPosition;
        _ui.Host.PointerMove(960, 420);
        _ui.Host.Wheel(2);                                      // up: towards the first options
        _ui.Host.RunFrames(1);
        // Takes the wheel back to rest and lets a frame pass, so that wheel movement does not mix
        // with the drag measured below.
        _ui.Host.Wheel(0);
        _ui.Host.RunFrames(1);
        Assert.True(scroll.verticalNormalizedPosition > before, $"wheel: {before} -> {scroll.verticalNormalizedPosition}");

        float beforeDrag = ItemScreenRect(0).yMax;
        _ui.Host.Drag(new Vec2(960, 340), new Vec2(960, 440), steps: 5);   // drag the list up: later options come into view
        // The pointer moves 100 pixels, but only more than 50 is asked for, which leaves room for
        // the distance used up before a drag begins.
        Assert.True(ItemScreenRect(0).yMax > beforeDrag + 50, "the drag moved the options");
        Assert.True(_dropdown.isListOpen, "a drag over an option does not choose it");
        Assert.Equal(15, _dropdown.value);
    }

    [Fact]
    public void Arrow_keys_scroll_a_long_list_to_the_option_they_reach()
    {
        ManyOptions(20);
        _dropdown.maxListHeight = 200;
        _dropdown.Select();
        Press(Key.Enter);
        for (int i = 0; i < 9; i++) Press(Key.Down);
        Assert.Equal("Item 9: 10단계", Selected);
        Rect list = UiFixture.ScreenRect(ListRect), item = ItemScreenRect(9);
        Assert.True(item.yMin >= list.yMin - 0.01f && item.yMax <= list.yMax + 0.01f, $"option at {item}, list {list}");
    }

    /// <summary>
    /// Each case starts from option 1. A page is 200 / 40 = 5 options, so PageDown lands on 6. Home
    /// goes to the end first, since from option 1 it could not be told from a single Up.
    /// </summary>
    [Theory]
    [InlineData(Key.End, 19)]
    [InlineData(Key.PageDown, 6)]       // from the second option: 200 pixels of 40-pixel options are five to a page
    [InlineData(Key.Home, 0)]
    public void Home_End_and_page_keys_jump_through_an_open_list(Key key, int expected)
    {
        ManyOptions(20);
        _dropdown.maxListHeight = 200;
        _dropdown.Select();
        Press(Key.Enter);
        Press(Key.Down);
        if (key == Key.Home) Press(Key.End);
        Press(key);
        Assert.Equal($"Item {expected}: {expected + 1}단계", Selected);
        Rect list = UiFixture.ScreenRect(ListRect), item = ItemScreenRect(expected);
        Assert.True(item.yMin >= list.yMin - 0.01f && item.yMax <= list.yMax + 0.01f, $"option at {item}, list {list}");
    }

    /// <summary>
    /// At y -480 the dropdown covers 40 to 80, too low for a 240-pixel list, which must then rise
    /// from 80 to 320. At x 850 it covers 1610 to 2010, 90 pixels past the window's right edge at
    /// 1920.
    /// </summary>
    public static TheoryData<float, float, string> EdgeCases => new()
    {
        // dropdown centre (reference pixels from the screen centre) -> where the list must sit
        { 0, -480, "above" },        // 40 pixels from the bottom: opens upwards
        { 850, 0, "inside right" },  // its right part would leave the window: moved left
    };

    [Theory, MemberData(nameof(EdgeCases))]
    public void The_list_stays_on_screen_near_the_window_edges(float x, float y, string where)
    {
        ManyOptions(6);
        ((RectTransform)_dropdown.transform).anchoredPosition = new Vec2(x, y);
        ((RectTransform)_dropdown.transform).sizeDelta = new Vec2(400, 40);
        // Lets the new place and size go through a frame before Show works out where the list
        // fits.
        _ui.Host.RunFrames(1);
        _dropdown.Show();
        Rect list = UiFixture.ScreenRect(ListRect), own = UiFixture.ScreenRect((RectTransform)_dropdown.transform);
        Assert.True(list.xMin >= -0.01f && list.xMax <= 1920.01f && list.yMin >= -0.01f && list.yMax <= 1080.01f, $"{where}: list at {list}");
        Assert.Equal(240, list.height, 0.01f);
        // Besides staying in the window, the list must touch the dropdown: its lower edge on the
        // dropdown's top when it opens upwards, else its top on the dropdown's lower edge.
        if (where == "above") Assert.Equal(own.yMax, list.yMin, 0.01f);
        else Assert.Equal(own.yMin, list.yMax, 0.01f);
    }
}
