/*
 * Loads UI panels from JSON templates, or builds controls in code, and drives them with simulated
 * pointer and text input to check buttons, sliders, event triggers and input fields. A template is
 * parsed, instantiated under the fixture's root and given one frame before input arrives;
 * listeners declared in it then call methods on ClickSink, whose list of calls the tests compare.
 * Positions are window pixels with y upwards and the centre at (960, 540), so an anchored offset
 * from the panel's centre is simply added to that point.
 */
namespace Vesk.Platform.Tests.UI;

/// <summary>Receives button clicks named in a template.</summary>
public sealed class ClickSink : ScriptBehaviour
{
    /// <summary>
    /// Holds the calls in the order they arrive, so a comparison checks the order of listeners as
    /// well as their arguments. Templates find the methods below by name and the class by its full
    /// type name, so a rename here must be made in the JSON too.
    /// </summary>
    public readonly List<string> Calls = [];
    public void OnClickStart() => Calls.Add("start");
    public void OnClickStage(int stage) => Calls.Add($"stage {stage}");
    public void OnClickView(bool show) => Calls.Add($"view {show}");
    public void OnValue(float v) => Calls.Add($"value {v}");
    public void OnPointer(PointerEvent e) => Calls.Add($"pointer {e.position}");
}

public class ControlTemplateTests : IDisposable
{
    private readonly UiFixture _ui = new();
    /// <summary>
    /// The fixture already exists when this body runs, as field initialisers come first. Each test
    /// therefore starts with an event system in place to route its taps.
    /// </summary>
    public ControlTemplateTests() => SceneObject.Create("EventSystem").AddComponent<EventSystem>();
    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Shared by several tests, so a change here touches them all. Listeners point to objects by id
    /// ("#sink"), while the tests look them up by name ("Sink"). Arguments are written as text and
    /// must arrive as the parameter's type: "3" as an int, "true" as a bool. The slider's listener
    /// gives no argument and receives the slider's value. The Broken button names a method that
    /// ClickSink does not have, so each test that builds this panel also causes that report.
    /// </summary>
    private const string Panel = """
    { "name": "Panel", "components": [ { "type": "Vesk.Platform.RectTransform", "sizeDelta": [800, 600] } ],
      "children": [
        { "id": "sink", "name": "Sink", "components": [ { "type": "Vesk.Platform.Tests.UI.ClickSink" } ] },
        { "id": "start", "name": "Start", "components": [
            { "type": "Vesk.Platform.RectTransform", "anchoredPosition": [-200, 0], "sizeDelta": [200, 80] },
            { "type": "Vesk.Platform.Image", "color": "#3366CC" },
            { "type": "Vesk.Platform.Button",
              "colors": { "pressedColor": "#808080", "fadeDuration": 0 },
              "onClick": { "listeners": [
                  { "target": "#sink", "method": "OnClickStart" },
                  { "target": "#sink", "method": "OnClickStage", "argument": "3" },
                  { "target": "#sink", "method": "OnClickView", "argument": "true" } ] } } ],
          "children": [ { "name": "Label", "components": [
              { "type": "Vesk.Platform.RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
              { "type": "Vesk.Platform.Text", "text": "시작", "fontSize": 32, "alignment": "MiddleCenter", "raycastTarget": false } ] } ] },
        { "id": "zoom", "name": "Zoom", "components": [
            { "type": "Vesk.Platform.RectTransform", "anchoredPosition": [200, 0], "sizeDelta": [300, 40] },
            { "type": "Vesk.Platform.Image" },
            { "type": "Vesk.Platform.Slider", "minValue": 1, "maxValue": 5, "wholeNumbers": true,
              "onValueChanged": { "listeners": [ { "target": "#sink", "method": "OnValue" } ] } } ] },
        { "name": "Broken", "components": [
            { "type": "Vesk.Platform.RectTransform", "anchoredPosition": [0, -200], "sizeDelta": [100, 40] },
            { "type": "Vesk.Platform.Image" },
            { "type": "Vesk.Platform.Button", "onClick": { "listeners": [ { "target": "#sink", "method": "NoSuchMethod" } ] } } ] }
      ] }
    """;

