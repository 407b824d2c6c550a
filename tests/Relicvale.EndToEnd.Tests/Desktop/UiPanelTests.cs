namespace Relicvale.EndToEnd.Tests;

/// <summary>
/// A panel of UI controls built from a template (a button, a slider, a Korean text block and a scroll list),
/// scaled from its 1920x1080 reference into a 1280x720 window, clicked and scrolled by a script.
/// A reference point (x, y) from the panel's centre, y up, lands on window pixel (640 + x*2/3, 360 - y*2/3).
/// </summary>
public class UiPanelTests
{
    [SkippableFact]
    public void The_panel_draws_its_controls_and_answers_a_click_and_a_drag()
    {
        string work = DesktopRun.NewWorkFolder();
        string shot = Path.Combine(work, "panel.png");
        string before = Path.Combine(work, "before.png");
        File.WriteAllText(Path.Combine(work, "script.txt"), $"""
            reference 1920x1080
            f5 screenshot {before}
            f10 tap 630 790
            f20 down 1290 520
            f21 move 1290 500
            f22 move 1290 470
            f23 move 1290 440
            f24 move 1290 410
            f25 move 1290 400
            f27 up
            """);
        RunResult run = DesktopRun.Run(["--content", DesktopRun.FixtureContent, "--scene", "Scenes/UiPanel", "--frames", "40",
            "--fixed-step", "--script", Path.Combine(work, "script.txt"), "--screenshot", shot], work);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.All}");
        Assert.Empty(run.ErrorLines);

        Picture first = Picture.Load(before);
        first.AssertColour(587, 527, "#F1FAEE", what: "the badge is hidden before the click");
        first.AssertColour(706, 213, "#E9C46A", what: "the first list item at the top of the list");

        Picture p = Picture.Load(shot);
        p.AssertColour(100, 100, "#1D3557", what: "camera background around the panel");
        p.AssertColour(200, 100, "#F1FAEE", what: "panel");
        p.AssertColour(520, 527, "#E76F51", what: "start button");
        p.AssertColour(587, 527, "#2A9D8F", what: "the badge the click switched on");
        p.AssertColour(840, 527, "#457B9D", what: "slider fill up to 0.7");
        p.AssertColour(973, 527, "#A8DADC", what: "slider track beyond the value");
        p.AssertColour(706, 213, "#F4A261", what: "the second item at the top after dragging the list up one item");
        p.AssertColour(706, 453, "#F1FAEE", what: "items below the list are clipped");
        Assert.True(p.CountNear(215, 200, 400, 80, "#1D3557", tolerance: 60) > 600, "the Korean story text is not drawn");
        // Three lines of about 26 pixels: the story wraps at the spaces of its 400-pixel box.
        Assert.True(p.CountNear(215, 254, 400, 24, "#1D3557", tolerance: 60) > 100, "the story does not wrap onto a third line");
        Assert.Equal(0, p.CountNear(215, 300, 400, 100, "#1D3557", tolerance: 60));
        Assert.True(p.CountNear(440, 510, 160, 34, "#FFFFFF", tolerance: 40) > 100, "the button's white label is missing");
    }

    [SkippableFact]
    public void Typed_Korean_shows_in_the_input_field_in_place_of_its_placeholder()
    {
        string work = DesktopRun.NewWorkFolder();
        string shot = Path.Combine(work, "typed.png");
        string before = Path.Combine(work, "empty.png");
        File.WriteAllText(Path.Combine(work, "script.txt"), $"""
            reference 1920x1080
            f5 screenshot {before}
            f8 tap 630 640
            f12 type 김유물 학생
            """);
        RunResult run = DesktopRun.Run(["--content", DesktopRun.FixtureContent, "--scene", "Scenes/UiPanel", "--frames", "20",
            "--fixed-step", "--script", Path.Combine(work, "script.txt"), "--screenshot", shot], work);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.All}");
        Assert.Empty(run.ErrorLines);

        // The field spans window x 220..620, y 403..450; its text starts 10 pixels in.
        Picture empty = Picture.Load(before), typed = Picture.Load(shot);
        Assert.InRange(empty.ShareDifferentFrom(230, 408, 170, 38, "#DDE6F0", tolerance: 20), 0.04, 0.6);   // the grey placeholder
        Assert.Equal(0, empty.CountNear(230, 408, 300, 38, "#1D3557", tolerance: 40));
        Assert.True(typed.CountNear(230, 408, 110, 38, "#1D3557", tolerance: 70) > 60, "the typed Korean name is not drawn");
        Assert.Equal(0, typed.CountNear(340, 408, 200, 38, "#1D3557", tolerance: 50));                     // nothing past the name
    }
}
