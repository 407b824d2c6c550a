/*
 * Plays the part of the system input method against a text field and checks three things that move
 * separately: the label, which shows the composition spliced into the text; the field's value,
 * which stays as it was while composing; and the journal of change, submit and end events. A test
 * focuses the field, composes, then ends the composition by a commit, a key or a tap. Where a
 * commit and a key must meet in one frame, the test calls the host's Commit directly, because the
 * local Commit helper runs a frame of its own.
 */
namespace Vesk.Platform.Tests.UI;

/// <summary>The system input method's unfinished composition in a focused field (Korean typed syllable by syllable).</summary>
public class InputFieldCompositionTests : InputFieldTestBase
{
    /// <summary>
    /// Sends the whole composition so far, not just the new part, and runs a frame so the label
    /// shows it. With no cursor given, the caret shows after the composition.
    /// </summary>
    private void Compose(string s, int? cursor = null) { _ui.Host.Compose(s, cursor); _ui.Host.RunFrames(1); }
    private void Commit(string s) { _ui.Host.Commit(s); _ui.Host.RunFrames(1); }

    /// <summary>
    /// An index into the text as shown, composition included, whereas caretPosition counts in the
    /// value alone.
    /// </summary>
    private int ShownCaret => _field.ShownCaret;

    [Fact]
    public void A_Hangul_syllable_shows_as_it_is_composed_and_only_the_commit_becomes_the_value()
    {
        Focus();
        Compose("ㅎ");
        Assert.Equal("ㅎ", _label.text);
        Assert.Equal("", _field.text);
        Assert.False(_placeholder.enabled);
        Compose("하");
        Compose("한");
        Assert.Equal("한", _label.text);
        Assert.Equal(1, ShownCaret);
        Assert.Empty(_journal);                                 // nothing changed the value yet

        Commit("한");
        Assert.Equal("한", _field.text);
        Assert.Equal("한", _label.text);
        Assert.Equal("", _field.compositionString);
        Assert.Equal(["changed 한"], _journal);

        Compose("ㄱ");                                          // the next syllable starts after the first
        Assert.Equal("한ㄱ", _label.text);
        Assert.Equal(2, ShownCaret);
        Compose("그");
        _ui.Host.Type("글");                                    // commit and the next composition in one frame
        Compose("ㅇ");
        Assert.Equal("한글", _field.text);
        Assert.Equal("한글ㅇ", _label.text);
        Assert.Equal(["changed 한", "changed 한글"], _journal);
    }

    [Fact]
    public void The_composition_shows_at_the_caret_with_the_input_methods_cursor_and_the_commit_goes_in_there()
    {
        _field.SetTextWithoutNotify("abcd");
        Focus();
        // Placing the caret after focusing also drops any selection; with one left, the
        // composition would stand in for it instead of being inserted.
        _field.caretPosition = 2;
        Compose("한ㄱ", cursor: 1);
        Assert.Equal("ab한ㄱcd", _label.text);
        // The caret at 2 plus the input method's cursor at 1 inside the composition gives 3.
        Assert.Equal(3, ShownCaret);
        Assert.Equal("abcd", _field.text);
        Commit("한국");
        Assert.Equal("ab한국cd", _field.text);
        Assert.Equal(4, _field.caretPosition);
    }

    [Fact]
    public void A_composition_stands_in_for_the_selection_which_escape_brings_back_and_the_commit_replaces()
    {
        _field.SetTextWithoutNotify("abcd");
        Focus();
        _field.selectionAnchorPosition = 1;
        _field.selectionFocusPosition = 3;
        // Only the label loses "bc". The value and the selection from 1 to 3 stay untouched, which
        // is what lets Escape bring them back.
        Compose("ㅎ");
        Assert.Equal("aㅎd", _label.text);
        Assert.Equal("abcd", _field.text);

        // The count keeps running across tests, so it is compared with its value just before the
        // key.
        int cancels = TextEntry.cancelCount;
        Press(Key.Escape);
        Assert.True(_field.isFocused);                          // Escape ends the composition only, not the edit
        Assert.Equal("abcd", _label.text);
        Assert.Equal((1, 3), (_field.selectionAnchorPosition, _field.selectionFocusPosition));
        Assert.Equal(cancels + 1, TextEntry.cancelCount);
        Assert.Empty(_journal);

        Compose("하");
        Commit("한");
        // The selection is still 1 to 3 after the Escape, so the commit replaces "bc" and leaves
        // the caret at 1 + 1 = 2.
        Assert.Equal("a한d", _field.text);
        Assert.Equal(2, _field.caretPosition);
    }

