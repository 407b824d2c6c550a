/*
 * Exercises a text field from end to end: focus, typing, filtering, clipboard, caret movement,
 * selection by pointer, key repeat, tabbing and the end of an edit. Each test sends input through
 * the simulated host and reads the result from the field, its label, the event system's selection
 * and the journal of events. Pointer positions are worked out by hand from a label whose left edge
 * is at x 760 and a font whose Latin letters are 12 wide. Focusing selects the whole text unless
 * that is turned off, so tests that need a certain caret or selection set it after the focus.
 */
namespace Vesk.Platform.Tests.UI;

public class InputFieldTests : InputFieldTestBase
{
    [Fact]
    public void A_press_focuses_and_typed_text_including_committed_Korean_goes_in()
    {
        Assert.True(_placeholder.enabled);
        Focus();
        Assert.NotNull(_label.transform.Find("Caret"));
        Assert.True(_field.isFocused);
        Assert.Same(_field.sceneObject, _events.currentSelectedObject);
        Type("ab");
        Type("한글");
        Assert.Equal("ab한글", _field.text);
        Assert.Equal("ab한글", _label.text);
        Assert.False(_placeholder.enabled);
        // Text that arrives in one frame raises one change: four characters in two Type calls give
        // two entries, not four.
        Assert.Equal(["changed ab", "changed ab한글"], _journal);
    }

    [Fact]
    public void Editing_keys_move_the_caret_select_and_delete()
    {
        Focus();
        Type("abcd");
        Press(Key.Left);
        Press(Key.Backspace);                       // removes c
        Assert.Equal("abd", _field.text);
        Press(Key.Home);
        Press(Key.Delete);                          // removes a
        Assert.Equal("bd", _field.text);
        Press(Key.End);
        // The caret is at 2 in "bd"; Shift+Left selects 1 to 2, so the typed X replaces d instead
        // of being inserted beside it.
        Press(Key.Left, Key.LeftShift);             // select d
        Type("X");
        Assert.Equal("bX", _field.text);
        Press(Key.A, Key.LeftControl);
        Press(Key.C, Key.LeftControl);
        // End drops the selection left by Ctrl+A. Without it the paste would replace "bX" with
        // itself and the text would not grow to "bXbX".
        Press(Key.End);
        Press(Key.V, Key.LeftControl);
        Assert.Equal("bXbX", _field.text);
        Assert.Equal(4, _field.caretPosition);
    }

    [Fact]
    public void Password_fields_mask_what_they_show_and_keep_the_text_out_of_clipboard_log_and_ToString()
    {
        _field.contentType = InputContentType.Password;
        // Known content goes in first, so a copy or cut that wrote the password, its mask or
        // nothing at all would show up as a change.
        _ui.Host.Clipboard.SetText("clip");
        Focus();
        Type("s3cret");
        Assert.Equal("s3cret", _field.text);
        Assert.Equal("******", _label.text);
        Press(Key.A, Key.LeftControl);
        Press(Key.C, Key.LeftControl);
        // Cut must do neither half of its work on a password: the clipboard keeps "clip" and the
        // text stays whole.
        Press(Key.X, Key.LeftControl);
        Assert.Equal("clip", _ui.Host.Clipboard.GetText());
        Assert.Equal("s3cret", _field.text);
        Log.Info($"field is {_field}");
        Assert.DoesNotContain("s3cret", _field.ToString());
        Assert.False(_ui.Host.LogLines.Contains("s3cret"));
        // Showing the password (the login panel's view button) switches the display at once.
        _field.contentType = InputContentType.Standard;
        // No frame runs between the change of type and this check, so the label has to be rebuilt
        // by the assignment itself.
        Assert.Equal("s3cret", _label.text);
    }

    /// <summary>
    /// A limit of 0 means no limit; otherwise it counts UTF-16 units. In "ab😀cd" with limit 4, a
    /// and b take two units and the emoji the other two. With limit 3 one unit is left, too little
    /// for the pair, so the emoji is dropped whole. For numbers, a minus goes in only at the start
    /// and a second decimal point is dropped, while the digits after it still count.
    /// </summary>
    public static TheoryData<InputContentType, int, string, string> FilterCases => new()
    {
        { InputContentType.Standard, 5, "abcdefg", "abcde" },
        { InputContentType.Standard, 3, "가나다라", "가나다" },
        { InputContentType.Standard, 0, "a\tb\u0007c", "abc" },      // control characters never go in
        { InputContentType.IntegerNumber, 0, "-12a3-", "-123" },
        { InputContentType.DecimalNumber, 0, "1.5.2x", "1.52" },
        { InputContentType.Alphanumeric, 0, "ab 12!가", "ab12" },
        { InputContentType.Standard, 4, "ab😀cd", "ab😀" },            // the limit never splits a surrogate pair
        { InputContentType.Standard, 3, "ab😀", "ab" },
    };

