/*
 * Checks how command-line arguments become options, how bad ones are refused, and which scene is
 * chosen to start. The parsing tests work purely on argument arrays, while the scene test needs a
 * real temporary folder because the choice depends on whether a main scene file exists.
 */
using Relicvale.Desktop;

namespace Relicvale.EndToEnd.Tests;

public class CommandLineTests
{
    [Fact]
    public void Reads_the_automation_options()
    {
        // Here --fixed-step is followed by another option instead of a number, so it takes its
        // default of 1/60 second.
        var c = CommandLine.Parse(["--script", "s.txt", "--frames", "30", "--screenshot", "a.png", "--fixed-step", "--content", "c",
            "--settings", "s.json", "--scene", "Scenes/X", "--size", "800x600", "--fullscreen", "--stats"]);
        Assert.Equal(("s.txt", 30L, "a.png", 1f / 60f, "c"), (c.ScriptPath, c.Frames, c.ScreenshotPath, c.FixedStep, c.ContentDir));
        Assert.Equal(("s.json", "Scenes/X", (800, 600)), (c.SettingsPath, c.Scene, c.Size));
        Assert.True(c.FullScreen && c.Stats);
    }

    [Fact]
    public void A_fixed_step_may_give_its_seconds() => Assert.Equal(0.02f, CommandLine.Parse(["--fixed-step", "0.02"]).FixedStep);

    /// <summary>
    /// An option name is not accepted as a value: in "--screenshot --frames 3" the screenshot path
    /// counts as missing. The --empty-window conflict is reported whichever option comes first.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "0" }, "at least 1")]
    [InlineData(new[] { "--frames", "ten" }, "at least 1")]
    [InlineData(new[] { "--fixed-step", "5" }, "between 0 and 1")]
    [InlineData(new[] { "--size", "10x10" }, "at least 320x240")]
    [InlineData(new[] { "--screenshot", "--frames", "3" }, "--screenshot needs a value")]
    [InlineData(new[] { "--bogus" }, "Unknown option \"--bogus\"")]
    [InlineData(new[] { "--empty-window", "--screenshot", "a.png" }, "takes only --size, --frames and --stats")]
    [InlineData(new[] { "--script", "s.txt", "--empty-window" }, "takes only --size, --frames and --stats")]
    public void Bad_options_say_which_and_why(string[] args, string why)
    {
        var ex = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));
        Assert.Contains(why, ex.Message);
    }

    [Fact]
    public void The_scene_falls_back_to_the_smoke_scene_until_the_main_scene_exists()
    {
        string root = Path.Combine(Path.GetTempPath(), "relicvale-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Scenes"));
        try
        {
            Assert.Equal("Scenes/Smoke", ContentFolder.ChooseScene(root, null));
            File.WriteAllText(Path.Combine(root, "Scenes", "Main.tpl.json"), "{}");
            Assert.Equal("Scenes/Main", ContentFolder.ChooseScene(root, null));
            // An explicitly requested scene wins over Main, and is returned although no file for
            // it exists in this folder.
            Assert.Equal("Scenes/Other", ContentFolder.ChooseScene(root, "Scenes/Other"));
        }
        finally { Directory.Delete(root, true); }
    }
}
