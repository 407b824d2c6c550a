namespace Vesk.Platform.Desktop.Tests.Input;

public class SdlTextEntryTests
{
    [Theory]
    [InlineData(100f, 500f, 2f, 30f, 100, 190, 2, 30)]            // y flips: the top edge at 530 is 190 from the window's top
    [InlineData(10.4f, 0f, 0f, 0f, 10, 720, 1, 1)]                // an empty caret still gets a pixel
    [InlineData(99.5f, 600.5f, 20f, 19f, 99, 100, 21, 20)]        // pixels that are partly covered count
    public void The_caret_goes_to_the_input_method_in_window_pixels_from_the_top_left(float x, float y, float w, float h,
        int wx, int wy, int ww, int wh) =>
        Assert.Equal((wx, wy, ww, wh), SdlTextEntry.WindowRect(new Rect(x, y, w, h), 720));
}