    [Theory, MemberData(nameof(FilterCases))]
    public void Typed_text_is_filtered_and_cut_to_the_limit(InputContentType type, int limit, string typed, string expected)
    {
        _field.contentType = type;
        _field.characterLimit = limit;
        Focus();
        Type(typed);
        Assert.Equal(expected, _field.text);
    }

    /// <summary>
    /// Assigning the text takes another path than typing: the field has no focus and no frame runs,
    /// yet the value is filtered and the label follows at once. The field is single-line here, so
    /// "a\nb" loses its line break.
    /// </summary>
    [Theory]
    [InlineData(0, "a\nb", "ab")]
    [InlineData(3, "abcd", "abc")]
    [InlineData(3, "ab😀", "ab")]                 // never half a surrogate pair
    [InlineData(4, "ab😀c", "ab😀")]
    public void Text_set_from_code_keeps_to_the_line_type_and_the_limit(int limit, string value, string expected)
    {
        _field.characterLimit = limit;
        _field.text = value;
        Assert.Equal(expected, _field.text);
        Assert.Equal(expected, _label.text);
    }

    /// <summary>
    /// Room is the limit minus the text that stays. In the fourth case "abcd" loses the two
    /// selected characters, leaving 4 - 2 = 2 units, so "한글입력" is cut to "한글" and the caret ends at
    /// 1 + 2 = 3. In the last case the line break counts for nothing: five characters go in after
    /// "ab", which gives 7.
    /// </summary>
    public static TheoryData<string, int, int, int, string, string, int> PasteCases => new()
    {
        // text, selection anchor, caret, limit, clipboard -> text, caret
        { "abcd", 2, 2, 0, "XYZ", "abXYZcd", 5 },
        { "abcd", 2, 2, 6, "XYZ", "abXYcd", 4 },                  // cut to the room left; the caret ends after what went in
        { "abcd", 1, 3, 0, "한글", "a한글d", 3 },                   // replaces the selection
        { "abcd", 1, 3, 4, "한글입력", "a한글d", 3 },               // the selection's room counts
        { "abcd", 4, 4, 4, "X", "abcd", 4 },                      // full: nothing goes in, the caret stays
        { "ab", 2, 2, 0, "첫 줄\r\n둘째", "ab첫 줄둘째", 7 },       // a single line drops the line breaks
    };

    [Theory, MemberData(nameof(PasteCases))]
    public void Pasted_text_goes_in_at_the_caret_within_the_limit(string text, int anchor, int caret, int limit, string clip, string expected, int caretAfter)
    {
        _field.characterLimit = limit;
        _field.text = text;
        _ui.Host.Clipboard.SetText(clip);
        Focus();
        // The selection is set after the focus, because focusing selects everything and would
        // overwrite it.
        _field.selectionAnchorPosition = anchor;
        _field.selectionFocusPosition = caret;
        Press(Key.V, Key.LeftControl);
        Assert.Equal(expected, _field.text);
        Assert.Equal(caretAfter, _field.caretPosition);
        // The anchor must land on the caret too: a paste leaves nothing selected, so the next
        // typed character is added rather than replacing the pasted text.
        Assert.Equal(caretAfter, _field.selectionAnchorPosition);
    }

    [Fact]
    public void Enter_submits_and_ends_the_edit_and_escape_undoes_it()
    {
        Focus();
        Type("id01");
        Press(Key.Enter);
        Assert.False(_field.isFocused);
        Assert.Null(_events.currentSelectedObject);
        // Enter adds no change of its own; the submit comes before the end of the edit, so a
        // submit listener runs first.
        Assert.Equal(["changed id01", "submit id01", "end id01"], _journal);

        _journal.Clear();
        Focus();                                    // focusing selects all: typing replaces
        Type("zz");
        Assert.Equal("zz", _field.text);
        // Escape goes back to the text the field held when this edit began, "id01" and not an
        // empty field. The restored text is reported as a change, then the edit ends with no
        // submit.
        Press(Key.Escape);
        Assert.Equal("id01", _field.text);
        Assert.False(_field.isFocused);
        Assert.Equal(["changed zz", "changed id01", "end id01"], _journal);
    }

