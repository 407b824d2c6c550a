namespace Vesk.Platform.Tests.UI;

/// <summary>Home and End on a multi-line field keep to the line shown; with Ctrl (and on a single line) they go to the text's ends.</summary>
public class InputFieldHomeEndTests : InputFieldTestBase
{
    private void MultiLine(string text, int caret)
    {
        _field.lineType = InputLineType.MultiLineNewline;
        _label.verticalOverflow = VerticalOverflow.Overflow;   // every line laid out, not only those the 60-high field holds
        _field.SetTextWithoutNotify(text);
        Focus();
        _field.caretPosition = caret;
    }

    [Theory]
    [InlineData(6, Key.Home, false, 4)]             // "de|fg" -> "|defg"
    [InlineData(6, Key.End, false, 8)]              // -> "defg|", before the line break
    [InlineData(1, Key.End, false, 3)]              // the first line
    [InlineData(4, Key.Home, false, 4)]             // already at the line's start
    [InlineData(10, Key.Home, false, 9)]            // the last line
    [InlineData(10, Key.End, false, 11)]            // the last line ends with the text
    [InlineData(6, Key.Home, true, 0)]              // Ctrl: the whole text
    [InlineData(6, Key.End, true, 11)]
    public void Home_and_end_go_to_the_ends_of_the_caret_line_and_with_ctrl_of_the_text(int caret, Key key, bool ctrl, int expected)
    {
        MultiLine("abc\ndefg\nhi", caret);
        if (ctrl) Press(key, Key.LeftControl); else Press(key);
        Assert.Equal(expected, _field.caretPosition);
        Assert.Equal(expected, _field.selectionAnchorPosition);
    }

    [Theory]
    [InlineData(Key.End, false, 8)]
    [InlineData(Key.Home, false, 4)]
    [InlineData(Key.End, true, 11)]
    [InlineData(Key.Home, true, 0)]
    public void Shift_extends_the_selection_from_the_caret(Key key, bool ctrl, int expected)
    {
        MultiLine("abc\ndefg\nhi", 6);
        if (ctrl) Press(key, Key.LeftShift, Key.LeftControl); else Press(key, Key.LeftShift);
        Assert.Equal(6, _field.selectionAnchorPosition);
        Assert.Equal(expected, _field.selectionFocusPosition);
    }

    [Fact]
    public void A_wrapped_line_counts_as_a_line_and_ends_before_the_space_it_wrapped_at()
    {
        string text = new string('a', 20) + " " + new string('b', 20);      // wider than the field: wraps after the space
        MultiLine(text, 25);
        Assert.Equal(2, _label.lines.Count);
        Assert.Equal(21, _label.lines[1].startCharIdx);
        Press(Key.Home);
        Assert.Equal(21, _field.caretPosition);
        Press(Key.Up);
        Press(Key.Home);
        Assert.Equal(0, _field.caretPosition);
        Press(Key.End);
        Assert.Equal(20, _field.caretPosition);
        Assert.Equal(0, CaretGeometry.LineOf(_label.lines, _field.ShownCaret));   // the caret stays on the first line
        Press(Key.Down);
        Press(Key.End);
        Assert.Equal(text.Length, _field.caretPosition);
    }

    [Fact]
    public void A_word_cut_by_the_wrap_ends_its_line_before_the_last_character_shown_there()
    {
        string text = new string('가', 60);
        MultiLine(text, 3);
        Assert.True(_label.lines.Count >= 2);
        int second = _label.lines[1].startCharIdx;
        Press(Key.End);
        Assert.Equal(second - 1, _field.caretPosition);
        Assert.Equal(0, CaretGeometry.LineOf(_label.lines, _field.ShownCaret));
        _field.caretPosition = second + 2;
        Press(Key.Home);
        Assert.Equal(second, _field.caretPosition);
    }

    [Fact]
    public void A_line_followed_by_an_empty_last_line_ends_before_its_break()
    {
        MultiLine("ab\n", 1);
        Press(Key.End);
        Assert.Equal(2, _field.caretPosition);
        Press(Key.Right);
        Press(Key.Home);
        Assert.Equal(3, _field.caretPosition);
    }

    [Theory]
    [InlineData(10, Key.Home, 9)]                   // the third line is below what the 60-high field shows
    [InlineData(10, Key.End, 11)]
    [InlineData(9, Key.End, 11)]
    [InlineData(6, Key.End, 8)]                     // a line shown
    public void Lines_too_many_for_the_field_to_show_still_have_their_own_ends(int caret, Key key, int expected)
    {
        _field.lineType = InputLineType.MultiLineNewline;
        _field.SetTextWithoutNotify("abc\ndefg\nhi");
        Focus();
        Assert.Equal(3, _label.lines.Count);            // all laid out: the field scrolls to the lines it cannot show at once
        _field.caretPosition = caret;
        Press(key);
        Assert.Equal(expected, _field.caretPosition);
    }

    [Theory]
    [InlineData(Key.Home, false, 0)]
    [InlineData(Key.End, false, 8)]
    [InlineData(Key.Home, true, 0)]
    [InlineData(Key.End, true, 8)]
    public void On_a_single_line_home_and_end_go_to_the_text_ends(Key key, bool ctrl, int expected)
    {
        _field.SetTextWithoutNotify("유물 찾기 go");
        Focus();
        _field.caretPosition = 3;
        if (ctrl) Press(key, Key.LeftControl); else Press(key);
        Assert.Equal(expected, _field.caretPosition);
    }
}
