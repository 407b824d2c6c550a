namespace Vesk.Platform.Desktop.Tests.Input;

public class SdlTextEventsTests : IDisposable
{
    public SdlTextEventsTests() => SdlTextEvents.Reset();

    public void Dispose() => SdlTextEvents.Reset();

    [Fact]
    public void Typed_text_and_Backspace_and_Enter_presses_arrive_in_their_order()
    {
        SdlTextEvents.OnTextInput("가");
        SdlTextEvents.OnKeyDown(8);                 // Backspace
        SdlTextEvents.OnTextInput("😀");            // whole, not cut to 16 bits
        SdlTextEvents.OnKeyDown(13);                // Enter
        SdlTextEvents.OnKeyDown('a');               // other keys type nothing by themselves
        Assert.Equal("가\b😀\n", SdlTextEvents.TakeTyped());
        Assert.Equal("", SdlTextEvents.TakeTyped());
    }

    [Fact]
    public void A_commit_ends_the_composition_and_the_next_one_starts_fresh()
    {
        SdlTextEvents.OnTextEditing("한", 0, 1);
        Assert.Equal(("한", 1), SdlTextEvents.Composition);
        SdlTextEvents.OnTextInput("한");
        Assert.Equal(("", 0), SdlTextEvents.Composition);
        SdlTextEvents.OnTextEditing("ㄱ", 0, 1);
        Assert.Equal(("ㄱ", 1), SdlTextEvents.Composition);
        Assert.Equal("한", SdlTextEvents.TakeTyped());
    }

    [Fact]
    public void After_the_host_ends_a_composition_the_input_methods_stray_commit_is_dropped_until_the_next_key_or_composition()
    {
        SdlTextEvents.OnTextEditing("하", 0, 1);
        SdlTextEvents.CompositionEnded();
        Assert.Equal(("", 0), SdlTextEvents.Composition);
        SdlTextEvents.OnTextEditing("", 0, 0);      // the reset's own empty composition changes nothing
        SdlTextEvents.OnTextInput("하");            // what the reset flushed out: nobody's
        Assert.Equal("", SdlTextEvents.TakeTyped());
        SdlTextEvents.OnTextEditing("ㅁ", 0, 1);    // typing again, through the input method
        SdlTextEvents.OnTextInput("마");
        SdlTextEvents.CompositionEnded();
        SdlTextEvents.OnKeyDown('x');               // or straight from the keyboard
        SdlTextEvents.OnTextInput("x");
        Assert.Equal("마x", SdlTextEvents.TakeTyped());
    }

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
