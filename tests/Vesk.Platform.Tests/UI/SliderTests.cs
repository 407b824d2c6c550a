/*
 * Checks a slider from the user's side: Make builds a 200-pixel track centred on (960, 540), the
 * fixture's host sends taps and drags, and the tests read back value, the anchors of fill and
 * handle, and the change events. The event system made in the constructor has to exist before any
 * input, since it carries the pointer to the slider. Because the track spans 100 pixels either
 * side of the centre, each expected value follows from the pointer offset.
 */
namespace Vesk.Platform.Tests.UI;

public class SliderTests : IDisposable
{
    private readonly UiFixture _ui = new();
    public SliderTests() => SceneObject.Create("EventSystem").AddComponent<EventSystem>();
    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// The long side follows the direction, so an offset along the slider means the same fraction
    /// in all four. The fill is stretched by its anchors with zero size of its own and takes no ray
    /// casts, which leaves the background to receive the press.
    /// </summary>
    private Slider Make(SliderDirection dir, float min = 0, float max = 1, bool whole = false)
    {
        bool horizontal = dir is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        Image bg = _ui.Add<Image>("Slider", Vec2.zero, horizontal ? new Vec2(200, 20) : new Vec2(20, 200));
        Slider s = bg.sceneObject.AddComponent<Slider>();
        s.direction = dir;
        s.minValue = min; s.maxValue = max; s.wholeNumbers = whole;
        RectTransform fill = UiFixture.Element("Fill", bg.transform, Vec2.zero, Vec2.one, new Vec2(0.5f, 0.5f), Vec2.zero, Vec2.zero);
        fill.sceneObject.AddComponent<Image>().raycastTarget = false;
        s.fillRect = fill;
        return s;
    }

    /// <summary>
    /// The fraction is (offset + 100) / 200, taken from the other end for RightToLeft and
    /// TopToBottom. Offset -47 gives 53 / 200 = 0.265, or 2.65 on a 0 to 10 scale.
    /// </summary>
    public static TheoryData<SliderDirection, float, float, float, bool, float> PressCases => new()
    {
        // direction, press offset from the centre along the slider, min, max, whole numbers -> value
        { SliderDirection.LeftToRight, -50, 0, 1, false, 0.25f },
        { SliderDirection.RightToLeft, -50, 0, 1, false, 0.75f },
        { SliderDirection.BottomToTop, 50, 0, 1, false, 0.75f },
        { SliderDirection.TopToBottom, 50, 0, 1, false, 0.25f },
        { SliderDirection.LeftToRight, -47, 0, 10, true, 3f },      // 2.65 rounds to 3
        { SliderDirection.LeftToRight, 100, 1, 5, false, 5f },      // the far edge
        { SliderDirection.LeftToRight, -30, 5, 1, false, 3.6f },    // min above max: 35% of the way from 5 to 1
    };

    [Theory, MemberData(nameof(PressCases))]
    public void A_press_sets_the_value_under_the_pointer(SliderDirection dir, float offset, float min, float max, bool whole, float expected)
    {
        Slider s = Make(dir, min, max, whole);
        bool horizontal = dir is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        _ui.Host.Tap(960 + (horizontal ? offset : 0), 540 + (horizontal ? 0 : offset));
        Assert.Equal(expected, s.value, 0.01f);
    }

    [Fact]
    public void Dragging_the_handle_keeps_the_grab_offset_and_the_fill_follows()
    {
        Slider s = Make(SliderDirection.LeftToRight);
        RectTransform handle = UiFixture.Element("Handle", s.transform, new Vec2(0.5f, 0), new Vec2(0.5f, 1), new Vec2(0.5f, 0.5f), Vec2.zero, new Vec2(20, 0));
        handle.sceneObject.AddComponent<Image>();
        s.handleRect = handle;
        // Set before the listener is attached, so this change stays out of the recorded list.
        s.value = 0.5f;
        var changes = new List<float>();
        s.onValueChanged.AddListener(changes.Add);
        _ui.Host.PointerDown(965, 540);           // 5 pixels right of the handle's centre: no jump
        _ui.Host.RunFrames(1);
        Assert.Equal(0.5f, s.value, 0.001f);
        // The handle's centre trails the pointer by the grabbed 5 pixels: 1015 - 5 = 1010, and
        // (1010 - 860) / 200 = 0.75. A lost offset would give 0.775.
        _ui.Host.PointerMove(1015, 540);
        _ui.Host.RunFrames(2);
        _ui.Host.PointerUp();
        _ui.Host.RunFrames(1);
        Assert.Equal(0.75f, s.value, 0.001f);
        Assert.Equal(0.75f, s.fillRect!.anchorMax.x, 0.001f);
        Assert.Equal(0.75f, handle.anchorMin.x, 0.001f);
        Assert.Equal([0.75f], changes);
    }

    [Fact]
    public void Not_interactable_or_without_notify_changes_nothing_observable()
    {
        Slider s = Make(SliderDirection.LeftToRight);
        int calls = 0;
        s.onValueChanged.AddListener(_ => calls++);
        s.interactable = false;
        // This tap would give 0.7 on an interactable slider. Being non-interactable blocks the
        // pointer, while the assignments from code below still take effect.
        _ui.Host.Tap(1000, 540);
        Assert.Equal(0f, s.value);
        s.SetValueWithoutNotify(0.4f);
        Assert.Equal(0.4f, s.value);
        s.value = 7;                                // clamped to max
        Assert.Equal(1f, s.value);
        // The one call comes from assigning 7; neither the tap nor SetValueWithoutNotify raised
        // the event.
        Assert.Equal(1, calls);
    }
}
