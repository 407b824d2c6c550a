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
}
