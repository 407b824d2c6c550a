using Vesk.Platform.Desktop;

namespace Vesk.Platform.Desktop.Tests;

public class PressCaptureTests
{
    // Each step: (button pressed on the device, pointer inside the window) -> held as the game sees it.
    // "tap" is a press and release that both came between two frames (seen only as a press event).
    [Theory]
    [InlineData("up-in tap-in up-in", "0 1 0")]
    [InlineData("up-in tap-out up-in", "0 0 0")]
    [InlineData("tap-in tap-in", "1 1")]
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
            bool tap = s[i].StartsWith("tap", StringComparison.Ordinal);
            bool pressed = !tap && !s[i].StartsWith("up", StringComparison.Ordinal), inside = s[i].EndsWith("-in", StringComparison.Ordinal);
            Assert.True((h[i] == "1") == capture.Update(pressed, inside, tap || s[i].StartsWith("down", StringComparison.Ordinal)), $"step {i + 1} ({s[i]})");
        }
    }
}
