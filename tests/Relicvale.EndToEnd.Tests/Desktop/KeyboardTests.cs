namespace Relicvale.EndToEnd.Tests;

/// <summary>
/// The keys in the real window: the first arrow selects the scene's start button, the arrows move along the
/// row, Enter presses the selected button, and a dropdown opens with Enter, walks its scrolling list with the
/// down arrow (the list shows four of twelve options) and chooses with Enter. 1280x720 window from a 1920x1080
/// reference: the dropdown spans window x 807..1007, its list hangs from y 253 to 413 in rows of 40.
/// </summary>
public class KeyboardTests
{
    [SkippableFact]
    public void Arrows_Enter_and_a_scrolling_dropdown_work_from_the_keyboard()
    {
        string work = DesktopRun.NewWorkFolder();
        string open = Path.Combine(work, "list-open.png");
        string shot = Path.Combine(work, "chosen.png");
        var script = new List<string> { "f4 key Right", "f6 key Right", "f8 key Enter", "f10 key Right", "f12 key Enter" };
        for (int i = 0; i < 6; i++) script.Add($"f{14 + 2 * i} key Down");
        script.Add($"f34 screenshot {open}");
        script.Add("f36 key Enter");
        File.WriteAllLines(Path.Combine(work, "script.txt"), script);
        RunResult run = DesktopRun.Run(["--content", DesktopRun.FixtureContent, "--scene", "Scenes/Keyboard", "--frames", "46",
            "--fixed-step", "--script", Path.Combine(work, "script.txt"), "--screenshot", shot], work);
        run.AssertExitedNormally();
        Assert.Empty(run.ErrorLines);

        Picture list = Picture.Load(open);
        list.AssertColour(990, 393, "#BFD1F2", tolerance: 8, what: "the seventh option, reached by the keys, highlighted at the list's foot");
        list.AssertColour(990, 273, "#FFFFFF", what: "the fourth option at the top of the scrolled list");
        list.AssertColour(990, 413, "#1D3557", what: "no sliver of the next option under the list's fractional lower edge");

        Picture p = Picture.Load(shot);
        p.AssertColour(640, 427, "#2A9D8F", what: "Enter pressed the button the arrows reached");
        p.AssertColour(373, 427, "#1D3557", what: "the start button was not pressed");
        p.AssertColour(990, 273, "#1D3557", what: "the list closed after the choice");
        Assert.True(p.CountNear(817, 110, 120, 50, "#1D3557", tolerance: 60) > 40, "the chosen option's text is not in the caption");
    }
}
