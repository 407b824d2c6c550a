namespace Vesk.Platform.Tests.UI;

/// <summary>Emoji, skin tones and combining marks in a field: one character to the reader, one step of the caret, one mask.</summary>
public class InputFieldTextElementTests : InputFieldTestBase
{
    private const string Smile = "😀";                 // a surrogate pair
    private const string ThumbsUp = "👍🏽";              // a pair plus a skin-tone pair: one element of four units
    private const string EAcute = "e\u0301";            // a letter and a combining mark

    [Theory]
    [InlineData("a" + Smile + "b", "***")]
    [InlineData(ThumbsUp + "x", "**")]
    [InlineData(EAcute, "*")]
    [InlineData("한글", "**")]
    public void A_password_shows_one_mask_per_character_the_reader_sees(string password, string shown)
    {
        _field.contentType = InputContentType.Password;
        Focus();
        Type(password);
        Assert.Equal(password, _field.text);
        Assert.Equal(shown, _label.text);
    }

    public static TheoryData<InputContentType, string, int, Key, bool, string, int, int> KeyCases()
    {
        var cases = new TheoryData<InputContentType, string, int, Key, bool, string, int, int>();
        foreach (InputContentType type in new[] { InputContentType.Standard, InputContentType.Password })
        {
            // type, text, caret, key, shift -> text, caret, selection anchor
            cases.Add(type, "a" + Smile + "b", 3, Key.Left, false, "a" + Smile + "b", 1, 1);
            cases.Add(type, "a" + Smile + "b", 1, Key.Right, false, "a" + Smile + "b", 3, 3);
            cases.Add(type, "a" + Smile + "b", 4, Key.Left, true, "a" + Smile + "b", 3, 4);
            cases.Add(type, "a" + Smile + "b", 3, Key.Left, true, "a" + Smile + "b", 1, 3);
            cases.Add(type, "a" + ThumbsUp, 5, Key.Backspace, false, "a", 1, 1);
            cases.Add(type, ThumbsUp + "b", 0, Key.Delete, false, "b", 0, 0);
            cases.Add(type, EAcute + "x", 2, Key.Backspace, false, "x", 0, 0);
            cases.Add(type, "x" + EAcute, 1, Key.Right, false, "x" + EAcute, 3, 3);
        }
        return cases;
    }

    [Theory, MemberData(nameof(KeyCases))]
    public void The_caret_selection_and_deletions_step_over_whole_characters(InputContentType type, string text, int caret, Key key, bool shift,
        string textAfter, int caretAfter, int anchorAfter)
    {
        _field.contentType = type;
        _field.SetTextWithoutNotify(text);
        Focus();
        _field.caretPosition = caret;
        if (shift) Press(key, Key.LeftShift); else Press(key);
        Assert.Equal(textAfter, _field.text);
        Assert.Equal(caretAfter, _field.caretPosition);
        Assert.Equal(anchorAfter, _field.selectionAnchorPosition);
    }

    [Theory]
    [InlineData("a" + Smile + "b", 2, 1)]              // inside the pair: to its start
    [InlineData("a" + ThumbsUp, 4, 1)]
    [InlineData(EAcute, 1, 0)]
    [InlineData("ab", 9, 2)]
    public void A_caret_set_from_code_never_falls_inside_a_character(string text, int set, int expected)
    {
        _field.SetTextWithoutNotify(text);
        _field.caretPosition = set;
        Assert.Equal(expected, _field.caretPosition);
    }

    [Theory]
    [InlineData(4, "ab" + ThumbsUp, "ab")]             // four units would fit only half the emoji sequence
    [InlineData(2, "a" + EAcute, "a")]
    [InlineData(3, "a" + EAcute, "a" + EAcute)]
    public void The_character_limit_never_cuts_a_character_in_two(int limit, string typed, string expected)
    {
        _field.characterLimit = limit;
        Focus();
        Type(typed);
        Assert.Equal(expected, _field.text);
        _field.text = typed;
        Assert.Equal(expected, _field.text);
    }

    [Fact]
    public void A_press_in_a_masked_password_places_the_caret_between_the_characters_it_shows()
    {
        _field.contentType = InputContentType.Password;
        Focus();
        Type(Smile + ThumbsUp + "ab");                 // shown "****", each mask 12 wide from the label's left edge at x 760
        _ui.Host.Tap(760 + 24 + 3, 540);                // just after the second mask
        Assert.Equal(Smile.Length + ThumbsUp.Length, _field.caretPosition);
        Press(Key.Backspace);
        Assert.Equal(Smile + "ab", _field.text);
        Assert.Equal("***", _label.text);
    }

    [Theory]
    [InlineData("a" + Smile + "b", 2, 3)]           // the far half of the smile: after it
    [InlineData("a" + Smile + "b", 1, 1)]           // its near half: before it
    [InlineData("a" + ThumbsUp + "b", 2, 5)]
    [InlineData("a" + EAcute + "b", 2, 3)]
    public void A_press_or_drag_on_a_character_of_several_units_puts_the_caret_beside_it_not_inside(string text, int quarter, int expected)
    {
        _field.SetTextWithoutNotify(text);
        Focus();
        float x = 760 + 12 + quarter * 3 + 1.5f;        // the label's left edge is at x 760; the second character is 12 wide
        _ui.Host.Drag(new Vec2(760 + 1, 540), new Vec2(x, 540));
        Assert.Equal((0, expected), (_field.selectionAnchorPosition, _field.selectionFocusPosition));
        _ui.Host.RunSeconds(1f);                       // not a double click with the drag's press
        _ui.Host.Tap(x, 540);
        Assert.Equal((expected, expected), (_field.selectionAnchorPosition, _field.caretPosition));
        Type("X");
        Assert.Equal(text[..expected] + "X" + text[expected..], _field.text);
    }

    private const string K = "\U0001F1F0", R = "\U0001F1F7";   // regional indicators: together the flag of Korea, one character

    [Theory]
    [InlineData(K + "a" + R, 2, Key.Delete, "")]                // deleting what stood between them joins the halves
    [InlineData(K + "a" + R, 3, Key.Backspace, "")]
    [InlineData(R, 0, Key.None, K)]                             // typing one half before the other
    public void Characters_that_join_around_an_edit_put_the_caret_after_the_joined_one(string text, int caret, Key key, string typed)
    {
        _field.SetTextWithoutNotify(text);
        Focus();
        _field.caretPosition = caret;
        if (key != Key.None) Press(key); else Type(typed);
        Assert.Equal(K + R, _field.text);
        Assert.Equal((4, 4), (_field.selectionAnchorPosition, _field.caretPosition));
        Type("!");
        Assert.Equal(K + R + "!", _field.text);
    }
}