    /// <summary>
    /// Runs one frame after instantiating, so the panel has been through an update before a test
    /// taps it or reads the log.
    /// </summary>
    private SceneObject Build()
    {
        SceneObject panel = Template.Parse(Panel, "UI/Panel").Instantiate(_ui.Root);
        _ui.Host.RunFrames(1);
        return panel;
    }

    /// <summary>
    /// One tap on Start, 200 pixels left of the centre, must run its three listeners in template
    /// order. The bool is journaled as "True" because that is how .NET formats it.
    /// </summary>
    [Fact]
    public void A_template_button_calls_its_listeners_with_their_arguments()
    {
        SceneObject panel = Build();
        ClickSink sink = panel.transform.Find("Sink")!.sceneObject.GetComponent<ClickSink>()!;
        _ui.Host.Tap(960 - 200, 540);
        Assert.Equal(["start", "stage 3", "view True"], sink.Calls);
        // Passes when each warning logged, if there is one, mentions NoSuchMethod: the Broken
        // button's complaint is tolerated, another warning about binding the good listeners is
        // not.
        Assert.DoesNotContain(_ui.Host.LogLines.Messages(LogLevel.Warning), m => !m.Contains("NoSuchMethod"));
    }

    /// <summary>
    /// The slider spans x 1010 to 1310, so the tap at 1309 is 299/300 of the way along: 1 + 4 *
    /// 0.9967 is about 4.99, which whole numbers round to 5. The listener must see the rounded
    /// value, and just once.
    /// </summary>
    [Fact]
    public void A_template_slider_reports_whole_values_to_its_listener()
    {
        SceneObject panel = Build();
        ClickSink sink = panel.transform.Find("Sink")!.sceneObject.GetComponent<ClickSink>()!;
        Slider zoom = panel.transform.Find("Zoom")!.sceneObject.GetComponent<Slider>()!;
        _ui.Host.Tap(960 + 200 + 150 - 1, 540);           // the right end
        Assert.Equal(5f, zoom.value);
        Assert.Equal(["value 5"], sink.Calls);
    }

    [Fact]
    public void A_listener_naming_a_missing_method_is_reported_when_the_template_loads_and_only_once()
    {
        Build();
        // No tap has happened yet, so the error must come from loading or the first frame. It has
        // to name both the missing target method and the component and event that refer to it, so
        // that a template's author can find the entry.
        Assert.Single(_ui.Host.LogLines.Messages(LogLevel.Error), e => e.Contains("Panel/Sink.NoSuchMethod()") && e.Contains("Panel/Broken (Button).onClick"));
        // Broken sits 200 below the centre. Two clicks on it must not add a second error for the
        // same method.
        _ui.Host.Tap(960, 540 - 200);
        _ui.Host.Tap(960, 540 - 200);
        string[] errors = [.. _ui.Host.LogLines.Messages(LogLevel.Error)];
        Assert.Single(errors, e => e.Contains("Panel/Sink.NoSuchMethod()"));
    }

    /// <summary>
    /// Follows the tint through pressed, hovered, selected and normal. The template's fadeDuration
    /// of 0 lets the exact colour be compared after two frames, with no blend in between. Hovered
    /// and selected have the same tint here, so moving the pointer away changes nothing visible;
    /// only the tap on empty space, which drops the selection, brings back white.
    /// </summary>
    [Fact]
    public void The_pressed_tint_shows_while_held_and_clears_on_release()
    {
        SceneObject panel = Build();
        Image img = panel.transform.Find("Start")!.sceneObject.GetComponent<Image>()!;
        _ui.Host.PointerDown(760, 540);
        _ui.Host.RunFrames(2);
        Assert.Equal((ColorF)new Color8(128, 128, 128, 255), img.stateTint);
        _ui.Host.PointerUp();
        _ui.Host.RunFrames(2);
        Assert.Equal(new ColorF(0.96f, 0.96f, 0.96f, 1f), img.stateTint);   // still hovered
        _ui.Host.PointerMove(10, 10);
        _ui.Host.RunFrames(2);
        Assert.Equal(new ColorF(0.96f, 0.96f, 0.96f, 1f), img.stateTint);   // not hovered, still selected
        _ui.Host.Tap(10, 10);                                               // a press on nothing takes the selection
        _ui.Host.RunFrames(1);
        Assert.Equal(ColorF.white, img.stateTint);
    }

