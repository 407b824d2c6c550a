/*
 * Builds the scene that the field tests share and drives it through simulated input. The
 * constructor wires a label and a placeholder into a field and adds listeners that write the
 * field's events to the journal in the order they fire. Tests then focus the field, type or press
 * keys, and each helper that sends keys or text also runs frames so the field has handled them
 * before the asserts.
 */
namespace Vesk.Platform.Tests.UI;

/// <summary>One input field with a label and a placeholder on a 1920x1080 overlay canvas, focused by a tap at the screen's centre.</summary>
public abstract class InputFieldTestBase : IDisposable
{
    protected readonly UiFixture _ui = new();
    protected readonly EventSystem _events;
    protected readonly InputField _field;
    protected readonly Text _label;
    protected readonly Text _placeholder;
    protected readonly List<string> _journal = [];

    protected InputFieldTestBase()
    {
        _events = SceneObject.Create("EventSystem").AddComponent<EventSystem>();
        Image bg = _ui.Add<Image>("Id", Vec2.zero, new Vec2(400, 60));
        _label = UiFixture.Element("Text", bg.transform, Vec2.zero, Vec2.one, new Vec2(0.5f, 0.5f), Vec2.zero, Vec2.zero).sceneObject.AddComponent<Text>();
        // The texts stretch over the whole image, so both leave raycasting and a tap reaches the
        // image that carries the field.
        _label.raycastTarget = false;
        _placeholder = UiFixture.Element("Placeholder", bg.transform, Vec2.zero, Vec2.one, new Vec2(0.5f, 0.5f), Vec2.zero, Vec2.zero).sceneObject.AddComponent<Text>();
        _placeholder.text = "아이디";
        _placeholder.raycastTarget = false;
        _field = bg.sceneObject.AddComponent<InputField>();
        _field.textComponent = _label;
        _field.placeholder = _placeholder;
        _field.onValueChanged.AddListener(t => _journal.Add($"changed {t}"));
        _field.onEndEdit.AddListener(t => _journal.Add($"end {t}"));
        _field.onSubmit.AddListener(t => _journal.Add($"submit {t}"));
    }

    public void Dispose() => _ui.Dispose();

    protected void Focus() => _ui.Host.Tap(960, 540);
    protected void Type(string s) { _ui.Host.Type(s); _ui.Host.RunFrames(1); }

    /// <summary>
    /// Held keys go down before the main key and come up after it, so the frame that handles the
    /// key sees the modifiers.
    /// </summary>
    protected void Press(Key key, params Key[] held)
    {
        foreach (Key h in held) _ui.Host.KeyDown(h);
        _ui.Host.KeyDown(key);
        _ui.Host.RunFrames(1);
        _ui.Host.KeyUp(key);
        foreach (Key h in held) _ui.Host.KeyUp(h);
        _ui.Host.RunFrames(1);
    }
}
