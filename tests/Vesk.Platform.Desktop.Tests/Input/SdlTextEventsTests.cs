namespace Vesk.Platform.Desktop.Tests.Input;

public class SdlTextEventsTests
{
    [Theory]
    [InlineData("한", 1, 1)]
    [InlineData("한글", 1, 1)]
    [InlineData("😀가", 1, 2)]                  // SDL counts code points; an emoji is two UTF-16 units
    [InlineData("😀가", 2, 3)]
    [InlineData("ab", 9, 2)]
    [InlineData("", 0, 0)]
    public void The_input_methods_cursor_in_code_points_becomes_a_UTF16_index(string text, int codePoints, int expected) =>
        Assert.Equal(expected, SdlTextEvents.Utf16Index(text, codePoints));

    [Theory]
    [InlineData("", "ㅎ", 0, 1, "ㅎ", 1)]                     // Linux: a piece at 0 starts the composition; the caret goes to its end
    [InlineData("ㅎ", "한", 0, 1, "한", 1)]
    [InlineData("가나다라마바사아자차", "카", 10, 1, "가나다라마바사아자차카", 11)]   // the next piece of a long one
    [InlineData("한", "", 0, 0, "", 0)]                       // empty: the composition ended
    [InlineData("", "한국", 1, 0, "한국", 1)]                  // elsewhere start is the input method's cursor
    [InlineData("", "😀가", 1, 0, "😀가", 2)]
    [InlineData("한", "글", 5, 1, "글", 1)]                     // a piece that does not follow on: taken as it comes
    public void An_editing_event_updates_the_composition_and_its_cursor(string current, string text, int start, int length, string expected, int cursor) =>
        Assert.Equal((expected, cursor), SdlTextEvents.Edited(current, text, start, length));
}
