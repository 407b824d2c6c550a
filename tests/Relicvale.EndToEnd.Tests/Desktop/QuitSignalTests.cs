namespace Relicvale.EndToEnd.Tests;

/// <summary>The game ends the ordinary way when the system asks it to stop.</summary>
public class QuitSignalTests
{
    [SkippableTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void A_stop_signal_quits_the_game_through_its_quit_notification(string signal)
    {
        // No frame limit: without handling the signal the game would run until the run's two-minute limit.
        // The side command runs in a subshell of the shell that becomes the game, so "$$" is the game's process.
        // The signal goes once the game is up with its local server running (the server once swallowed signals),
        // however long a loaded machine takes to get there.
        RunResult run = DesktopRun.Run(["--content", DesktopRun.RepoContent],
            alongside: $"{DesktopRun.WaitForGameRunning}; kill -{signal} $$");
        run.AssertExitedNormally();
        Assert.Contains($"SIG{signal} received: quitting.", run.All);
        Assert.Empty(run.ErrorLines);
    }
}
