/*
 * Plays parsed scripts into an InputFrame, one Apply call per frame with the frame number, the
 * time in seconds and a list that collects due screenshot names. Events run strictly in script
 * order, so one that is not yet due holds back those behind it. The player remembers what must be
 * undone on the following frame, so the same player and InputFrame have to go through successive
 * calls. Apply returns true once a quit line is reached.
 */
using Vesk.Platform.Desktop;

namespace Vesk.Platform.Desktop.Tests;

public class ScriptPlayerTests
{
    private static InputFrame Frame(int w = 1280, int h = 720) => new() { screenWidth = w, screenHeight = h };

    /// <summary>
    /// Scripts count y downwards from the top and the engine upwards from the bottom, so 700 on a
    /// 720-high screen becomes 20. A reference size scales first: 960 of 1920 on a 1280-wide screen
    /// is 640, and 1920 on an 800-wide one is 800.
    /// </summary>
    [Theory]
    [InlineData("0 move 0 0", 1280, 720, 0f, 720f)]          // top-left of the screenshot = top of the engine's screen
    [InlineData("0 move 100 700", 1280, 720, 100f, 20f)]
    [InlineData("reference 1920x1080\n0 move 960 540", 1280, 720, 640f, 360f)]
    [InlineData("reference 1920x1080\n0 move 1920 0", 800, 600, 800f, 600f)]
    public void Converts_script_coordinates_to_engine_pixels(string text, int w, int h, float x, float y)
    {
        var player = new ScriptPlayer(InputScript.Parse(text, "s"));
        InputFrame f = Frame(w, h);
        player.Apply(f, 1, 0, []);
        Assert.Equal(new Vec2(x, y), f.pointer);
    }

    [Fact]
    public void Tap_and_key_press_release_on_the_next_frame_and_hold_keeps_holding()
    {
        // Tap and key are a press now and a release on the next Apply, while keydown lasts until
        // its keyup, here at 0.5 s.
        var player = new ScriptPlayer(InputScript.Parse("0 tap 10 10\n0 key A\n0 keydown B\n0.5 keyup B", "s"));
        InputFrame f = Frame();
        player.Apply(f, 1, 0, []);
        Assert.True(f.buttons[0]);
        Assert.True(f.keys[(int)Key.A]);
        Assert.True(f.keys[(int)Key.B]);
        player.Apply(f, 2, 1 / 60.0, []);
        Assert.False(f.buttons[0]);
        Assert.False(f.keys[(int)Key.A]);
        Assert.True(f.keys[(int)Key.B]);
        player.Apply(f, 3, 0.5, []);
        Assert.False(f.keys[(int)Key.B]);
        // Finished needs no quit line; it is true here once the last event has been played.
        Assert.True(player.Finished);
    }

    [Fact]
    public void A_composition_stays_until_the_script_changes_or_ends_it()
    {
        var player = new ScriptPlayer(InputScript.Parse("f1 compose ㅎ\nf2 compose 한\nf3 type 한\nf3 compose\n", "s"));
        InputFrame f = Frame();
        player.Apply(f, 1, 0.0, []);
        Assert.Equal(("ㅎ", 1), (f.compositionText, f.compositionCursor));
        player.Apply(f, 2, 0.0, []);
        Assert.Equal("한", f.compositionText);
        // Both f3 lines act in one frame: the text is committed and the bare compose clears the
        // composition, as an input method does on accepting a syllable.
        player.Apply(f, 3, 0.0, []);
        Assert.Equal(("", "한"), (f.compositionText, f.typedText));
        // Typed text lasts a single frame, so with no event due it is empty again.
        player.Apply(f, 4, 0.0, []);
        Assert.Equal(("", ""), (f.compositionText, f.typedText));
    }

    [Fact]
    public void Events_wait_for_their_time_or_frame_and_typed_text_and_wheel_last_one_frame()
    {
        var player = new ScriptPlayer(InputScript.Parse("0.1 type 가\nf3 wheel 2\n0.1 screenshot a.png\n1 quit", "s"));
        var shots = new List<string>();
        InputFrame f = Frame();
        Assert.False(player.Apply(f, 1, 0.0, shots));
        Assert.Equal("", f.typedText);
        Assert.False(player.Apply(f, 2, 0.1, shots));
        Assert.Equal("가", f.typedText);
        Assert.Empty(shots); // the screenshot line comes after the frame-3 wheel, so it waits for it
        Assert.False(player.Apply(f, 3, 0.2, shots));
        // The wheel event applies now that frame 3 has come, and the text typed on frame 2 is
        // already cleared.
        Assert.Equal("", f.typedText);
        Assert.Equal(2f, f.wheel.y);
        Assert.Equal(["a.png"], shots);
        Assert.False(player.Apply(f, 4, 0.3, shots));
        Assert.Equal(0f, f.wheel.y);
        Assert.True(player.Apply(f, 5, 1.0, shots));
    }

    [Fact]
    public void Screenshot_lines_the_run_never_reached_are_named_with_their_line()
    {
        var player = new ScriptPlayer(InputScript.Parse("f1 screenshot first.png\nf3 move 1 1\nf5 screenshot late.png\n# end\n9 screenshot later.png", "run.txt"));
        var shots = new List<string>();
        Assert.Equal([("run.txt:1", "first.png"), ("run.txt:3", "late.png"), ("run.txt:5", "later.png")], player.UntakenScreenshots());
        InputFrame f = Frame();
        // Only frames 1 to 3 run, ending at 0.05 s, so neither frame 5 nor the 9 s mark is
        // reached.
        for (long n = 1; n <= 3; n++) player.Apply(f, n, n / 60.0, shots);
        Assert.Equal(["first.png"], shots);
        Assert.Equal([("run.txt:3", "late.png"), ("run.txt:5", "later.png")], player.UntakenScreenshots());
    }
}
