/*
 * Plants a 5 MiB log before the game starts, then checks that the run moved it whole to
 * relicvale.log.old and began a new one.
 */
namespace Relicvale.EndToEnd.Tests;

/// <summary>The log file in the player's data folder.</summary>
public class LogFileTests
{
    [SkippableFact]
    public void The_log_goes_to_the_data_folder_and_a_large_old_log_is_set_aside()
    {
        string work = DesktopRun.NewWorkFolder();
        string folder = Path.Combine(work, "data", "relicvale");
        Directory.CreateDirectory(folder);
        string log = Path.Combine(folder, "relicvale.log");
        File.WriteAllText(log, new string('x', 5 * 1024 * 1024));

        RunResult run = DesktopRun.Run(["--content", DesktopRun.RepoContent, "--frames", "3", "--fixed-step"], work);
        run.AssertCleanRun();
        Assert.Equal(5 * 1024 * 1024, new FileInfo(log + ".old").Length);
        string text = File.ReadAllText(log);
        Assert.Contains("Text font", text);
        // The planted log has 5,242,880 characters, so staying under 100,000 shows the new text
        // was not appended to it.
        Assert.True(text.Length < 100_000, $"the new log holds {text.Length} characters");
    }
}