    [Fact]
    public void A_press_elsewhere_ends_the_edit_and_a_press_in_a_focused_field_places_the_caret()
    {
        Focus();
        Type("abcd");
        // The fallback font makes "abcd" 4 x 12 wide from the label's left edge (-200 local, 760 on screen).
        _ui.Host.Tap(760 + 12 + 5, 540);
        Assert.Equal(1, _field.caretPosition);
        // This point is far outside the field, which covers x 760 to 1160 around y 540.
        _ui.Host.Tap(100, 100);
        Assert.False(_field.isFocused);
        Assert.Equal("end abcd", _journal[^1]);
    }

    [Fact]
    public void A_held_backspace_repeats_after_a_delay()
    {
        Focus();
        Type("abcdefghij");
        _ui.Host.KeyDown(Key.Backspace);
        // The first deletion comes with the press itself, in its first frame; the delay applies
        // only to the repeats.
        _ui.Host.RunFrames(1);
        Assert.Equal("abcdefghi", _field.text);
        _ui.Host.RunSeconds(0.45f);                 // still inside the delay
        Assert.Equal("abcdefghi", _field.text);
        _ui.Host.RunSeconds(0.2f);                  // then one character every 0.05 s
        _ui.Host.KeyUp(Key.Backspace);
        _ui.Host.RunFrames(1);
        // A range, because the number of repeats depends on where the delay ends and how the
        // frames fall: from nine characters it allows two to five more deletions.
        Assert.InRange(_field.text.Length, 4, 7);
        int left = _field.text.Length;
        // After the release, time alone must delete nothing more; the count stays whatever it was
        // when the key came up.
        _ui.Host.RunSeconds(0.5f);
        Assert.Equal(left, _field.text.Length);
    }

    [Fact]
    public void Tab_moves_to_the_next_field_and_shift_tab_back()
    {
        // The second field sits 100 below the first and both are 60 high, so they do not overlap
        // and the tap at the centre still reaches the first. It has no journal listeners, so the
        // entries read below come from the first field.
        Image bg2 = _ui.Add<Image>("Password", new Vec2(0, -100), new Vec2(400, 60));
        var second = bg2.sceneObject.AddComponent<InputField>();
        second.textComponent = UiFixture.Element("Text", bg2.transform, Vec2.zero, Vec2.one, new Vec2(0.5f, 0.5f), Vec2.zero, Vec2.zero).sceneObject.AddComponent<Text>();
        Focus();
        Type("id");
        Press(Key.Tab);
        Assert.True(second.isFocused);
        Assert.False(_field.isFocused);
        Assert.Equal("end id", _journal[^1]);
        Type("pw");
        Press(Key.Tab, Key.LeftShift);
        Assert.True(_field.isFocused);
        // The Tab character itself goes into neither field: the text is exactly what was typed.
        Assert.Equal("pw", second.text);
    }

    [Fact]
    public void Tab_from_a_field_left_by_escape_still_moves_to_the_next_field()
    {
        Image bg2 = _ui.Add<Image>("Password", new Vec2(0, -100), new Vec2(400, 60));
        var second = bg2.sceneObject.AddComponent<InputField>();
        second.textComponent = UiFixture.Element("Text", bg2.transform, Vec2.zero, Vec2.one, new Vec2(0.5f, 0.5f), Vec2.zero, Vec2.zero).sceneObject.AddComponent<Text>();
        Focus();
        Press(Key.Escape);
        // Escape ends the edit but leaves the field selected, unlike Enter, which clears the
        // selection. Tab starts from the selected object, so it still finds its way to the next
        // field.
        Assert.Same(_field.sceneObject, _events.currentSelectedObject);
        Press(Key.Tab);
        Assert.True(second.isFocused);
        Assert.Same(second.sceneObject, _events.currentSelectedObject);
    }

    [Fact]
    public void A_long_single_line_scrolls_to_keep_the_caret_in_view_and_clips_the_rest()
    {
        Focus();
        Type(new string('a', 50));                  // 50 x 12 = 600 wide in a 400-wide field
        Rect r = _label.rectTransform.rect;
        Assert.Single(_label.lines);
        // The caret is at the end, at 600, and the field shows 400, so the text shifts by the 200
        // that do not fit.
        Assert.Equal(200f, _field.scrollOffset, 0.01f);
        // The first six vertices belong to the first glyph and their smallest x is its left edge.
        // Shifted by 200 it lies well left of the label; the 190 checked below leaves 10 of slack.
        float firstGlyph = _label.GetMesh().Vertices.ToArray().Take(6).Min(v => v.position.x);
        Assert.True(firstGlyph < r.xMin - 190, $"the text is not shifted: {firstGlyph}");
        Assert.NotNull(_field.GetComponent<RectMask>());
        Press(Key.Home);
        Assert.Equal(0f, _field.scrollOffset);
        Press(Key.End);
        Press(Key.A, Key.LeftControl);
        Press(Key.Backspace);
        // Emptying the field must also take back the shift, or the next text would start out of
        // view.
        Assert.Equal(0f, _field.scrollOffset);
        // A press while scrolled places the caret by the shifted text.
        Type(new string('b', 50));
        // The tap is at x 1126, 366 from the label's left edge. With the shift of 200 that is 566
        // into the text, and 566 / 12 is just over 47. Without the shift it would land near
        // character 30.
        _ui.Host.Tap(960 + 200 - 12 * 3 + 2, 540);    // three characters left of the right edge
        Assert.Equal(47, _field.caretPosition);
    }

