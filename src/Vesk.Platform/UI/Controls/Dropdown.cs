namespace Vesk.Platform;

/// <summary>One choice of a dropdown: its text and an optional picture.</summary>
public sealed class DropdownOption
{
    public string text = "";
    public Sprite? image;

    public DropdownOption() { }
    public DropdownOption(string text, Sprite? image = null) { this.text = text; this.image = image; }
}

/// <summary>
/// A selectable that shows the chosen option in <see cref="captionText"/> (and <see cref="captionImage"/>) and, when
/// clicked, opens a list of all options below itself on the top of its canvas, with a blocker behind it: a click
/// on an option chooses it (<see cref="onValueChanged"/> runs when the choice changes), a click elsewhere closes
/// the list. The list's look comes from the fields below.
/// </summary>
public class Dropdown : Selectable, IPointerClickTarget, ISubmitTarget
{
    private int _value;
    private SceneObject? _blocker, _list;

    public List<DropdownOption> options = [];
    public Text? captionText;
    public Image? captionImage;
    public float itemHeight = 40f;
    public int itemFontSize = 24;
    public ColorF listColor = new(1f, 1f, 1f, 1f);
    public ColorF itemTextColor = new(0.2f, 0.2f, 0.2f, 1f);
    public ColorF chosenColor = new(0.85f, 0.9f, 1f, 1f);
    public UIEvent<int> onValueChanged = new();

    protected internal override void OnCreate()
    {
        base.OnCreate();
        onValueChanged.CheckListeners(this, nameof(onValueChanged));
    }

    /// <summary>The index of the chosen option (clamped to the options; -1 with none).</summary>
    public int value { get => options.Count == 0 ? -1 : Math.Clamp(_value, 0, options.Count - 1); set => Set(value, true); }

    public void SetValueWithoutNotify(int v) => Set(v, false);

    /// <summary>The chosen option's text ("" with none).</summary>
    public string selectedText => value >= 0 ? options[value].text : "";

    public bool isListOpen => _list is { isDestroyed: false };

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (string t in texts) options.Add(new DropdownOption(t));
        RefreshShownValue();
    }

    public void ClearOptions() { options.Clear(); _value = 0; RefreshShownValue(); }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        RefreshShownValue();
    }

    protected internal override void OnDisable()
    {
        Hide();
        base.OnDisable();
    }

    private void Set(int v, bool notify)
    {
        if (options.Count == 0) { _value = 0; RefreshShownValue(); return; }
        v = Math.Clamp(v, 0, options.Count - 1);
        bool changed = v != value;
        _value = v;
        RefreshShownValue();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    public void RefreshShownValue()
    {
        int i = value;
        if (captionText is not null) captionText.text = i >= 0 ? options[i].text : "";
        if (captionImage is not null)
        {
            captionImage.sprite = i >= 0 ? options[i].image : null;
            captionImage.enabled = captionImage.sprite is not null;
        }
    }

    public virtual void OnPointerClick(PointerEvent e)
    {
        if (e.button != 0 || !IsInteractable()) return;
        if (isListOpen) Hide(); else Show();
    }

    public virtual void OnSubmit(UIEventData e)
    {
        if (IsInteractable() && !isListOpen) Show();
    }

    /// <summary>Opens the list of options under the dropdown, above everything else on its canvas.</summary>
    public void Show()
    {
        if (isListOpen || !IsInteractable() || GetComponentInParent<Canvas>()?.rootCanvas is not { } canvas) return;
        var canvasRect = (RectTransform)canvas.transform;
        var own = (RectTransform)transform;

        // A clear full-canvas image behind the list takes clicks outside it.
        _blocker = SceneObject.Create("Dropdown Blocker", canvasRect);
        var blockerRect = _blocker.AddComponent<RectTransform>();
        blockerRect.Stretch();
        _blocker.AddComponent<Image>().color = ColorF.clear;
        _blocker.AddComponent<DropdownBlocker>().owner = this;

        _list = SceneObject.Create("Dropdown List", canvasRect);
        var listRect = _list.AddComponent<RectTransform>();
        Rect r = own.rect;
        listRect.sizeDelta = new Vec2(r.width, itemHeight * options.Count);
        listRect.pivot = new Vec2(0, 1);
        // Put the list's top-left corner at the dropdown's lower-left corner, in the canvas's space.
        Vec3 corner = canvasRect.InverseTransformPoint(own.TransformPoint(new Vec3(r.xMin, r.yMin, 0)));
        listRect.localPosition = new Vec3(corner.x, corner.y, 0);
        _list.AddComponent<Image>().color = listColor;
        for (int i = 0; i < options.Count; i++) AddItem(listRect, i, r.width);
    }

    private void AddItem(RectTransform list, int index, float width)
    {
        var item = SceneObject.Create($"Item {index}: {options[index].text}", list);
        var rt = item.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = new Vec2(0, 1);
        rt.pivot = new Vec2(0, 1);
        rt.sizeDelta = new Vec2(width, itemHeight);
        rt.anchoredPosition = new Vec2(0, -index * itemHeight);
        item.AddComponent<Image>().color = index == value ? chosenColor : listColor;
        var button = item.AddComponent<Button>();
        button.onClick.AddListener(() => { Set(index, true); Hide(); });
        var label = SceneObject.Create("Label", rt);
        var labelRect = label.AddComponent<RectTransform>();
        labelRect.Stretch();
        labelRect.offsetMin = new Vec2(10, 0);
        labelRect.offsetMax = new Vec2(-10, 0);
        Text t = label.AddComponent<Text>();
        t.text = options[index].text;
        t.fontSize = itemFontSize;
        t.color = itemTextColor;
        t.alignment = TextAlignment.MiddleLeft;
        t.raycastTarget = false;
    }

    /// <summary>Closes the list (at the end of the frame its objects are gone).</summary>
    public void Hide()
    {
        if (_list is not null) SceneObject.Destroy(_list);
        if (_blocker is not null) SceneObject.Destroy(_blocker);
        _list?.SetActive(false);
        _blocker?.SetActive(false);
        _list = _blocker = null;
    }
}

/// <summary>Closes its dropdown's list when the area outside the list is clicked.</summary>
public sealed class DropdownBlocker : ScriptBehaviour, IPointerClickTarget
{
    internal Dropdown? owner;
    public void OnPointerClick(PointerEvent e) => owner?.Hide();
}
