/*
 * Plays the shipped showcase scene from loading to the answered message box, on a 1280 by 720 host
 * at 30 frames per second. The test follows the scene by its Stage text and answers the box with a
 * tap at the screen position of YES.
 */
using Vesk.Platform;

namespace Vesk.Tests.presentation;

/// <summary>The showcase scene of the shipped content, with the framework's own window templates, run headless.</summary>
public sealed class VWindowShowcaseTests() : PresentationHost(1f / 30f, 1280, 720, FindContent())
{
    private static string FindContent()
    {
        // Climbs from the test output folder until a folder holds the showcase scene under
        // "content". The parent of the root is null, which ends the loop and leads to the
        // exception.
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "content", "Scenes", "WindowShowcase.tpl.json"))) return Path.Combine(d.FullName, "content");
        throw new InvalidOperationException("The content folder with the window showcase was not found above the test output.");
    }

    [Fact]
    public void The_showcase_loads_with_progress_fades_to_its_panel_and_asks_then_thanks_for_an_answer()
    {
        Host.LoadScene("Scenes/WindowShowcase");
        VWindowShowcase showcase = SceneObject.Find("WindowShowcase/UI")!.GetComponent<VWindowShowcase>()!;
        var percents = new HashSet<string>();
        bool asked = RunUntilDone(() =>
        {
            // Runs at each poll of the condition. The set keeps different texts, so three or more
            // prove that the progress really moved on its way to 100 %.
            if (VWindow_Loading.Instance?.LoadingPercent is { } p) percents.Add(p.text);
            return showcase.Stage == "asking";
        });
        Assert.True(asked);
        Assert.Contains("100 %", percents);
        Assert.True(percents.Count >= 3, string.Join(", ", percents));
        Assert.False(VWindow_Loading.Instance!.sceneObject.activeSelf);
        Assert.NotNull(SceneObject.Find("WindowShowcase/UI/Showcase Panel"));

        VWindow_MessageBox box = Complete(VWindowManager.Instance!.FindWindowAsync<VWindow_MessageBox>());
        Host.RunFrames(2);
        Assert.Equal("창이 잘 보이나요?", box.MessageText);
        Vec2 yes = UIGeometry.ScreenRect((RectTransform)box.transform.Find("YES")!, null).center;
        Host.Tap(yes.x, yes.y);
        Assert.Equal("answered", showcase.Stage);
        Host.RunFrames(2);
        Assert.Equal("고맙습니다!", box.MessageText);
        Assert.True(box.transform.Find("OK")!.sceneObject.activeSelf);
    }
}