    [Fact]
    public void Escape_drops_the_composition_even_when_the_input_method_commits_it_on_escape()
    {
        _field.SetTextWithoutNotify("ab");
        _field.onFocusSelectAll = false;
        Focus();
        Compose("한");
        // No frame runs between the commit and Escape, so the field meets both together and must
        // let Escape win. With other keys the commit is kept.
        _ui.Host.Commit("한");
        Press(Key.Escape);
        Assert.Equal("ab", _field.text);
        Assert.True(_field.isFocused);
        Assert.Empty(_journal);
        Press(Key.Escape);                                      // with nothing composed, Escape ends the edit as always
        Assert.False(_field.isFocused);
    }

    /// <summary>
    /// The limit counts UTF-16 units, and the commit is cut by the same rule as the composition.
    /// "abc" with limit 4 has room for one, so "한글" gives "한". The emoji with its skin tone is one
    /// text element of four units; with room for one it is left out whole, not split.
    /// </summary>
    [Theory]
    [InlineData("abc", 3, "한", "abc")]                          // full: the composition does not show
    [InlineData("abc", 4, "한글", "abc한")]                      // cut to the room left
    [InlineData("ab", 3, "👍🏽", "ab")]                            // never part of a text element
    public void The_composition_shows_only_as_much_as_the_character_limit_leaves_room_for(string text, int limit, string composition, string shown)
    {
        _field.characterLimit = limit;
        _field.text = text;
        _field.onFocusSelectAll = false;
        Focus();
        Compose(composition);
        Assert.Equal(shown, _label.text);
        Commit(composition);
        Assert.Equal(shown, _field.text);
    }

    [Fact]
    public void A_password_field_masks_the_composition_too()
    {
        _field.contentType = InputContentType.Password;
        _field.SetTextWithoutNotify("ab");
        _field.onFocusSelectAll = false;
        Focus();
        Compose("하");
        Assert.Equal("***", _label.text);
        Assert.Equal(3, ShownCaret);
        Commit("한");
        Assert.Equal("ab한", _field.text);
        Assert.Equal("***", _label.text);
        Assert.False(_ui.Host.LogLines.Contains("한"));
    }

    [Fact]
    public void While_composing_the_editing_keys_belong_to_the_input_method()
    {
        _field.SetTextWithoutNotify("ab");
        _field.onFocusSelectAll = false;
        Focus();
        Compose("하");
        // Handled by the field, these keys would delete "b", move the caret to 1 and submit; the
        // value, caret and focus show that none of that happened.
        Press(Key.Backspace);
        Press(Key.Left);
        Press(Key.Enter);
        Assert.Equal("ab", _field.text);
        Assert.Equal(2, _field.caretPosition);
        Assert.True(_field.isFocused);
        Assert.Equal("ab하", _label.text);
    }

    [Fact]
    public void A_commit_goes_in_before_the_key_that_made_the_input_method_commit()
    {
        _field.SetTextWithoutNotify("abcd");
        Focus();
        _field.caretPosition = 2;
        Compose("한");
        // Both reach the field in one frame. The commit moves the caret from 2 to 3 and the arrow
        // then to 4; the other way round the value would be "abc한d".
        _ui.Host.Commit("한");
        Press(Key.Right);
        Assert.Equal("ab한cd", _field.text);
        Assert.Equal(4, _field.caretPosition);                  // after the c: the arrow came after the commit

        Compose("글");
        _ui.Host.Commit("글");
        Press(Key.Enter);
        Assert.Equal(["changed ab한cd", "changed ab한c글d", "submit ab한c글d", "end ab한c글d"], _journal);
    }

    [Fact]
    public void Losing_focus_keeps_the_composed_syllable_as_typed_and_tells_the_input_method_to_let_go()
    {
        _field.SetTextWithoutNotify("ab");
        _field.onFocusSelectAll = false;
        Focus();
        Compose("하");
        int cancels = TextEntry.cancelCount;
        // The field takes the syllable into its value itself, so the input method has to be told
        // to drop its own copy, or it could deliver it a second time.
        _ui.Host.Tap(100, 100);                                 // a pupil taps the sign-in button mid-syllable
        Assert.False(_field.isFocused);
        Assert.Equal("ab하", _field.text);
        Assert.Equal("ab하", _label.text);
        Assert.Equal("", _field.compositionString);
        Assert.Equal(cancels + 1, TextEntry.cancelCount);
        Assert.Equal(["changed ab하", "end ab하"], _journal);
        Focus();                                                // the host's input method let go of it: not shown twice
        Assert.Equal("ab하", _label.text);
    }

