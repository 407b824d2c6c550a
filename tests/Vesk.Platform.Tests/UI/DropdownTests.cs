namespace Vesk.Platform.Tests.UI;

public class DropdownTests : IDisposable
{
    private readonly UiFixture _ui = new();
    private readonly Dropdown _dropdown;
    private readonly Text _caption;
    private readonly List<int> _changes = [];

    /// <summary>A 200x40 dropdown at the centre (bottom edge at y 520) with three options.</summary>
    public DropdownTests()
    {
        SceneObject.Create("EventSystem").AddComponent<EventSystem>();
        Image bg = _ui.Add<Image>("Grade", Vec2.zero, new Vec2(200, 40));
        _dropdown = bg.sceneObject.AddComponent<Dropdown>();
        _caption = _ui.Add<Text>("Caption", Vec2.zero, new Vec2(180, 40), bg.transform);
        _caption.raycastTarget = false;
        _dropdown.captionText = _caption;
        _dropdown.AddOptions(["1학년", "2학년", "3학년"]);
        _dropdown.onValueChanged.AddListener(_changes.Add);
    }

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void A_click_opens_the_list_and_a_click_on_an_option_chooses_it_and_closes()
    {
        Assert.Equal("1학년", _caption.text);
        _ui.Host.Tap(960, 540);
        Assert.True(_dropdown.isListOpen);
        _ui.Host.Tap(960, 520 - 40 - 20);           // the second option, just under the first
        Assert.False(_dropdown.isListOpen);
        Assert.Equal(1, _dropdown.value);
        Assert.Equal("2학년", _dropdown.selectedText);
        Assert.Equal("2학년", _caption.text);
        Assert.Equal([1], _changes);
        Assert.Null(_ui.CanvasObject.transform.Find("Dropdown List"));
    }

    [Fact]
    public void A_click_outside_closes_the_list_without_a_change_and_does_not_reach_what_is_behind()
    {
        Image behind = _ui.Add<Image>("Behind", new Vec2(-700, -400), new Vec2(100, 100));
        int behindClicks = 0;
        behind.sceneObject.AddComponent<Button>().onClick.AddListener(() => behindClicks++);
        _ui.Host.Tap(960, 540);
        _ui.Host.Tap(260, 140);
        Assert.False(_dropdown.isListOpen);
        Assert.Equal(0, _dropdown.value);
        Assert.Empty(_changes);
        Assert.Equal(0, behindClicks);
    }

    [Fact]
    public void Values_are_clamped_and_an_empty_dropdown_shows_nothing()
    {
        _dropdown.value = 9;
        Assert.Equal(2, _dropdown.value);
        _dropdown.ClearOptions();
        Assert.Equal(-1, _dropdown.value);
        Assert.Equal("", _caption.text);
        Assert.Equal("", _dropdown.selectedText);
    }
}
