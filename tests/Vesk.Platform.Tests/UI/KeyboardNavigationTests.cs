/*
 * Builds small screens of buttons, sliders, toggles and input fields, sends them simulated keys,
 * taps and typing, and checks which control ends up selected and what it did. A test places its
 * controls through the fixture, runs a frame, gives one of them the selection and then presses
 * keys. The outcome is read back as the name of the event system's current object, so names must
 * differ within a test. xUnit makes a new instance of the class for each test case and disposes it
 * afterwards, so the fixture and event system are not carried from one case to the next.
 */
namespace Vesk.Platform.Tests.UI;

public class KeyboardNavigationTests : IDisposable
{
    private readonly UiFixture _ui = new();
    private readonly EventSystem _events;

    /// <summary>
    /// Field initializers run before the constructor body, so the fixture already exists when the
    /// event system is created.
    /// </summary>
    public KeyboardNavigationTests() => _events = SceneObject.Create("EventSystem").AddComponent<EventSystem>();
    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Tests assert straight after this call, so the fixture must have the key handled by the time
    /// it returns. A key that has to stay down goes through the host's KeyDown and KeyUp instead.
    /// </summary>
    private void Press(Key key) => _ui.Press(key);

    /// <summary>
    /// Null when nothing is selected, which lets a test assert on an empty selection without a
    /// separate check.
    /// </summary>
    private string? Selected => _events.currentSelectedObject?.name;

    /// <summary>
    /// The position is measured from the parent's centre with y growing upwards, and the size falls
    /// back to 100x60. A parent is passed when the button must sit inside a popup and be shown,
    /// hidden or covered with it.
    /// </summary>
    private Button MakeButton(string name, float x, float y, Transform? parent = null, Vec2? size = null)
    {
        Image img = _ui.Add<Image>(name, new Vec2(x, y), size ?? new Vec2(100, 60), parent);
        Button b = img.sceneObject.AddComponent<Button>();
        // With no fade a state change shows its final tint at once, so a test can compare colours
        // without waiting for a transition.
        b.colors.fadeDuration = 0;
        return b;
    }

