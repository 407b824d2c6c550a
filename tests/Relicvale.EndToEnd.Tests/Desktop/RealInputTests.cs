namespace Relicvale.EndToEnd.Tests;

/// <summary>Real X input (xdotool) reaching the game through the window: the mouse with its y flipped, and keys.</summary>
public class RealInputTests
{
    [SkippableFact]
    public void A_real_click_on_the_button_switches_its_badge_on()
    {
        string work = DesktopRun.NewWorkFolder();
        string shot = Path.Combine(work, "clicked.png");
        // Real-time frames until the side command, once the game runs, has clicked and quits the game. xdotool's click presses and
        // releases within a millisecond, between two frames: like a touchpad tap, it must still count.
        RunResult run = DesktopRun.Run(["--content", DesktopRun.FixtureContent, "--scene", "Scenes/UiPanel", "--screenshot", shot], work,
            alongside: DesktopRun.WaitForGameRunning + "; xdotool search --sync --name '^Relicvale$'; xdotool mousemove --sync 520 527; sleep 0.2; xdotool click 1; "
                + DesktopRun.ThenQuit);
        run.AssertCleanRun();
        Picture p = Picture.Load(shot);
        // Without the click the badge stays hidden (panel colour #F1FAEE shows there).
        p.AssertColour(587, 527, "#2A9D8F", what: "the badge the real click switched on");
    }

    [SkippableFact]
    public void A_real_F11_key_switches_to_full_screen()
    {
        string work = DesktopRun.NewWorkFolder();
        string shot = Path.Combine(work, "full.png");
        RunResult run = DesktopRun.Run(["--content", DesktopRun.FixtureContent, "--scene", "Scenes/Order", "--screenshot", shot], work,
            1600, 900, windowManager: true,
            alongside: DesktopRun.WaitForGameRunning + "; xdotool search --sync --name '^Relicvale$'; xdotool search --name '^Relicvale$' windowactivate --sync; xdotool keydown F11; sleep 0.1; xdotool keyup F11; "
                + DesktopRun.WaitForWindowSize(1600, 900) + "; " + DesktopRun.ThenQuit);
        run.AssertCleanRun();
        Picture p = Picture.Load(shot);
        Assert.Equal((1600, 900), (p.Width, p.Height));
        p.AssertColour(800, 450, "#0000FF", what: "blue at the full screen's centre");
    }

    [SkippableFact]
    public void Real_typing_reaches_the_input_field_through_the_windows_text_input()
    {
        string work = DesktopRun.NewWorkFolder();
        string shot = Path.Combine(work, "typed.png");
        // The name field spans window x 220..620, y 403..450: click into it, then type on the real keyboard.
        // (Letters on the keyboard map: xdotool types other characters by remapping keys on the fly, which
        // sometimes drops one; Korean through the same text input is typed by the script test of the panel.)
        RunResult run = DesktopRun.Run(["--content", DesktopRun.FixtureContent, "--scene", "Scenes/UiPanel", "--screenshot", shot], work,
            alongside: DesktopRun.WaitForGameRunning + "; xdotool search --sync --name '^Relicvale$'; xdotool search --name '^Relicvale$' windowactivate --sync; "
                + "xdotool mousemove --sync 420 427; sleep 0.2; xdotool mousedown 1; sleep 0.1; xdotool mouseup 1; sleep 0.3; xdotool type --delay 80 'Kim Yumul 1'; "
                + DesktopRun.ThenQuit);
        run.AssertCleanRun();
        Picture p = Picture.Load(shot);
        Assert.True(p.CountNear(230, 408, 110, 38, "#1D3557", tolerance: 70) > 40, "the typed name is not drawn");
        Assert.Equal(0, p.CountNear(420, 408, 190, 38, "#1D3557", tolerance: 50)); // the name is short: nothing further right
    }
}
