namespace Vesk.Platform;

/// <summary>
/// A selectable that runs <see cref="onClick"/> when clicked (press and release on it, primary button, while
/// interactable) or submitted with Enter while selected. In a template: "onClick": { "listeners": [ { "target":
/// "#id", "method": "OnClickStart", "argument": "1" } ] }.
/// </summary>
public class Button : Selectable, IPointerClickTarget, ISubmitTarget
{
    protected internal override void OnCreate()
    {
        base.OnCreate();
        onClick.CheckListeners(this, nameof(onClick));
    }

    public UIEvent onClick = new();

    public virtual void OnPointerClick(PointerEvent e)
    {
        if (e.button != 0) return;
        Press();
    }

    public virtual void OnSubmit(UIEventData e) => Press();

    /// <summary>Clicks the button from code (ignored while not interactable).</summary>
    public void Press()
    {
        if (!IsInteractable()) return;
        onClick.Invoke();
    }
}
