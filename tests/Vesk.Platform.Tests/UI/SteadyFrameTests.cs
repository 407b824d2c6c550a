namespace Vesk.Platform.Tests.UI;

/// <summary>
/// A panel that does not change between frames costs no garbage, a focused field with its blinking caret and a
/// picture-shaped mask included: the event system's ray cast and hover bookkeeping, layout, text and the draw
/// list all reuse what the first frames built.
/// </summary>
public class SteadyFrameTests : IDisposable
{
    private readonly UiFixture _ui = new();
    public void Dispose() => _ui.Dispose();

    private void BuildPanel()
    {
        SceneObject.Create("EventSystem").AddComponent<EventSystem>();
        Image panel = _ui.Add<Image>("Panel", Vec2.zero, new Vec2(800, 600));
        panel.sceneObject.AddComponent<OpacityGroup>().alpha = 0.9f;
        Image buttonBg = _ui.Add<Image>("Button", new Vec2(0, 200), new Vec2(300, 80), panel.transform);
        buttonBg.sceneObject.AddComponent<Button>();
        Text caption = _ui.Add<Text>("Caption", Vec2.zero, new Vec2(300, 80), buttonBg.transform);
        caption.text = "<b>시작</b>하기";
        caption.raycastTarget = false;
        Text body = _ui.Add<Text>("Body", Vec2.zero, new Vec2(600, 200), panel.transform);
        body.text = "고려 시대의 사람들은 청자를 만들었습니다. 도공은\u00A0흙을 고르고 가마에 구웠습니다.";
        Image sliderBg = _ui.Add<Image>("Slider", new Vec2(0, -200), new Vec2(400, 20), panel.transform);
        sliderBg.sceneObject.AddComponent<Slider>().value = 0.5f;
        Image fieldBg = _ui.Add<Image>("Password", new Vec2(0, -120), new Vec2(400, 60), panel.transform);
        Text fieldText = _ui.Add<Text>("Text", Vec2.zero, new Vec2(400, 60), fieldBg.transform);
        InputField field = fieldBg.sceneObject.AddComponent<InputField>();
        field.textComponent = fieldText;
        field.contentType = InputContentType.Password;
        field.text = "s3cret";
        Image viewport = _ui.Add<Image>("List", new Vec2(300, 0), new Vec2(150, 300), panel.transform);
        viewport.sceneObject.AddComponent<RectMask>();
        ScrollView list = viewport.sceneObject.AddComponent<ScrollView>();
        RectTransform content = UiFixture.Element("Content", viewport.transform, new Vec2(0, 1), Vec2.one, new Vec2(0.5f, 1), Vec2.zero, Vec2.zero);
        content.sceneObject.AddComponent<VerticalLayoutGroup>().fitContent = true;
        for (int i = 0; i < 8; i++) _ui.Add<Image>($"Item{i}", Vec2.zero, new Vec2(150, 60), content).sceneObject.AddComponent<Button>();
        list.content = content;
        // A portrait in a frame that clips to its picture (stencil commands every frame).
        Image frame = _ui.Add<Image>("Frame", new Vec2(-300, 0), new Vec2(120, 120), panel.transform);
        frame.sprite = Sprite.FromTexture(Texture.Solid("round", 8, 8, new Color8(255, 255, 255, 255)));
        frame.sceneObject.AddComponent<Mask>();
        _ui.Add<Image>("Portrait", Vec2.zero, new Vec2(160, 160), frame.transform);
    }

    [Fact]
    public void Frames_with_nothing_changing_allocate_nothing_in_the_ui()
    {
        BuildPanel();
        var list = new UIDrawList();
        _ui.Host.Tap(960, 420);                    // the password field has the focus, its caret blinking
        Assert.True(EventSystem.current!.currentSelectedObject!.GetComponent<InputField>()!.isFocused);
        _ui.Host.PointerMove(960, 740);            // resting over the button: hover state held
        for (int i = 0; i < 5; i++) { _ui.Host.RunFrames(1); UIRenderer.Build(list); }
        // The headless audio capture grows its buffer (by doubling) up to its limit: not part of a steady frame.
        _ui.Host.Engine.GetService<AudioMixer>()!.MixEachFrame = false;

        Allocations.AssertNonePerStep(() => { _ui.Host.RunFrames(1); UIRenderer.Build(list); }, 100, "a steady UI frame");
        Assert.True(list.VertexCount > 0);
    }
}