    /// <summary>
    /// Some hosts send a backspace character along with the key and repeat it themselves. Once such
    /// a character arrives, the field must leave repeating to the host. Ten letters lose one at the
    /// press and two to the host's repeats, which leaves seven; the 0.6 s and 0.3 s of holding take
    /// none, though the same key without characters would have repeated by then.
    /// </summary>
    [Fact]
    public void A_host_that_types_backspaces_deletes_once_each_and_is_not_repeated_twice()
    {
        Focus();
        Type("abcdefghij");
        _ui.Host.KeyDown(Key.Backspace);
        _ui.Host.Type("\b");                        // the key and its character arrive in one frame: one deletion
        _ui.Host.RunFrames(1);
        Assert.Equal("abcdefghi", _field.text);
        _ui.Host.RunSeconds(0.6f);
        _ui.Host.Type("\b\b");                      // the host's own repeats
        _ui.Host.RunFrames(1);
        _ui.Host.RunSeconds(0.3f);                  // held on: no repeats of our own on top
        Assert.Equal("abcdefg", _field.text);
        _ui.Host.KeyUp(Key.Backspace);
    }

    /// <summary>
    /// The lines start at 0, 4 and 9, and the text is 11 long. Caret 6 is column 2 of "defg", so Up
    /// gives 0 + 2 = 2 and Down gives 9 + 2 = 11.
    /// </summary>
    [Theory]
    [InlineData(6, Key.Up, 2)]                      // "de|fg" -> "ab|c": the same column one line up
    [InlineData(6, Key.Down, 11)]                   // "de|fg" -> "hi|": the line below is shorter
    [InlineData(1, Key.Up, 0)]                      // above the first line: the start
    [InlineData(10, Key.Down, 11)]                  // below the last line: the end
    public void Up_and_down_move_between_the_lines_of_a_multi_line_field(int caret, Key key, int expected)
    {
        _field.lineType = InputLineType.MultiLineNewline;
        _field.SetTextWithoutNotify("abc\ndefg\nhi");
        Focus();
        _field.caretPosition = caret;
        Press(key);
        Assert.Equal(expected, _field.caretPosition);
        // The opposite key is used so that the caret has somewhere to go from the first or last
        // line, while the anchor must stay where the first press left the caret.
        Press(key == Key.Up ? Key.Down : Key.Up, Key.LeftShift);
        Assert.Equal(expected, _field.selectionAnchorPosition);  // Shift extends from where the caret was
    }

    [Fact]
    public void A_focused_field_whose_group_stops_being_interactable_ends_the_edit_and_takes_no_more_keys()
    {
        // The group sits on the canvas object, above the field, so the field has to take notice of
        // its ancestors and not just of its own state.
        var group = _ui.CanvasObject.AddComponent<OpacityGroup>();
        Focus();
        Type("ab");
        group.interactable = false;                 // a popup's group over the panel
        // The edit ends in the next frame, not in the assignment, so a frame must run before the
        // checks.
        _ui.Host.RunFrames(1);
        Assert.False(_field.isFocused);
        Assert.Null(_events.currentSelectedObject);
        Type("cd");
        Assert.Equal("ab", _field.text);
        Assert.Equal("end ab", _journal[^1]);
    }

