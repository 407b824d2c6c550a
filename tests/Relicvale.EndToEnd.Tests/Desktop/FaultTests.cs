/*
 * Runs the real executable through DesktopRun with one thing wrong in its input, then judges it by
 * exit code, error lines and, in several tests, a screenshot. Broken pictures, fonts and settings
 * must still end in a normal exit with a drawn scene. A scene that cannot be shown or a screenshot
 * that was not written gives exit code 1, and a bad option or script gives 2. Tests that need
 * files write them to a work folder of their own before the run, and the run gets that folder too.
 */
namespace Relicvale.EndToEnd.Tests;

/// <summary>Broken pictures, a missing font, broken settings and bad automation input give clear messages, never a crash.</summary>
public class FaultTests
{
    [SkippableFact]
    public void Broken_pictures_log_one_error_each_naming_the_file_and_the_rest_draws()
    {
        string work = DesktopRun.NewWorkFolder();
        string shot = Path.Combine(work, "broken.png");
        RunResult run = DesktopRun.Run(["--content", DesktopRun.FixtureContent, "--scene", "Scenes/Broken", "--frames", "10", "--fixed-step", "--screenshot", shot], work);

        run.AssertExitedNormally();
        var errors = run.ErrorLines.ToList();
        Assert.Single(errors, l => l.Contains("truncated.png", StringComparison.Ordinal));
        Assert.Single(errors, l => l.Contains("notsvg.svg", StringComparison.Ordinal));
        // The two Single calls allow one line for each file, and the total of 2 rules out any
        // other error. A picture reported again on each of the 10 frames would fail here.
        Assert.Equal(2, errors.Count);
        Picture p = Picture.Load(shot);
        p.AssertColour(840, 360, "#00FF00", what: "the good sprite");
        // Black must show at this spot, so a coloured placeholder drawn for the broken PNG would
        // fail.
        p.AssertColour(440, 360, "#000000", what: "nothing where the broken PNG would be");
    }

    [SkippableTheory]
    [InlineData(null)]                       // no such file
    [InlineData("a text file, not a font\n")] // the rasteriser would read past its end and fault the process
    public void A_missing_or_broken_font_is_a_clear_error_naming_the_package_and_the_pictures_still_draw(string? fontFileText)
    {
        string work = DesktopRun.NewWorkFolder();
        // Null selects a path in a folder the test never creates; otherwise the text is written to
        // Broken.ttf in the work folder. Either way the error must quote this exact path.
        string font = fontFileText is null ? "/nowhere/NoSuchFont.ttf" : Path.Combine(work, "Broken.ttf");
        if (fontFileText is not null) File.WriteAllText(font, fontFileText);
        string settings = Path.Combine(work, "settings.json");
        // With two dollar signs the single braces are plain JSON and only {{font}} is filled in.
        // The path goes in unescaped, so it must hold no quote or backslash.
        File.WriteAllText(settings, $$"""{ "fontPath": "{{font}}" }""");
        string shot = Path.Combine(work, "shot.png");
        RunResult run = DesktopRun.Run(["--content", DesktopRun.RepoContent, "--settings", settings, "--frames", "10", "--fixed-step", "--screenshot", shot], work);

        run.AssertExitedNormally();
        // Single also demands that the font is reported once, not again for each text or frame.
        string error = Assert.Single(run.ErrorLines);
        Assert.Contains(font, error);
        Assert.Contains("fonts-nanum", error);
        Picture p = Picture.Load(shot);
        p.AssertColour(1040, 260, "#2A9D8F", what: "the marker");
        // SmokeSceneTests expects more than 800 white pixels in this same rectangle when the font
        // loads, so zero means that the title is missing, not that the wrong place was sampled.
        Assert.Equal(0, p.CountNear(380, 58, 520, 50, "#FFFFFF")); // no text without a font, only its panel
        p.AssertColour(280, 60, "#132239", tolerance: 4, what: "title panel");
    }

    [SkippableFact]
    public void A_broken_settings_file_is_an_error_with_its_line_and_the_defaults_apply()
    {
        string work = DesktopRun.NewWorkFolder();
        string settings = Path.Combine(work, "settings.json");
        // The bare word maybe is not JSON and stands on the third line, which the error must name.
        // The valid width of 800 before it is a probe: the picture must still be 1280 wide, so
        // values ahead of the mistake are dropped too.
        File.WriteAllText(settings, "{\n  \"windowWidth\": 800,\n  \"fullScreen\": maybe\n}");
        string shot = Path.Combine(work, "shot.png");
        RunResult run = DesktopRun.Run(["--content", DesktopRun.RepoContent, "--settings", settings, "--frames", "5", "--fixed-step", "--screenshot", shot], work);

        run.AssertExitedNormally();
        string error = Assert.Single(run.ErrorLines);
        Assert.Contains(settings, error);
        Assert.Contains("line 3", error);
        Picture p = Picture.Load(shot);
        Assert.Equal((1280, 720), (p.Width, p.Height));
    }

