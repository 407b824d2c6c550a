/*
 * Attaches a TestWindow to a plain scene object before each test and checks that closing and
 * positioning work on the window alone.
 */
using Vesk.Platform;

namespace Vesk.Tests.presentation;

/// <summary>Windows placed in a scene, with no window manager around.</summary>
public sealed class VWindowBaseTests : PresentationHost
{
    private readonly TestWindow _window;

    public VWindowBaseTests()
    {
        var obj = new SceneObject("Placed");
        // Added before the window, as the layout tests need the object's transform to be a
        // RectTransform.
        obj.AddComponent<RectTransform>();
        _window = obj.AddComponent<TestWindow>();
    }

    [Fact]
    public void Closing_a_placed_window_without_a_manager_hides_it_and_makes_no_manager()
    {
        _window.Close();
        Assert.False(_window.sceneObject.activeSelf);
        Assert.False(VWindowManager.HasInstance);
        // A manager created on demand could also show up as a root object named after its type, so
        // the roots are searched too.
        Assert.DoesNotContain(Host.Engine.Roots, r => r.name == typeof(VWindowManager).FullName);
    }

    [Fact]
    public void SetPosition_moves_the_anchored_position_and_ignores_z()
    {
        _window.SetPosition(new Vec3(12, -7, 99));
        Assert.Equal(new Vec2(12, -7), ((RectTransform)_window.transform).anchoredPosition);
        Assert.Same(_window.transform, _window.CachedLayoutRect);
    }
}
