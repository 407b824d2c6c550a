namespace Relicvale.EndToEnd.Tests;

/// <summary>
/// The framework's window showcase in the real window (1280x720, the 1920x1080 layout at two thirds): the loading
/// bar over real loads, the fade to black, the panel with the shared message box, and its YES button answered by
/// a scripted tap.
/// </summary>
public class WindowShowcaseTests
{
    [SkippableFact]
    public void The_loading_bar_the_fade_and_the_message_box_are_drawn_and_the_box_answers_a_tap()
    {
        string work = DesktopRun.NewWorkFolder();
        string loading = Path.Combine(work, "loading.png"), dark = Path.Combine(work, "dark.png");
        string asked = Path.Combine(work, "asked.png"), thanked = Path.Combine(work, "thanked.png");
        File.WriteAllText(Path.Combine(work, "script.txt"), $"""
            1.0 screenshot {loading}
            3.3 screenshot {dark}
            6.0 screenshot {asked}
            6.1 tap 553 433
            6.6 screenshot {thanked}
            6.7 quit
            """);
        RunResult run = DesktopRun.Run(["--content", DesktopRun.RepoContent, "--scene", "Scenes/WindowShowcase",
            "--fixed-step", "--script", Path.Combine(work, "script.txt")], work);
        run.AssertExitedNormally();
        Assert.Empty(run.ErrorLines);

        Picture bar = Picture.Load(loading);
        bar.AssertColour(100, 100, "#1D3557", what: "loading window backdrop");
        bar.AssertColour(360, 360, "#FFD166", what: "the filled part of the bar");
        bar.AssertColour(920, 360, "#0B1D33", what: "the part of the bar still to load");

        Picture fade = Picture.Load(dark);
        Assert.True(fade.ShareDifferentFrom(0, 0, 1280, 720, "#000000", 40) < 0.05, "the screen is nearly black mid-fade");

        Picture box = Picture.Load(asked);
        box.AssertColour(300, 520, "#A8DADC", what: "the panel shown between the fades");
        box.AssertColour(500, 300, "#F1FAEE", what: "the message box");
        box.AssertColour(500, 440, "#2A9D8F", what: "YES");
        box.AssertColour(780, 440, "#E76F51", what: "NO");

        Picture after = Picture.Load(thanked);
        after.AssertColour(590, 440, "#457B9D", what: "the OK button of the thank-you box");
        after.AssertColour(500, 440, "#F1FAEE", what: "YES is hidden");
    }
}
