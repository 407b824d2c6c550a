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

        Task<TestWindow?>? open = null;
        MainLoopTask task = manager.FadeOutIn(0.5f, () => open = manager.OpenWindowAsync<TestWindow>());
        Assert.True(Host.RunUntil(() => open is not null, 2f));
        TestWindow window = Complete(open!)!;
        Assert.True(window.transform.GetSiblingIndex() > fade.transform.GetSiblingIndex());
        Assert.Same(fade, UIScene.Current.RaycastTop(new Vec2(960, 540)));

        Host.RunUntil(() => task.IsDone, 3f);
        Assert.False(fade.sceneObject.activeSelf);
    }
}
