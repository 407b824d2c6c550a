namespace Vesk.Platform;

/// <summary>
/// An on/off selectable: a click flips <see cref="isOn"/>, shows <see cref="graphic"/> (the check mark) only while on,
/// and raises <see cref="onValueChanged"/>. Toggles with the same <see cref="group"/> object allow one on at a time.
/// </summary>
public class Toggle : Selectable, IPointerClickTarget, ISubmitTarget
{
    protected internal override void OnCreate()
    {
        base.OnCreate();
        onValueChanged.CheckListeners(this, nameof(onValueChanged));
    }

    private bool _isOn;

    public Graphic? graphic;
    /// <summary>Toggles sharing this object form a group: turning one on turns the others off.</summary>
    public SceneObject? group;
    /// <summary>In a group: whether the last one on may be turned off.</summary>
    public bool allowSwitchOff;
    public UIEvent<bool> onValueChanged = new();

    public bool isOn { get => _isOn; set => Set(value, true); }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        ShowGraphic();
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) { ShowGraphic(); return; }
        if (!value && group is not null && !allowSwitchOff && IsAttached && !AnyOtherOn()) return;
        _isOn = value;
        ShowGraphic();
        if (value && group is not null && IsAttached) TurnOthersOff();
        if (notify) onValueChanged.Invoke(value);
    }

    private IEnumerable<Toggle> GroupMembers()
    {
        foreach (Toggle t in transform.root.sceneObject.GetComponentsInChildren<Toggle>(true))
            if (t != this && t.group == group) yield return t;
    }

    private bool AnyOtherOn() { foreach (Toggle t in GroupMembers()) if (t._isOn) return true; return false; }

    private void TurnOthersOff()
    {
        foreach (Toggle t in GroupMembers())
            if (t._isOn) { t._isOn = false; t.ShowGraphic(); t.onValueChanged.Invoke(false); }
    }

    private void ShowGraphic()
    {
        if (graphic is not null) graphic.enabled = _isOn;
    }

    public virtual void OnPointerClick(PointerEvent e)
    {
        if (e.button != 0 || !IsInteractable()) return;
        isOn = !isOn;
    }

    public virtual void OnSubmit(UIEventData e)
    {
        if (IsInteractable()) isOn = !isOn;
    }
}
