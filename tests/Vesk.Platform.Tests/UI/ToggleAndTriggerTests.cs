/*
 * Drives toggles, event triggers and buttons through simulated taps and checks the state,
 * callbacks and tint that result. The constructor creates the event system that delivers the
 * pointer, and it runs after the fixture field is set up. Elements are placed relative to the
 * canvas centre (960, 540), so an element at x = -100 is tapped at 860.
 */
namespace Vesk.Platform.Tests.UI;

public class ToggleAndTriggerTests : IDisposable
{
    private readonly UiFixture _ui = new();
    public ToggleAndTriggerTests() => SceneObject.Create("EventSystem").AddComponent<EventSystem>();
    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// The check mark takes no ray casts, so taps land on the background that carries the toggle.
    /// Switching off comes last, with graphic and group in place, and before a test can attach a
    /// listener, so recorded changes hold just those from taps.
    /// </summary>
    private Toggle MakeToggle(string name, float x, SceneObject? group)
    {
        Image bg = _ui.Add<Image>(name, new Vec2(x, 0), new Vec2(50, 50));
        Toggle t = bg.sceneObject.AddComponent<Toggle>();
        Image check = _ui.Add<Image>("Check", Vec2.zero, new Vec2(30, 30), bg.transform);
        check.raycastTarget = false;
        t.graphic = check;
        t.group = group;
        t.isOn = false;
        return t;
    }

    [Fact]
    public void A_click_flips_a_toggle_and_its_check_mark()
    {
        Toggle t = MakeToggle("T", 0, null);
        var seen = new List<bool>();
        t.onValueChanged.AddListener(seen.Add);
        _ui.Host.Tap(960, 540);
        Assert.True(t.isOn);
        Assert.True(t.graphic!.enabled);
        _ui.Host.Tap(960, 540);
        Assert.False(t.graphic.enabled);
        Assert.Equal([true, false], seen);
    }

    [Fact]
    public void Toggles_of_one_group_keep_one_on()
    {
        // The group is a bare scene object: toggles belong together by referring to the same one.
        var group = SceneObject.Create("Group", _ui.Root);
        Toggle a = MakeToggle("A", -100, group), b = MakeToggle("B", 100, group);
        _ui.Host.Tap(860, 540);
        _ui.Host.Tap(1060, 540);
        Assert.False(a.isOn);
        Assert.True(b.isOn);
        _ui.Host.Tap(1060, 540);                    // the last one on stays on
        Assert.True(b.isOn);
    }

    [Fact]
    public void Event_trigger_entries_run_for_their_kind_in_order()
    {
        Image img = _ui.Add<Image>("Btn", Vec2.zero, new Vec2(100, 100));
        var trigger = img.sceneObject.AddComponent<EventTrigger>();
        var log = new List<string>();
        trigger.Add(UIEventKind.PointerEnter, _ => log.Add("enter"));
        trigger.Add(UIEventKind.PointerDown, _ => log.Add("down"));
        trigger.Add(UIEventKind.PointerUp, _ => log.Add("up"));
        trigger.Add(UIEventKind.PointerDown, e => log.Add($"down again {((PointerEvent)e).position}"));
        _ui.Host.Tap(960, 540);
        _ui.Host.PointerMove(10, 10);
        _ui.Host.RunFrames(1);
        // The exact list also shows that entries of one kind run in the order added, and that
        // moving away afterwards triggers none of them.
        Assert.Equal(["enter", "down", "down again (960, 540)", "up"], log);
    }

    [Fact]
    public void A_non_interactable_group_disables_the_buttons_inside_and_shows_the_disabled_tint()
    {
        RectTransform popup = _ui.Centered("Popup", Vec2.zero, new Vec2(400, 400));
        var group = popup.sceneObject.AddComponent<OpacityGroup>();
        Image img = _ui.Add<Image>("Ok", Vec2.zero, new Vec2(100, 50), popup);
        Button ok = img.sceneObject.AddComponent<Button>();
        // Without a fade the disabled tint is complete after the single frame run below, so it can
        // be compared exactly.
        ok.colors.fadeDuration = 0;
        int clicks = 0;
        ok.onClick.AddListener(() => clicks++);
        group.interactable = false;
        _ui.Host.RunFrames(1);
        Assert.Equal(ok.colors.disabledColor, img.stateTint);
        _ui.Host.Tap(960, 540);
        Assert.Equal(0, clicks);
        group.interactable = true;
        // The count is cumulative: 0 while disabled, 1 after this tap, 2 once the inner group
        // shields the button.
        _ui.Host.Tap(960, 540);
        Assert.Equal(1, clicks);
        // A nested group that ignores its parents stays interactable inside a disabled popup.
        group.interactable = false;
        var inner = img.sceneObject.AddComponent<OpacityGroup>();
        inner.ignoreParentGroups = true;
        _ui.Host.Tap(960, 540);
        Assert.Equal(2, clicks);
    }
}