    /// <summary>
    /// Indices in "유물 찾기, go": the words cover 0 to 2, 3 to 5 and 7 to 9. Left stops at the start
    /// of a word and Right at its end, so Right from 2 passes the space and stops at 5. Backspace
    /// and Delete remove what the same move would cross: from 2, Delete takes " 찾기" and leaves the
    /// comma. In a password the move runs to the end of the text, since a stop would reveal where
    /// its spaces are.
    /// </summary>
    [Theory]
    [InlineData(InputContentType.Standard, "유물 찾기, go", 9, Key.Left, false, "유물 찾기, go", 7)]
    [InlineData(InputContentType.Standard, "유물 찾기, go", 7, Key.Left, false, "유물 찾기, go", 3)]    // over ", " to the word's start
    [InlineData(InputContentType.Standard, "유물 찾기, go", 0, Key.Right, false, "유물 찾기, go", 2)]
    [InlineData(InputContentType.Standard, "유물 찾기, go", 2, Key.Right, false, "유물 찾기, go", 5)]
    [InlineData(InputContentType.Standard, "유물 찾기, go", 5, Key.Backspace, false, "유물 , go", 3)]
    [InlineData(InputContentType.Standard, "유물 찾기, go", 2, Key.Delete, false, "유물, go", 2)]
    [InlineData(InputContentType.Standard, "ab cd", 5, Key.Left, true, "ab cd", 3)]              // Shift: selects the word
    [InlineData(InputContentType.Password, "pass word", 7, Key.Left, false, "pass word", 0)]     // a password has no words
    [InlineData(InputContentType.Password, "pass word", 2, Key.Backspace, false, "ss word", 0)]
    public void Ctrl_with_the_arrows_backspace_and_delete_works_by_words(InputContentType type, string text, int caret, Key key, bool shift,
        string textAfter, int caretAfter)
    {
        _field.contentType = type;
        _field.SetTextWithoutNotify(text);
        Focus();
        _field.caretPosition = caret;
        if (shift) Press(key, Key.LeftControl, Key.LeftShift); else Press(key, Key.LeftControl);
        Assert.Equal(textAfter, _field.text);
        Assert.Equal(caretAfter, _field.caretPosition);
        // With Shift the anchor stays at the starting caret and the word lies between the two;
        // without it both end together.
        Assert.Equal(shift ? caret : caretAfter, _field.selectionAnchorPosition);
    }

    [Theory]
    [InlineData(InputContentType.Standard, 2, 3, 5)]              // the word under the caret: 찾기
    [InlineData(InputContentType.Standard, 3, 0, 8)]              // a triple click: all
    [InlineData(InputContentType.Password, 2, 0, 8)]              // a password shows no words: all
    public void A_double_click_selects_the_word_and_a_triple_click_everything(InputContentType type, int clicks, int from, int to)
    {
        _field.contentType = type;
        _field.SetTextWithoutNotify("유물 찾기 go");
        _field.onFocusSelectAll = false;
        Focus();
        float x = 760 + 24 + 24 + 6 + 12;                         // the middle of 찾 (syllables 24 wide, the space 6)
        // The focusing tap at x 960 does not count towards the run: two taps here select a word,
        // not everything.
        for (int i = 0; i < clicks; i++) _ui.Host.Tap(x, 540);
        // Compared as smaller and larger end, so the test does not fix which end of the selection
        // holds the caret.
        Assert.Equal((from, to), (System.Math.Min(_field.selectionAnchorPosition, _field.selectionFocusPosition), System.Math.Max(_field.selectionAnchorPosition, _field.selectionFocusPosition)));
    }

    [Fact]
    public void Clicks_further_apart_than_a_double_click_only_place_the_caret()
    {
        _field.SetTextWithoutNotify("유물 찾기 go");
        _field.onFocusSelectAll = false;
        Focus();
        // Both taps hit the same spot, inside 찾, so the pause of 0.5 s is what keeps them from
        // selecting the word.
        _ui.Host.Tap(760 + 60, 540);
        _ui.Host.RunSeconds(0.5f);
        _ui.Host.Tap(760 + 60, 540);
        Assert.Equal(_field.selectionAnchorPosition, _field.selectionFocusPosition);
    }

    [Fact]
    public void A_shift_press_extends_the_selection_from_the_caret_to_the_press()
    {
        _field.SetTextWithoutNotify("abcdef");
        _field.onFocusSelectAll = false;
        Focus();
        _ui.Host.RunSeconds(0.5f);                                // not a double click
        _ui.Host.Tap(760 + 12 * 1 + 2, 540);                      // caret after a
        _ui.Host.RunSeconds(0.5f);
        _ui.Host.KeyDown(Key.LeftShift);
        _ui.Host.Tap(760 + 12 * 4 + 2, 540);                      // to after d
        _ui.Host.KeyUp(Key.LeftShift);
        // The plain tap, 14 into the text, sets the anchor at 1; the Shift tap, 50 in, moves only
        // the caret to 4. That selects "bcd", which the X then replaces.
        Assert.Equal((1, 4), (_field.selectionAnchorPosition, _field.selectionFocusPosition));
        Type("X");
        Assert.Equal("aXef", _field.text);
    }
}
