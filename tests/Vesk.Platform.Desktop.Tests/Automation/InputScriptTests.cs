/*
 * Pins the text format of input scripts, in which a line holds a time in seconds or a frame number
 * marked with f, then an action and its arguments. InputScript.Parse turns the text into a list of
 * events, and Load does so from a file. Both report trouble as InputScriptException, whose message
 * names the file, and for a bad line its number as well.
 */
using Vesk.Platform.Desktop;

namespace Vesk.Platform.Desktop.Tests;

public class InputScriptTests
{
    [Theory]
    [InlineData("0.5 down 640 360", ScriptAction.Down, 0.5, 0L, 640f, 360f, 0)]
    [InlineData("0.5 down 640 360 right", ScriptAction.Down, 0.5, 0L, 640f, 360f, 1)]
    [InlineData("1 move 10.5 20", ScriptAction.Move, 1.0, 0L, 10.5f, 20f, 0)]
    [InlineData("f90 tap 1 2", ScriptAction.Tap, double.NaN, 90L, 1f, 2f, 0)]
    [InlineData("2 up middle", ScriptAction.Up, 2.0, 0L, 0f, 0f, 2)]
    [InlineData("  3   wheel   -1.5  ", ScriptAction.Wheel, 3.0, 0L, 0f, -1.5f, 0)]
    public void Reads_pointer_lines(string line, ScriptAction action, double time, long frame, float x, float y, int button)
    {
        ScriptEvent e = Assert.Single(InputScript.Parse(line, "s.txt").Events);
        Assert.Equal(action, e.Action);
        // A line timed by frame has NaN as its Time and the number in Frame; a line timed in
        // seconds has Frame 0.
        if (double.IsNaN(time)) Assert.True(double.IsNaN(e.Time)); else Assert.Equal(time, e.Time, 6);
        Assert.Equal(frame, e.Frame);
        Assert.Equal(x, e.X);
        Assert.Equal(y, e.Y);
        // Button 0 is the default when none is named, right is 1 and middle is 2. A wheel line's
        // single number lands in Y.
        Assert.Equal(button, e.Button);
    }

    [Fact]
    public void Keeps_typed_text_with_its_spacing_and_reads_keys_comments_and_reference()
    {
        InputScript s = InputScript.Parse("# start\n\nreference 1920x1080\n0 tap 960 540\nscreen\n0 tap 5 5\n1.2 type 안녕  하세요\r\n1 key f11\n2 screenshot shots/a b.png\n3 quit\n", "s.txt");
        // Ten lines give six events, since the comment, the blank line, "reference" and "screen"
        // add none. File order is kept even where times go backwards: the text at 1.2 stays ahead
        // of the key at 1.
        Assert.Equal(6, s.Events.Count);
        // A reference size sticks to the events after it until "screen" ends it, so the first tap
        // carries one and the second does not.
        Assert.Equal((1920, 1080), s.Events[0].Reference);
        Assert.Null(s.Events[1].Reference);
        // Both inner spaces survive, while the carriage return at the line's end is dropped.
        Assert.Equal("안녕  하세요", s.Events[2].Text);
        Assert.Equal(Key.F11, s.Events[3].Key);
        Assert.Equal(ScriptAction.KeyPress, s.Events[3].Action);
        Assert.Equal("shots/a b.png", s.Events[4].Text);
        Assert.Equal(ScriptAction.Quit, s.Events[5].Action);
    }

    [Theory]
    [InlineData("x down 1 2", "s.txt:2", "not a time")]
    [InlineData("-1 down 1 2", "s.txt:2", "not a time")]
    [InlineData("f0 down 1 2", "s.txt:2", "frame number")]
    [InlineData("1 jump 1 2", "s.txt:2", "unknown action \"jump\"")]
    [InlineData("1 down 1", "s.txt:2", "expected \"down X Y\"")]
    [InlineData("1 down a 2", "s.txt:2", "x \"a\" is not a number")]
    [InlineData("1 down 1 2 thumb", "s.txt:2", "unknown button")]
    [InlineData("1 key Hyper", "s.txt:2", "unknown key \"Hyper\"")]
    [InlineData("1 screenshot", "s.txt:2", "screenshot FILE.png")]
    [InlineData("reference 0x10", "s.txt:2", "reference WIDTHxHEIGHT")]
    [InlineData("1", "s.txt:2", "TIME ACTION")]
    public void Bad_lines_name_the_file_and_line(string line, string where, string why)
    {
        // The good first line puts the bad one second, which shows that lines are counted from 1.
        var ex = Assert.Throws<InputScriptException>(() => InputScript.Parse("0 move 1 1\n" + line, "s.txt"));
        Assert.StartsWith(where + ":", ex.Message);
        Assert.Contains(why, ex.Message);
    }

    [Fact]
    public void Missing_file_is_a_clear_error()
    {
        string path = Path.Combine(Path.GetTempPath(), "no-such-script-" + Guid.NewGuid().ToString("N") + ".txt");
        var ex = Assert.Throws<InputScriptException>(() => InputScript.Load(path));
        Assert.Contains(path, ex.Message);
    }
}