    /// <summary>A 3x3 grid named by row (T, M, B) and column (L, C, R), 200 apart across and 150 apart down.</summary>
    private Dictionary<string, Button> Grid()
    {
        var cells = new Dictionary<string, Button>();
        string[] rows = ["T", "M", "B"], cols = ["L", "C", "R"];
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 3; c++)
            {
                string n = rows[r] + cols[c];
                // The middle cell lands on the centre and the first row on top: r = 0, c = 2 gives
                // "TR" at (200, 150), and r = 2, c = 0 gives "BL" at (-200, -150).
                cells[n] = MakeButton(n, (c - 1) * 200, (1 - r) * 150);
            }
        _ui.Host.RunFrames(1);
        return cells;
    }

    /// <summary>
    /// The third column also takes "park X", which moves X off the window. Where the expected name
    /// equals the start, the arrow must find no target and leave the selection alone.
    /// </summary>
    public static TheoryData<string, Key, string, string> GridCases => new()
    {
        // start, arrow, what is changed first ("" nothing; "off X" not interactable, "hide X" faded out, "deactivate X") -> selected after
        { "MC", Key.Right, "", "MR" },
        { "MC", Key.Left, "", "ML" },
        { "MC", Key.Up, "", "TC" },
        { "MC", Key.Down, "", "BC" },
        { "TR", Key.Right, "", "TR" },          // nothing further: the selection stays
        { "BL", Key.Down, "", "BL" },
        { "ML", Key.Right, "off MC", "MR" },     // skips a non-interactable control in its row
        { "ML", Key.Right, "hide MC", "MR" },    // and one faded out by its group
        { "ML", Key.Right, "deactivate MC", "MR" },
        { "TC", Key.Down, "off MC", "BC" },
        { "TL", Key.Right, "off TC", "TR" },
        { "MR", Key.Right, "park MC", "MR" },    // a control parked off the window is not a target
    };

    [Theory, MemberData(nameof(GridCases))]
    public void Arrows_move_the_selection_to_the_nearest_control_that_can_be_reached(string start, Key arrow, string change, string expected)
    {
        Dictionary<string, Button> grid = Grid();
        // Splitting "" gives a single empty string, which does not match the two-element pattern,
        // so the grid stays as built. "off MC" matches with what = "off" and who = "MC".
        if (change.Split(' ') is [var what, var who])
        {
            Button b = grid[who];
            // The last branch takes every word not named before it and deactivates the object, so
            // a new kind of change needs its own branch here. Parking puts the centre at x = 1200,
            // and a 100 wide button then starts at 1150, past the window edge at 960.
            if (what == "off") b.interactable = false;
            else if (what == "hide") b.sceneObject.AddComponent<OpacityGroup>().alpha = 0;
            else if (what == "park") ((RectTransform)b.transform).anchoredPosition = new Vec2(1200, 0);
            else b.sceneObject.SetActive(false);
        }
        grid[start].Select();
        Press(arrow);
        Assert.Equal(expected, Selected);
    }

    [Fact]
    public void The_first_arrow_selects_the_start_object_or_else_the_top_left_control()
    {
        Dictionary<string, Button> grid = Grid();
        // Nothing is selected yet and no start object is set, so the arrow's direction does not
        // matter: Down still picks the top left control and not one further down.
        Press(Key.Down);
        Assert.Equal("TL", Selected);
        // The selection is cleared again because the start object counts when there is none to
        // move from. BR is the corner opposite TL, so the fallback cannot be mistaken for it.
        _events.SetSelectedObject(null);
        _events.firstSelected = grid["BR"].sceneObject;
        Press(Key.Down);
        Assert.Equal("BR", Selected);
    }

    [Fact]
    public void Controls_behind_a_covering_panel_are_skipped()
    {
        Grid();
        // A popup over the whole grid, with its own two buttons side by side; one more button beside the popup.
        Image popup = _ui.Add<Image>("Popup", Vec2.zero, new Vec2(900, 500));
        // Both buttons sit inside the popup, which reaches from -450 to 450 across and -250 to 250
        // down. The grid ends at 250 and 180, so it is covered completely, while its cells still
        // lie above "Yes" and would be the natural targets for Up.
        MakeButton("Yes", -100, -180, popup.transform);
        MakeButton("No", 100, -180, popup.transform);
        // Spans 650 to 750 across, clear of the popup's edge at 450 and inside the window's at
        // 960.
        MakeButton("Outside", 700, -180);
        _ui.Host.RunFrames(1);
        _events.SetSelectedObject(popup.transform.Find("Yes")!.sceneObject);
        Press(Key.Up);
        Assert.Equal("Yes", Selected);           // the grid is under the popup
        Press(Key.Right);
        Assert.Equal("No", Selected);
        Press(Key.Right);
        Assert.Equal("Outside", Selected);       // what the popup leaves uncovered stays reachable
    }

    [Fact]
    public void Explicit_neighbours_from_a_template_win_and_an_unreachable_one_passes_the_arrow_on()
    {
        // The three buttons stand in one row at x = -200, 0 and 200. By position alone Right from
        // A would meet B first and Down would find nothing, so reaching C either way proves that
        // the named neighbours were used. The "#b" and "#c" references point at the "id" values,
        // not at the object names.
        const string panel = """
        { "name": "Panel", "components": [ { "type": "Vesk.Platform.RectTransform", "sizeDelta": [800, 600] } ],
          "children": [
            { "id": "a", "name": "A", "components": [
                { "type": "Vesk.Platform.RectTransform", "anchoredPosition": [-200, 0], "sizeDelta": [100, 60] },
                { "type": "Vesk.Platform.Image" },
                { "type": "Vesk.Platform.Button", "navigation": { "mode": "Explicit", "selectOnRight": "#c", "selectOnDown": "#b" } } ] },
            { "id": "b", "name": "B", "components": [
                { "type": "Vesk.Platform.RectTransform", "anchoredPosition": [0, 0], "sizeDelta": [100, 60] },
                { "type": "Vesk.Platform.Image" },
                { "type": "Vesk.Platform.Button", "interactable": false, "navigation": { "mode": "Explicit", "selectOnDown": "#c" } } ] },
            { "id": "c", "name": "C", "components": [
                { "type": "Vesk.Platform.RectTransform", "anchoredPosition": [200, 0], "sizeDelta": [100, 60] },
                { "type": "Vesk.Platform.Image" },
                { "type": "Vesk.Platform.Button" } ] } ] }
        """;
        SceneObject root = Template.Parse(panel, "UI/NavPanel").Instantiate(_ui.Root);
        _ui.Host.RunFrames(1);
        Button a = root.transform.Find("A")!.sceneObject.GetComponent<Button>()!;
        // Asks for the neighbour without sending a key, which checks that the template reference
        // was resolved to the button instance created under this root.
        Assert.Same(root.transform.Find("C")!.sceneObject.GetComponent<Button>(), a.FindSelectableOn(MoveDirection.Right));
        a.Select();
        Press(Key.Left);                         // explicit and not named: nothing
        Assert.Equal("A", Selected);
        Press(Key.Down);                         // B cannot be pressed: its own down neighbour takes it
        Assert.Equal("C", Selected);
    }

    /// <summary>
    /// A has a neighbour on its right and another below it, so an arrow that leaves the selection
    /// on A was stopped by the mode and not by a lack of targets.
    /// </summary>
    [Theory]
    [InlineData(NavigationMode.None, Key.Right, "A")]
    [InlineData(NavigationMode.Horizontal, Key.Right, "B")]
    [InlineData(NavigationMode.Horizontal, Key.Down, "A")]
    [InlineData(NavigationMode.Vertical, Key.Right, "A")]
    [InlineData(NavigationMode.Vertical, Key.Down, "C")]
    public void Navigation_modes_limit_the_arrows(NavigationMode mode, Key arrow, string expected)
    {
        Button a = MakeButton("A", 0, 0);
        MakeButton("B", 200, 0);
        MakeButton("C", 0, -150);
        a.navigation.mode = mode;
        _ui.Host.RunFrames(1);
        a.Select();
        Press(arrow);
        Assert.Equal(expected, Selected);
    }

    /// <summary>
    /// Both keys must act alike, so the whole sequence runs once for each: press the button, move
    /// to the toggle, flip it on and then off again.
    /// </summary>
    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void Enter_and_Space_press_the_selected_button_and_flip_the_selected_toggle(Key key)
    {
        Button b = MakeButton("B", -200, 0);
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        // Stands to the right of the button so that one Right arrow reaches it.
        Toggle t = _ui.Add<Image>("T", new Vec2(200, 0), new Vec2(50, 50)).sceneObject.AddComponent<Toggle>();
        _ui.Host.RunFrames(1);
        b.Select();
        Press(key);
        Assert.Equal(1, clicks);
        Press(Key.Right);
        Assert.Equal("T", Selected);
        Press(key);
        Assert.True(t.isOn);
        Press(key);
        Assert.False(t.isOn);
        // The count is still 1 after two more presses, so the key went to the toggle and did not
        // reach the button that had lost the selection.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_selected_state_shows_the_selected_colour_and_leaves_with_the_selection()
    {
        Button a = MakeButton("A", 0, 0), b = MakeButton("B", 200, 0);
        var selectedTint = new ColorF(1f, 0.8f, 0.2f, 1f);
        // Both buttons share a tint that differs from white, so the same colour can be followed
        // from one to the other as the selection moves.
        a.colors.selectedColor = b.colors.selectedColor = selectedTint;
        _ui.Host.RunFrames(1);
        a.Select();
        _ui.Host.RunFrames(1);
        Assert.Equal(selectedTint, a.targetGraphic!.stateTint);
        Press(Key.Right);
        // White is the tint of the normal state here. The old button must drop its selected colour
        // in the same move that gives it to the new one.
        Assert.Equal(ColorF.white, a.targetGraphic.stateTint);
        Assert.Equal(selectedTint, b.targetGraphic!.stateTint);
    }

    public static TheoryData<SliderDirection, bool, Key, float> SliderCases => new()
    {
        // direction, whole numbers (range 0..10), arrow -> value from 5
        { SliderDirection.LeftToRight, true, Key.Right, 6 },
        { SliderDirection.LeftToRight, true, Key.Left, 4 },
        { SliderDirection.LeftToRight, false, Key.Right, 6 },    // a tenth of the range
        { SliderDirection.RightToLeft, true, Key.Right, 4 },
        { SliderDirection.BottomToTop, true, Key.Up, 6 },
        { SliderDirection.TopToBottom, true, Key.Up, 4 },
        { SliderDirection.LeftToRight, true, Key.Up, 5 },        // across the slider: the selection moves instead
    };

    /// <summary>
    /// One press moves the value by 1 in either mode: a whole number, or a tenth of the 0 to 10
    /// range. The sign follows the slider's direction and not the arrow alone, so Right on a
    /// right-to-left slider takes 5 to 4.
    /// </summary>
    [Theory, MemberData(nameof(SliderCases))]
    public void Arrows_along_a_selected_slider_step_its_value(SliderDirection dir, bool whole, Key arrow, float expected)
    {
        bool horizontal = dir is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        Slider s = _ui.Add<Image>("Slider", Vec2.zero, horizontal ? new Vec2(200, 20) : new Vec2(20, 200)).sceneObject.AddComponent<Slider>();
        s.direction = dir;
        // The range is set before the value, so that 5 lies inside it when it is assigned.
        s.maxValue = 10;
        s.wholeNumbers = whole;
        s.value = 5;
        // Offers Up a target in every case. On a vertical slider Up must still step the value and
        // leave this button alone; on a horizontal one it must come here.
        MakeButton("Above", 0, 300);
        _ui.Host.RunFrames(1);
        s.Select();
        Press(arrow);
        Assert.Equal(expected, s.value, 0.001f);
        Assert.Equal(arrow == Key.Up && horizontal ? "Above" : "Slider", Selected);
    }

    [Fact]
    public void A_held_arrow_repeats_after_a_delay()
    {
        // Eight buttons from x = -700 to 700, all inside the window, leave room for seven moves
        // before the row ends.
        for (int i = 0; i < 8; i++) MakeButton($"B{i}", -700 + i * 200, 0);
        _ui.Host.RunFrames(1);
        _events.SetSelectedObject(_ui.Root.Find("B0")!.sceneObject);
        // The key goes down once and stays down until KeyUp below, so after the first move to B1
        // any further move comes from the repeat.
        _ui.Host.KeyDown(Key.Right);
        _ui.Host.RunFrames(1);
        Assert.Equal("B1", Selected);
        _ui.Host.RunSeconds(0.4f);               // still inside the repeat delay
        Assert.Equal("B1", Selected);
        _ui.Host.RunSeconds(0.25f);
        _ui.Host.KeyUp(Key.Right);
        _ui.Host.RunFrames(1);
        // Cutting off the leading "B" leaves the index, so "B4" gives 4. An index above 2 means at
        // least two repeats after the first move, without tying the test to an exact repeat rate.
        Assert.True(int.Parse(Selected![1..]) > 2, $"repeated moves, now on {Selected}");
    }

    [Fact]
    public void Arrows_in_a_focused_input_field_edit_its_text_instead_of_moving_the_selection()
    {
        Image bg = _ui.Add<Image>("Field", Vec2.zero, new Vec2(300, 60));
        Text label = UiFixture.Element("Text", bg.transform, Vec2.zero, Vec2.one, new Vec2(0.5f, 0.5f), Vec2.zero, Vec2.zero).sceneObject.AddComponent<Text>();
        // The label is stretched over the whole field. Taking it out of hit testing lets the tap
        // land on the field's own image.
        label.raycastTarget = false;
        InputField field = bg.sceneObject.AddComponent<InputField>();
        field.textComponent = label;
        MakeButton("Right", 400, 0);
        _ui.Host.RunFrames(1);
        // The window centre, where the field sits. The tap gives it both the selection and the
        // text focus that typing needs.
        _ui.Host.Tap(960, 540);
        _ui.Host.Type("abc");
        _ui.Host.RunFrames(1);
        Press(Key.Left);
        Assert.Equal("Field", Selected);
        // Typing "abc" leaves the caret at 3, and Left moves it one back to 2.
        Assert.Equal(2, field.caretPosition);
        Press(Key.Space);                        // typed as text by the host, never a submit
        Assert.Equal("Field", Selected);
    }

    [Fact]
    public void Up_and_down_leave_a_single_line_field_with_its_text_kept()
    {
        Image bg = _ui.Add<Image>("Name", new Vec2(0, 100), new Vec2(300, 60));
        Text label = UiFixture.Element("Text", bg.transform, Vec2.zero, Vec2.one, new Vec2(0.5f, 0.5f), Vec2.zero, Vec2.zero).sceneObject.AddComponent<Text>();
        label.raycastTarget = false;
        InputField field = bg.sceneObject.AddComponent<InputField>();
        field.textComponent = label;
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);
        Button login = MakeButton("Login", 0, -100);
        int clicks = 0;
        login.onClick.AddListener(() => clicks++);
        _ui.Host.RunFrames(1);
        // The field is 100 above the centre, so the tap goes to y = 540 + 100.
        _ui.Host.Tap(960, 640);
        _ui.Host.Type("김유물");
        _ui.Host.RunFrames(1);
        Press(Key.Down);
        Assert.Equal("Login", Selected);
        Assert.Equal("김유물", field.text);
        // Comparing the whole list shows that editing ended exactly once and handed over the full
        // text.
        Assert.Equal(["김유물"], ended);
        Press(Key.Enter);
        Assert.Equal(1, clicks);
        // Arriving by arrow must also start editing, which is why the focus is checked below and
        // not just the selection.
        Press(Key.Up);
        Assert.Equal("Name", Selected);
        Assert.True(field.isFocused);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void Enter_or_space_on_a_field_left_by_escape_edits_it_again_and_typing_alone_does_not(Key key)
    {
        Image bg = _ui.Add<Image>("Name", new Vec2(0, 100), new Vec2(300, 60));
        Text label = UiFixture.Element("Text", bg.transform, Vec2.zero, Vec2.one, new Vec2(0.5f, 0.5f), Vec2.zero, Vec2.zero).sceneObject.AddComponent<Text>();
        label.raycastTarget = false;
        InputField field = bg.sceneObject.AddComponent<InputField>();
        field.textComponent = label;
        // This is the text that Escape has to bring back after the "x" is typed. It is set without
        // notifying listeners.
        field.SetTextWithoutNotify("김유물");
        var submitted = new List<string>();
        field.onSubmit.AddListener(submitted.Add);
        MakeButton("Login", 0, -100);
        _ui.Host.RunFrames(1);
        _ui.Host.Tap(960, 640);
        _ui.Host.Type("x");
        _ui.Host.RunFrames(1);
        Press(Key.Escape);                       // undoes the edit; the field stays selected
        Assert.Equal("Name", Selected);
        Assert.False(field.isFocused);
        // The field is selected but no longer focused, so typed characters must be dropped and
        // must not reopen it.
        _ui.Host.Type("y");
        _ui.Host.RunFrames(1);
        Assert.Equal("김유물", field.text);

        Press(key);
        Assert.True(field.isFocused);
        Assert.Equal("Name", Selected);
        Assert.Equal("김유물", field.text);      // a space typed with the key does not go in
        // The Enter that starts editing must not count as submitting in the same press.
        Assert.Empty(submitted);
        // All three characters are selected, from anchor 0 to focus 3. That is why the next
        // character typed replaces the whole text and does not add to it.
        Assert.Equal((0, 3), (field.selectionAnchorPosition, field.selectionFocusPosition));
        _ui.Host.Type("박");
        _ui.Host.RunFrames(1);
        Assert.Equal("박", field.text);
        Press(Key.Down);                         // navigation still leaves the field
        Assert.Equal("Login", Selected);
    }

    [Fact]
    public void Moving_onto_a_control_scrolled_out_of_its_list_scrolls_it_into_view()
    {
        Image viewImage = _ui.Add<Image>("List", Vec2.zero, new Vec2(300, 200));
        viewImage.sceneObject.AddComponent<RectMask>();
        var content = UiFixture.Element("Content", viewImage.transform, new Vec2(0, 1), Vec2.one, new Vec2(0.5f, 1), Vec2.zero, new Vec2(0, 600));
        ScrollView sv = viewImage.sceneObject.AddComponent<ScrollView>();
        sv.content = content;
        sv.horizontal = false;
        for (int i = 0; i < 10; i++)
        {
            // Rows hang from the top of the content, 60 apart. The view shows 0 to 200, so Row2
            // (120 to 180) is fully visible, Row3 (180 to 240) is cut and Row4 (240 to 300) is out
            // of sight.
            var rt = UiFixture.Element($"Row{i}", content, new Vec2(0, 1), Vec2.one, new Vec2(0.5f, 1), new Vec2(0, -i * 60), new Vec2(0, 60));
            rt.sceneObject.AddComponent<Image>();
            rt.sceneObject.AddComponent<Button>();
        }
        _ui.Host.RunFrames(1);
        _events.SetSelectedObject(content.Find("Row2")!.sceneObject);
        Press(Key.Down);
        Press(Key.Down);
        Assert.Equal("Row4", Selected);
        Rect view = UiFixture.ScreenRect((RectTransform)viewImage.transform);
        Rect row = UiFixture.ScreenRect((RectTransform)content.Find("Row4")!);
        // The row must lie inside the view at both ends. The 0.01 slack allows for float rounding
        // when the row is scrolled exactly to an edge.
        Assert.InRange(row.yMin, view.yMin - 0.01f, view.yMax);
        Assert.InRange(row.yMax, view.yMin, view.yMax + 0.01f);
    }

    [Fact]
    public void A_selected_control_that_is_hidden_gives_up_the_selection()
    {
        Image popup = _ui.Add<Image>("Popup", Vec2.zero, new Vec2(400, 300));
        Button ok = MakeButton("Ok", 0, 0, popup.transform);
        SelectFlag flag = ok.sceneObject.AddComponent<SelectFlag>();
        int clicks = 0;
        // The handler hides the button's own parent during the click, so the selection has to be
        // given up while the click is still being handled or right after it.
        ok.onClick.AddListener(() => { clicks++; popup.sceneObject.SetActive(false); });
        _ui.Host.RunFrames(1);
        _ui.Host.Tap(960, 540);
        Assert.Equal(1, clicks);
        Assert.Null(Selected);
        Assert.False(flag.selected, "the hidden control heard that it lost the selection");
        // Showing the popup again must not bring the old selection back with it.
        popup.sceneObject.SetActive(true);
        _ui.Host.RunFrames(1);
        Press(Key.Enter);                        // nothing shows as selected, so nothing is pressed
        Assert.Equal(1, clicks);
        Assert.Equal(SelectionState.Normal, ok.currentState);
    }

    /// <summary>Remembers whether its object is selected, as a zoom slider that must not pan the camera does.</summary>
    private sealed class SelectFlag : ScriptBehaviour, ISelectTarget, IDeselectTarget
    {
        /// <summary>
        /// Written by the two callbacks below and nowhere else, so it shows what the control was
        /// told, independently of what the event system reports.
        /// </summary>
        public bool selected;
        public void OnSelect(UIEventData e) => selected = true;
        public void OnDeselect(UIEventData e) => selected = false;
    }

    [Fact]
    public void Keys_do_not_act_on_a_control_covered_by_a_screen_that_blocks_taps()
    {
        Button b = MakeButton("Stage", 0, 0);
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        // Like the dark screen of a fade: a clear full-screen image on a canvas above.
        var fade = SceneObject.Create("FadeCanvas");
        // The high sorting order puts this canvas above the one holding the button.
        fade.AddComponent<Canvas>().sortingOrder = 100;
        RectTransform cover = UiFixture.Element("Fade", fade.transform, Vec2.zero, Vec2.one, new Vec2(0.5f, 0.5f), Vec2.zero, Vec2.zero);
        // The image is fully transparent yet still takes hits, so a control can be visible and
        // blocked at once.
        cover.sceneObject.AddComponent<Image>().color = ColorF.clear;
        _ui.Host.RunFrames(1);
        b.Select();
        Press(Key.Enter);
        Assert.Equal(0, clicks);
        Press(Key.Right);                        // nothing uncovered to go to: the selection stays
        Assert.Equal("Stage", Selected);
        // The selection was kept all along, so Enter works again as soon as the cover is gone,
        // without selecting the button anew.
        fade.SetActive(false);
        Press(Key.Enter);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Arrows_leave_a_covered_slider_alone_and_go_into_the_popup_over_it()
    {
        Slider zoom = _ui.Add<Image>("Zoom", new Vec2(0, -400), new Vec2(300, 20)).sceneObject.AddComponent<Slider>();
        zoom.value = 0.5f;
        _ui.Host.RunFrames(1);
        zoom.Select();
        // The popup is added after the slider was selected, and it fills the 1920x1080 window, so
        // the selected control becomes covered while it holds the selection.
        Image popup = _ui.Add<Image>("Popup", Vec2.zero, new Vec2(1920, 1080));
        MakeButton("Close", 0, 0, popup.transform);
        _ui.Host.RunFrames(1);
        Press(Key.Right);
        Assert.Equal(0.5f, zoom.value);
        // Close lies straight above the slider and not to its right, so leaving a covered control
        // must not depend on a target in the arrow's direction.
        Assert.Equal("Close", Selected);
    }
}
