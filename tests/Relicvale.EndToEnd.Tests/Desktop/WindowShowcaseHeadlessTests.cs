/*
 * Runs the window showcase scene frame by frame on a headless host and follows it from loading
 * through the question to the thank-you message. The constructor and Dispose bracket the test with
 * the same reset of static framework state, because the windows and managers are reached through
 * static instances that outlive a host.
 */
using Relicvale.Desktop.Showcase;
using Vesk;
using Vesk.Platform;

namespace Relicvale.EndToEnd.Tests;

/// <summary>The window showcase scene of the shipped content, run on the headless host (no window needed).</summary>
public sealed class WindowShowcaseHeadlessTests : IDisposable
{
    private readonly HeadlessHost _host;

    public WindowShowcaseHeadlessTests()
    {
        ResetFramework();
        _host = new HeadlessHost(DesktopRun.RepoContent, 1f / 30f, 1280, 720);
    }

    public void Dispose()
    {
        // The errors are copied out before the host is disposed, and asserted last so that a
        // failure cannot skip the cleanup.
        string[] errors = _host.LogLines.Messages(LogLevel.Error).ToArray();
        _host.Dispose();
        ResetFramework();
        Assert.Empty(errors);
    }

    private static void ResetFramework()
    {
        VAssetManager.ResetForTests();
        VEventHandler.ResetTablesForTests();
        VWindowManager.ResetSingletonForTests();
        VWindow_base.ResetForTests();
        VWindow_Loading.ResetInstanceForTests();
        VSoundManager.ResetForTests();
    }

    private bool RunUntil(Func<bool> done) => _host.RunUntilDone(done);

    [Fact]
    public void The_showcase_loads_with_progress_fades_to_its_panel_and_asks_then_thanks_for_an_answer()
    {
        _host.LoadScene("Scenes/WindowShowcase");
        WindowShowcase showcase = SceneObject.Find("WindowShowcase/UI")!.GetComponent<WindowShowcase>()!;
        // A set, because the same percentage can be seen on many frames; three distinct texts show
        // that progress moved in steps.
        var percents = new HashSet<string>();
        bool asked = RunUntil(() =>
        {
            if (VWindow_Loading.Instance?.LoadingPercent is { } p) percents.Add(p.text);
            return showcase.Stage == "asking";
        });
        Assert.True(asked);
        Assert.Contains("100 %", percents);
        Assert.True(percents.Count >= 3, string.Join(", ", percents));
        Assert.False(VWindow_Loading.Instance!.sceneObject.activeSelf);
        Assert.NotNull(SceneObject.Find("WindowShowcase/UI/Showcase Panel"));

        VWindow_MessageBox? box = null;
        Assert.True(RunUntil(() => (box = VWindowManager.Instance!.FindWindow<VWindow_MessageBox>()) is not null));
        _host.RunFrames(2);
        Assert.Equal("창이 잘 보이나요?", box!.MessageText);
        // The tap point comes from the button's laid-out rectangle, so it follows a layout change.
        Vec2 yes = UIGeometry.ScreenRect((RectTransform)box.transform.Find("YES")!, null).center;
        _host.Tap(yes.x, yes.y);
        Assert.Equal("answered", showcase.Stage);
        _host.RunFrames(2);
        Assert.Equal("고맙습니다!", box.MessageText);
        Assert.True(box.transform.Find("OK")!.sceneObject.activeSelf);
    }
}