    [Fact]
    public void A_press_in_the_field_while_composing_keeps_the_syllable_where_it_showed_and_then_places_the_caret()
    {
        _field.SetTextWithoutNotify("abcd");
        _field.onFocusSelectAll = false;
        Focus();
        _field.caretPosition = 2;
        Compose("한");
        // The order matters: the syllable is first kept at 2, where it showed, and only then does
        // the caret go to 0. Moving the caret first would give "한abcd".
        _ui.Host.Tap(760 + 3, 540);                             // the label starts at x 760: before "a"
        Assert.True(_field.isFocused);
        Assert.Equal("ab한cd", _field.text);
        Assert.Equal("", _field.compositionString);
        Assert.Equal(0, _field.caretPosition);
        Type("x");
        Assert.Equal("xab한cd", _field.text);
    }

    [Fact]
    public void The_focused_field_asks_for_text_input_at_its_caret_and_stops_asking_when_it_loses_focus()
    {
        _ui.Host.RunFrames(1);
        Assert.False(TextEntry.requested);
        Focus();
        Assert.True(TextEntry.requested);
        Type("ab");                                             // the label starts at x 760; "ab" is 2 x 12 wide
        Rect caret = TextEntry.caretRect;
        Assert.InRange(caret.xMin, 783, 785);
        Assert.InRange(caret.yMin, 510, 569);                  // a line of the field (screen y 510..570)
        Assert.InRange(caret.yMax, caret.yMin + 20, 570);
        Compose("한글");                                        // the candidate window goes by the composition: two wide syllables
        // "ab" ends at 760 + 24 = 784, where the rectangle still starts; two syllables of 24 widen
        // it to 784 + 48 = 832.
        Assert.InRange(TextEntry.caretRect.xMin, 783, 785);
        Assert.InRange(TextEntry.caretRect.xMax, 783 + 47, 783 + 49);

        _field.readOnly = true;                                 // nothing to type into: no input method
        _ui.Host.RunFrames(1);
        Assert.False(TextEntry.requested);
        // Switched back so that the last check rests on the lost focus alone.
        _field.readOnly = false;
        _ui.Host.Tap(100, 100);
        Assert.False(TextEntry.requested);
    }

    [Fact]
    public void The_composition_is_underlined_in_the_texts_colour_and_the_underline_goes_with_it()
    {
        _field.SetTextWithoutNotify("ab");
        _field.onFocusSelectAll = false;
        Focus();
        InputCaret caret = _label.transform.Find("Caret")!.GetComponent<InputCaret>()!;
        Assert.Null(Underline(caret));
        Compose("한");
        (float x0, float x1) = Underline(caret) ?? throw new Xunit.Sdk.XunitException("no underline under the composition");
        // In the label's own coordinates the text starts at -200; "ab" takes 24 and the syllable
        // another 24, so the line runs from -176 to -152.
        Assert.Equal(-200 + 24, x0, 0.5f);                       // under the composed syllable only, after "ab"
        Assert.Equal(-200 + 24 + 24, x1, 0.5f);
        Commit("한");
        Assert.Null(Underline(caret));
    }

    /// <summary>The x span of the caret graphic's quads in the label's colour that are thinner than a caret is tall (the underline).</summary>
    private (float, float)? Underline(InputCaret caret)
    {
        // Walks the mesh six vertices at a time and returns the first quad that is both under 4
        // high and in the label's colour, or null if none is. Both tests are needed, as the same
        // mesh can also hold the caret bar.
        UIVertex[] v = caret.GetMesh().Vertices.ToArray();
        for (int q = 0; q + 5 < v.Length; q += 6)
        {
            UIVertex[] quad = v[q..(q + 6)];
            float h = quad.Max(p => p.position.y) - quad.Min(p => p.position.y);
            if (h < 4 && quad[0].color == _label.color)
                return (quad.Min(p => p.position.x), quad.Max(p => p.position.x));
        }
        return null;
    }
}
