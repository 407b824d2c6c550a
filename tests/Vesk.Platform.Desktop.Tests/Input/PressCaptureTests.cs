using Vesk.Platform.Desktop;

namespace Vesk.Platform.Desktop.Tests;

public class PressCaptureTests
{
    // Each step: (button pressed on the device, pointer inside the window) -> held as the game sees it.
    [Theory]
    [InlineData("down-in held-in held-out held-out up-out", "1 1 1 1 0")]   // a drag leaving the window stays captured
    [InlineData("down-out held-in held-in up-in", "0 0 0 0")]            // a press begun elsewhere is not ours
    [InlineData("down-in up-in down-out up-out down-in", "1 0 0 0 1")]
    [InlineData("up-in up-out", "0 0")]
    public void Presses_count_from_inside_and_stay_captured_to_their_release(string steps, string held)
    {
        var capture = new PressCapture();
        string[] s = steps.Split(' '), h = held.Split(' ');
        for (int i = 0; i < s.Length; i++)
        {
            bool pressed = !s[i].StartsWith("up", StringComparison.Ordinal), inside = s[i].EndsWith("-in", StringComparison.Ordinal);
            Assert.True((h[i] == "1") == capture.Update(pressed, inside), $"step {i + 1} ({s[i]})");
        }
    }
}