    [SkippableTheory]
    [InlineData("0 down 10\n", "script.txt:1", "expected \"down X Y\"")]
    [InlineData("0 move 1 1\n1 explode\n", "script.txt:2", "unknown action")]
    public void A_bad_script_stops_before_the_window_opens_naming_the_line(string script, string where, string why)
    {
        string work = DesktopRun.NewWorkFolder();
        string path = Path.Combine(work, "script.txt");
        File.WriteAllText(path, script);
        RunResult run = DesktopRun.Run(["--content", DesktopRun.RepoContent, "--script", path, "--frames", "5"], work);

        // Exit code 2 is shared with a bad option; a scene or screenshot that fails gives 1
        // instead.
        Assert.Equal(2, run.ExitCode);
        string error = Assert.Single(run.ErrorLines);
        Assert.Contains(where, error);
        Assert.Contains(why, error);
    }

    [SkippableFact]
    public void Screenshots_that_were_not_written_are_errors_and_the_exit_code_is_1()
    {
        string work = DesktopRun.NewWorkFolder();
        string script = Path.Combine(work, "script.txt");
        // With a limit of 5 frames, frame 2 is reached and frame 50 is not, so one script covers
        // both a written and a missed screenshot. The relative name early.png must land in the
        // work folder.
        File.WriteAllText(script, "f2 screenshot early.png\nf50 screenshot late.png\n");
        // Nothing can be created below a regular file, whatever rights the user has, so the write
        // fails even for root, which a read-only folder would not ensure.
        string blocker = Path.Combine(work, "a-file");
        File.WriteAllText(blocker, "");
        string unwritable = Path.Combine(blocker, "shot.png"); // its folder is a file
        RunResult run = DesktopRun.Run(["--content", DesktopRun.RepoContent, "--script", script, "--frames", "5", "--fixed-step", "--screenshot", unwritable], work);

        Assert.True(run.ExitCode == 1, $"exit code {run.ExitCode}\n{run.All}");
        Assert.True(File.Exists(Path.Combine(work, "early.png")), run.All);
        var errors = run.ErrorLines.ToList();
        // One error belongs to the --screenshot path and one to the second script line; early.png,
        // which was written, must add none.
        Assert.Equal(2, errors.Count);
        Assert.Single(errors, l => l.Contains(unwritable, StringComparison.Ordinal));
        Assert.Single(errors, l => l.Contains("script.txt:2", StringComparison.Ordinal) && l.Contains("late.png", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void A_bad_option_prints_the_usage_and_exits_with_2()
    {
        // Neither a content folder nor a work folder is given, because the value none must be
        // refused while the options are read.
        RunResult run = DesktopRun.Run(["--frames", "none"]);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--frames needs a whole number", run.Errors);
        Assert.Contains("Usage:", run.Errors);
    }

    /// <summary>
    /// The first name is well formed but has no template, and its message shows the name with
    /// .tpl.json added. The other two must be refused for their form, a path leaving the content
    /// folder and an absolute one, so their messages give that reason.
    /// </summary>
    [SkippableTheory]
    [InlineData("Scenes/NoSuchScene", "Scenes/NoSuchScene.tpl.json")]
    [InlineData("../Scenes/Order", "climbs out")]
    [InlineData("/etc/passwd", "absolute")]
    public void A_scene_that_is_not_in_the_content_is_an_error_naming_it_and_the_exit_code_is_1(string scene, string why)
    {
        string work = DesktopRun.NewWorkFolder();
        string shot = Path.Combine(work, "shot.png");
        RunResult run = DesktopRun.Run(["--content", DesktopRun.FixtureContent, "--scene", scene, "--frames", "5", "--fixed-step", "--screenshot", shot], work);

        Assert.True(run.ExitCode == 1, $"exit code {run.ExitCode}\n{run.All}");
        string error = Assert.Single(run.ErrorLines);
        // The name must appear in quotes exactly as it was passed, not as a resolved path.
        Assert.Contains($"\"{scene}\"", error);
        Assert.Contains(why, error);
        Assert.False(File.Exists(shot), "the window never opened, so there is no screenshot");
    }

    [SkippableFact]
    public void A_scene_template_that_cannot_be_read_ends_the_run_with_exit_code_1()
    {
        string work = DesktopRun.NewWorkFolder();
        // No frame limit: the run must end by itself instead of leaving an empty window open.
        RunResult run = DesktopRun.Run(["--content", DesktopRun.FixtureContent, "--scene", "Scenes/Unreadable", "--fixed-step"], work);

        Assert.True(run.ExitCode == 1, $"exit code {run.ExitCode}\n{run.All}");
        // Two messages are needed, one for the template file and one for the scene that failed
        // because of it. Contains is used instead of Single, so further error lines are allowed.
        Assert.Contains(run.ErrorLines, l => l.Contains("Unreadable.tpl.json", StringComparison.Ordinal));
        Assert.Contains(run.ErrorLines, l => l.Contains("\"Scenes/Unreadable\" could not be shown", StringComparison.Ordinal));
    }
}
