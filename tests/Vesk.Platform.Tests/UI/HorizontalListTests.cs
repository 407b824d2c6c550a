/*
 * Checks that a horizontal scroll view follows a drag, stops at its last entry and accepts a
 * content position written from outside. The constructor builds the scene and runs one frame, so a
 * test starts with the list already laid out. The tests then move the content by drag, by
 * normalized position or by anchoredPosition, and read the result back through both position
 * properties.
 */
namespace Vesk.Platform.Tests.UI;

/// <summary>A book-like horizontal list: a 400-wide viewport over six 150-wide entries (900 wide with no spacing).</summary>
public class HorizontalListTests : IDisposable
{
    private readonly UiFixture _ui = new();
    private readonly ScrollView _view;
    private readonly RectTransform _content;

    public HorizontalListTests()
    {
        SceneObject.Create("EventSystem").AddComponent<EventSystem>();
        Image viewport = _ui.Add<Image>("Book", Vec2.zero, new Vec2(400, 200));
        viewport.sceneObject.AddComponent<RectMask>();
        _view = viewport.sceneObject.AddComponent<ScrollView>();
        _view.vertical = false;
        _view.inertia = false;
        _view.movementType = ScrollMovement.Clamped;
        // Anchored and pivoted on the viewport's left edge, so anchoredPosition.x is 0 at the
        // first entry and goes negative as later ones show.
        _content = UiFixture.Element("Content", viewport.transform, new Vec2(0, 0), new Vec2(0, 1), new Vec2(0, 0.5f), Vec2.zero, Vec2.zero);
        var layout = _content.sceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.fitContent = true;
        layout.controlChildCrossSize = true;
        for (int i = 0; i < 6; i++) _ui.Add<Image>($"Entry{i}", Vec2.zero, new Vec2(150, 10), _content);
        _view.content = _content;
        _ui.Host.RunFrames(1);
    }

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Dragging_left_shows_later_entries_and_stops_at_the_last()
    {
        Assert.Equal(900f, _content.rect.width, 0.01f);
        Assert.Equal(0f, _view.horizontalNormalizedPosition, 0.001f);
        // The content can travel 900 - 400 = 500, so dragging 200 to the left gives 200 / 500 =
        // 0.4.
        _ui.Host.Drag(new Vec2(1000, 540), new Vec2(800, 540), 5);
        Assert.Equal(-200f, _content.anchoredPosition.x, 0.5f);
        Assert.Equal(0.4f, _view.horizontalNormalizedPosition, 0.002f);
        // Another 800 to the left would reach -1000; clamping holds it at -500, the full travel.
        _ui.Host.Drag(new Vec2(1000, 540), new Vec2(200, 540), 10);
        _ui.Host.RunFrames(2);
        Assert.Equal(-500f, _content.anchoredPosition.x, 0.5f);
        Assert.Equal(1f, _view.horizontalNormalizedPosition, 0.002f);
    }

    [Fact]
    public void Putting_the_content_back_at_its_start_shows_the_first_entry()
    {
        _view.horizontalNormalizedPosition = 1;
        _content.anchoredPosition = new Vec2(0, 0);          // what the book does when it opens
        _ui.Host.RunFrames(2);
        Assert.Equal(0f, _content.anchoredPosition.x, 0.01f);
        Assert.Equal(0f, _view.horizontalNormalizedPosition, 0.001f);
    }
}
