using Vesk.Platform;

namespace Vesk.Tests.presentation;

/// <summary>A fade image set in the scene data, on the same canvas as the windows.</summary>
public sealed class VWindowSceneFadeTests() : WindowHost("Scenes/WindowsWithFade")
{
    [Fact]
    public void The_scene_fade_image_starts_hidden_and_covers_a_window_opened_while_the_screen_is_dark()
    {
        VWindowManager manager = _manager;
        Image fade = manager.FadeScreenImage!;
        Assert.False(fade.sceneObject.activeSelf);

        // The window loads off the main thread while frames keep stepping, so the fade is long enough in game time
        // that a slow load still ends while the screen is dark.
        const float fadeSeconds = 100f;
        Task<TestWindow?>? open = null;
        MainLoopTask task = manager.FadeOutIn(fadeSeconds, () => open = manager.OpenWindowAsync<TestWindow>());
        Assert.True(Host.RunUntil(() => open is not null, fadeSeconds + 1f));
        TestWindow window = Complete(open!)!;
        Assert.True(fade.sceneObject.activeSelf, "the window load outlasted the fade");
        Assert.True(window.transform.GetSiblingIndex() > fade.transform.GetSiblingIndex());
        Assert.Same(fade, UIScene.Current.RaycastTop(new Vec2(960, 540)));

        Assert.True(Host.RunUntil(() => task.IsDone, fadeSeconds + 1f));
        Assert.False(fade.sceneObject.activeSelf);
    }
}