    /// <summary>
    /// Walks one button through hover, press, normal and disabled. The sprites look alike, all
    /// white 2x2 textures, so Assert.Same tells them apart by reference.
    /// </summary>
    [Fact]
    public void Sprite_swap_shows_each_state_and_returns_to_the_own_sprite()
    {
        Sprite Make(string n) => Sprite.FromTexture(Texture.Solid(n, 2, 2, new Color8(255, 255, 255, 255)));
        Sprite normal = Make("normal"), hover = Make("hover"), pressed = Make("pressed"), disabled = Make("disabled");
        Image img = _ui.Add<Image>("Swap", new Vec2(0, 300), new Vec2(100, 50));
        img.sprite = normal;
        Button b = img.sceneObject.AddComponent<Button>();
        b.transition = SelectionTransition.SpriteSwap;
        b.spriteState.highlightedSprite = hover;
        b.spriteState.pressedSprite = pressed;
        b.spriteState.disabledSprite = disabled;
        _ui.Host.PointerMove(960, 840);
        _ui.Host.RunFrames(1);
        Assert.Same(hover, img.sprite);
        _ui.Host.PointerDown(960, 840);
        _ui.Host.RunFrames(1);
        Assert.Same(pressed, img.sprite);
        _ui.Host.PointerUp();
        _ui.Host.PointerMove(10, 10);
        // Releasing leaves the button selected, so a tap on empty space takes the selection away
        // before the normal sprite is checked.
        _ui.Host.Tap(10, 10);
        Assert.Same(normal, img.sprite);            // no selected sprite: the own sprite shows
        // No frame runs between this change and the check, so the disabled sprite has to show at
        // once.
        b.interactable = false;
        Assert.Same(disabled, img.sprite);
    }

    /// <summary>
    /// Guards against a button that remembers the sprite it started with. The picture changes while
    /// the button is idle; hover has no sprite of its own, and the tap swaps to the pressed one and
    /// back, so both must end on soundOff and not on soundOn.
    /// </summary>
    [Fact]
    public void Sprite_swap_returns_to_a_sprite_the_game_set_meanwhile()
    {
        Sprite Make(string n) => Sprite.FromTexture(Texture.Solid(n, 2, 2, new Color8(255, 255, 255, 255)));
        Sprite soundOn = Make("on"), soundOff = Make("off"), pressed = Make("pressed");
        Image img = _ui.Add<Image>("Sound", new Vec2(0, 300), new Vec2(100, 50));
        img.sprite = soundOn;
        Button b = img.sceneObject.AddComponent<Button>();
        b.transition = SelectionTransition.SpriteSwap;
        b.spriteState.pressedSprite = pressed;
        _ui.Host.RunFrames(1);
        img.sprite = soundOff;                      // the game switches the picture; no hover picture is set
        _ui.Host.PointerMove(960, 840);
        _ui.Host.RunFrames(1);
        Assert.Same(soundOff, img.sprite);
        _ui.Host.Tap(960, 840);
        Assert.Same(soundOff, img.sprite);
    }

    /// <summary>
    /// Binds two listeners to different events of one pad. PointerDown passes the event itself, so
    /// the journaled position is that of the tap; PointerUp has a fixed argument, so its int method
    /// gets 7 instead of the event. The expected list also fixes the order, down before up.
    /// </summary>
    [Fact]
    public void A_template_event_trigger_entry_gets_the_pointer_event()
    {
        const string json = """
        { "name": "Root", "components": [ { "type": "Vesk.Platform.RectTransform", "sizeDelta": [200, 200] } ],
          "children": [
            { "id": "sink", "name": "Sink", "components": [ { "type": "Vesk.Platform.Tests.UI.ClickSink" } ] },
            { "name": "Pad", "components": [
                { "type": "Vesk.Platform.RectTransform", "sizeDelta": [100, 100] },
                { "type": "Vesk.Platform.Image" },
                { "type": "Vesk.Platform.EventTrigger", "triggers": [
                    { "eventID": "PointerDown", "callback": { "listeners": [ { "target": "#sink", "method": "OnPointer" } ] } },
                    { "eventID": "PointerUp", "callback": { "listeners": [ { "target": "#sink", "method": "OnClickStage", "argument": "7" } ] } } ] } ] } ] }
        """;
        SceneObject root = Template.Parse(json, "UI/Trigger").Instantiate(_ui.Root);
        _ui.Host.RunFrames(1);
        _ui.Host.Tap(960, 540);
        Assert.Equal(["pointer (960, 540)", "stage 7"], root.transform.Find("Sink")!.sceneObject.GetComponent<ClickSink>()!.Calls);
    }

