namespace Relicvale.EndToEnd.Tests;

/// <summary>
/// The executable's own code never names a framework or game class, so their assemblies are not loaded when the
/// scene template is read: the template must still find the component classes it names.
/// </summary>
public class ProgramComponentTests
{
    [SkippableFact]
    public void A_scene_template_naming_a_framework_component_loads_without_errors()
    {
        string work = DesktopRun.NewWorkFolder();
        RunResult run = DesktopRun.Run(["--content", DesktopRun.FixtureContent, "--scene", "Scenes/Framework", "--frames", "3", "--fixed-step"], work);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.All}");
        Assert.Empty(run.ErrorLines);
    }
}
