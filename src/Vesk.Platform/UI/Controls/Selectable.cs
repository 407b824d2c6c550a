namespace Vesk.Platform;

public enum SelectionTransition { None = 0, ColorTint = 1, SpriteSwap = 2 }
public enum SelectionState { Normal = 0, Highlighted = 1, Pressed = 2, Selected = 3, Disabled = 4 }

/// <summary>Tint colours of a selectable's states, the multiplier applied to them, and the fade time in seconds.</summary>
public sealed class ColorBlock
{
    public ColorF normalColor = ColorF.white;
    public ColorF highlightedColor = new(0.96f, 0.96f, 0.96f, 1f);
    public ColorF pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public ColorF selectedColor = new(0.96f, 0.96f, 0.96f, 1f);
    public ColorF disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    public float colorMultiplier = 1f;
    public float fadeDuration = 0.1f;

    public ColorF For(SelectionState s) => s switch
    {
        SelectionState.Highlighted => highlightedColor,
        SelectionState.Pressed => pressedColor,
        SelectionState.Selected => selectedColor,
        SelectionState.Disabled => disabledColor,
        _ => normalColor,
    };
}

/// <summary>Sprites an image-swap selectable shows in its states (none = the image's own sprite).</summary>
public sealed class SpriteState
{
    public Sprite? highlightedSprite;
    public Sprite? pressedSprite;
    public Sprite? selectedSprite;
    public Sprite? disabledSprite;
}

/// <summary>
/// Base of controls with states: normal, highlighted (pointer over), pressed (pointer held on it), selected (it
/// has the event system's selection) and disabled (not interactable itself, or inside an opacity group that is
/// not interactable). The state shows on <see cref="targetGraphic"/> by colour tint (faded over real time) or by
/// swapping the image's sprite. Pressed wins over highlighted, which wins over selected.
/// </summary>
public class Selectable : ScriptBehaviour, IPointerEnterTarget, IPointerExitTarget, IPointerDownTarget, IPointerUpTarget, ISelectTarget, IDeselectTarget, IMoveTarget
{
    private bool _interactable = true;
    private Sprite? _normalSprite, _swappedSprite;
    private ColorF _tintFrom = ColorF.white, _tintTo = ColorF.white;
    private float _tintTime, _tintDuration;
    private SelectionState _shownState = (SelectionState)(-1);

    public SelectionTransition transition = SelectionTransition.ColorTint;
    public ColorBlock colors = new();
    public SpriteState spriteState = new();
    public Graphic? targetGraphic;
    /// <summary>Where the arrow keys take the selection from here.</summary>
    public Navigation navigation = new();

    protected bool isPointerInside { get; private set; }
    protected bool isPointerDown { get; private set; }
    protected bool hasSelection { get; private set; }

    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value && EventSystem.current is { } es && es.currentSelectedObject == sceneObject) es.SetSelectedObject(null);
            Refresh(false);
        }
    }

    public Image? image { get => targetGraphic as Image; set => targetGraphic = value; }

    /// <summary>Interactable, enabled, and not inside a non-interactable opacity group.</summary>
    public bool IsInteractable()
    {
        if (!_interactable || !isActiveAndEnabled) return false;
        OpacityGroup.Evaluate(transform, out _, out bool groupsAllow, out _);
        return groupsAllow;
    }

    public SelectionState currentState =>
        !IsInteractable() ? SelectionState.Disabled
        : isPointerDown ? SelectionState.Pressed
        : isPointerInside ? SelectionState.Highlighted
        : hasSelection ? SelectionState.Selected
        : SelectionState.Normal;

    protected internal override void OnCreate()
    {
        base.OnCreate();
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (targetGraphic is Image img && _normalSprite is null) _normalSprite = img.sprite;
        UIScene.Current.Selectables.Add(this);
        Refresh(true);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        UIScene.Current.Selectables.Remove(this);
        // A hidden control gives up the selection, so Enter never presses something that no longer shows it.
        EventSystem.current?.Forget(sceneObject);
        isPointerInside = isPointerDown = hasSelection = false;
        if (targetGraphic is not null) targetGraphic.stateTint = ColorF.white;
        if (targetGraphic is Image img && _normalSprite is not null) img.sprite = _normalSprite;
        _shownState = (SelectionState)(-1);
    }

    protected internal override void OnUpdate()
    {
        base.OnUpdate();
        // Groups can change interactability without telling us: follow them here.
        if (currentState != _shownState) Refresh(false);
        if (_tintTime < _tintDuration && targetGraphic is not null)
        {
            _tintTime += Time.unscaledDeltaTime;
            targetGraphic.stateTint = ColorF.Lerp(_tintFrom, _tintTo, _tintDuration > 0 ? _tintTime / _tintDuration : 1f);
        }
    }

    /// <summary>Shows the current state on the target graphic (at once, or fading the tint).</summary>
    protected void Refresh(bool instant)
    {
        SelectionState s = currentState;
        if (s == _shownState && !instant) return;
        _shownState = s;
        if (targetGraphic is null) return;
        switch (transition)
        {
            case SelectionTransition.ColorTint:
            {
                ColorF c = colors.For(s) * colors.colorMultiplier;
                c = new ColorF(MathF.Min(c.r, 1), MathF.Min(c.g, 1), MathF.Min(c.b, 1), MathF.Min(c.a, 1));
                _tintFrom = targetGraphic.stateTint;
                _tintTo = c;
                _tintTime = 0;
                _tintDuration = instant ? 0 : colors.fadeDuration;
                if (_tintDuration <= 0) targetGraphic.stateTint = c;
                break;
            }
            case SelectionTransition.SpriteSwap when targetGraphic is Image img:
                // A sprite set from outside since the last swap is the control's new own picture.
                if (img.sprite != _swappedSprite) _normalSprite = img.sprite;
                img.sprite = _swappedSprite = s switch
                {
                    SelectionState.Highlighted => spriteState.highlightedSprite,
                    SelectionState.Pressed => spriteState.pressedSprite,
                    SelectionState.Selected => spriteState.selectedSprite,
                    SelectionState.Disabled => spriteState.disabledSprite,
                    _ => null,
                } ?? _normalSprite;
                break;
        }
    }

    public virtual void OnPointerEnter(PointerEvent e) { isPointerInside = true; Refresh(false); }
    public virtual void OnPointerExit(PointerEvent e) { isPointerInside = false; Refresh(false); }

    public virtual void OnPointerDown(PointerEvent e)
    {
        if (e.button != 0 || !IsInteractable()) return;
        isPointerDown = true;
        Refresh(false);
    }

    public virtual void OnPointerUp(PointerEvent e)
    {
        if (e.button != 0) return;
        isPointerDown = false;
        Refresh(false);
    }

    public virtual void OnSelect(UIEventData e) { hasSelection = true; Refresh(false); }
    public virtual void OnDeselect(UIEventData e) { hasSelection = false; Refresh(false); }

    /// <summary>The selectable an arrow key takes the selection to from here, or none.</summary>
    public Selectable? FindSelectableOn(MoveDirection dir) => SelectableNavigator.Find(this, dir);

    /// <summary>An arrow key: the selection moves to the neighbour that way (scrolled into view inside a list).</summary>
    public virtual void OnMove(MoveEvent e)
    {
        if (FindSelectableOn(e.moveDir) is not { } next) return;
        e.Use();
        next.Select();
        if (next.transform is RectTransform rt) ScrollView.RevealInParents(rt);
    }

    /// <summary>Makes this the event system's selected object.</summary>
    public void Select()
    {
        if (!IsInteractable()) return;
        EventSystem.current?.SetSelectedObject(sceneObject);
    }
}