    /// <summary>
    /// The fields are centred 50 above and 50 below the middle, so the taps at y 590 and 490 focus
    /// Id and then Password, and each typed string must land in the field tapped last.
    /// </summary>
    [Fact]
    public void A_template_login_panel_takes_an_id_and_a_masked_limited_password()
    {
        const string json = """
        { "name": "Login", "components": [ { "type": "Vesk.Platform.RectTransform", "sizeDelta": [600, 400] } ],
          "children": [
            { "name": "Id", "components": [
                { "type": "Vesk.Platform.RectTransform", "anchoredPosition": [0, 50], "sizeDelta": [400, 60] },
                { "type": "Vesk.Platform.Image" },
                { "type": "Vesk.Platform.InputField", "textComponent": "#idText", "placeholder": "#idHint" } ],
              "children": [
                { "id": "idText", "name": "Text", "components": [
                    { "type": "Vesk.Platform.RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                    { "type": "Vesk.Platform.Text", "raycastTarget": false } ] },
                { "id": "idHint", "name": "Placeholder", "components": [
                    { "type": "Vesk.Platform.RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                    { "type": "Vesk.Platform.Text", "text": "아이디", "raycastTarget": false } ] } ] },
            { "name": "Password", "components": [
                { "type": "Vesk.Platform.RectTransform", "anchoredPosition": [0, -50], "sizeDelta": [400, 60] },
                { "type": "Vesk.Platform.Image" },
                { "type": "Vesk.Platform.InputField", "textComponent": "#pwText", "contentType": "Password", "characterLimit": 8 } ],
              "children": [
                { "id": "pwText", "name": "Text", "components": [
                    { "type": "Vesk.Platform.RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                    { "type": "Vesk.Platform.Text", "raycastTarget": false } ] } ] } ] }
        """;
        SceneObject root = Template.Parse(json, "UI/Login").Instantiate(_ui.Root);
        _ui.Host.RunFrames(1);
        InputField id = root.transform.Find("Id")!.sceneObject.GetComponent<InputField>()!;
        InputField pw = root.transform.Find("Password")!.sceneObject.GetComponent<InputField>()!;
        Text pwText = root.transform.Find("Password/Text")!.sceneObject.GetComponent<Text>()!;

        _ui.Host.Tap(960, 590);
        _ui.Host.Type("학생01");
        _ui.Host.RunFrames(1);
        _ui.Host.Tap(960, 490);
        _ui.Host.Type("pass word 1234");
        _ui.Host.RunFrames(1);

        // The hint hides by disabling its Text component; its object stays, so Find still reaches
        // it.
        Assert.Equal("학생01", id.text);
        Assert.False(root.transform.Find("Id/Placeholder")!.sceneObject.GetComponent<Text>()!.enabled);
        // The limit of 8 counts the space: "pass word 1234" is cut after "pass wor". The field
        // keeps the real characters, while its text component shows one asterisk for each.
        Assert.Equal("pass wor", pw.text);
        Assert.Equal("********", pwText.text);
        // The field's string form must not reveal the password, since such strings easily end up
        // in logs and failure messages.
        Assert.DoesNotContain("pass", pw.ToString());
        // Switching the content type must redraw the text component straight away, as no frame
        // runs before the next check.
        pw.contentType = InputContentType.Standard;    // the view button shows it
        Assert.Equal("pass wor", pwText.text);
    }
}
