using Vesk.Platform;

namespace Vesk;

/// <summary>The framework's shared message box: a text and none, one (OK) or two (YES, NO) buttons.</summary>
public class VWindow_MessageBox : VWindow_base
{
    [Serialized] private string _sound_button = "Sfx_Button_Touch";
    private eMessageBoxType _type;
    [Serialized] private Text? _message = null;
    [Serialized] private SceneObject? _button_yes = null;
    [Serialized] private SceneObject? _button_no = null;
    [Serialized] private SceneObject? _button_ok = null;

    public eMessageBoxType Type => _type;
    /// <summary>The effect played when a button is pressed (empty: none).</summary>
    public string SoundButton => _sound_button;
    public string MessageText => _message?.text ?? "";

    /// <summary>Shows YES and NO only for <see cref="eMessageBoxType.YESNO"/> and OK only for <see cref="eMessageBoxType.OK"/>.</summary>
    public void SetType(eMessageBoxType type)
    {
        _type = type;
        _button_yes?.SetActive(type == eMessageBoxType.YESNO);
        _button_no?.SetActive(type == eMessageBoxType.YESNO);
        _button_ok?.SetActive(type == eMessageBoxType.OK);
    }

    internal void SetText(string text)
    {
        if (_message is not null) _message.text = text;
    }

    public static void Open(eMessageBoxType mbtype, string text, Action<eMessageBoxButton>? fun_res = null) =>
        VWindowManager.Instance?.ShowMessageBox(mbtype, text, fun_res);

    public static void OpenErrorMessage(string text, Action<eMessageBoxButton>? fun_res = null) =>
        VWindowManager.Instance?.ShowMessageBox(eMessageBoxType.None, text, fun_res);

    public void OnClick_OK() => Press(eMessageBoxButton.OK);
    public void OnClick_Yes() => Press(eMessageBoxButton.YES);
    public void OnClick_No() => Press(eMessageBoxButton.NO);

    private void Press(eMessageBoxButton button)
    {
        if (!string.IsNullOrEmpty(_sound_button)) VSoundManager.Instance?.PlayEffect(_sound_button, 1f, 0);
        VWindowManager.Instance?.CloseMessageBox(button);
    }
}
