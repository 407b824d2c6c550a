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
/// clicked or submitted (Enter, Space), opens a list of all options on the top of its canvas, with a blocker behind
/// it. The list opens below the dropdown, or above it when there is more room there, is at most
/// <see cref="maxListHeight"/> tall and never leaves the canvas; longer lists scroll (wheel, drag, the arrow
/// keys, Home, End, Page Up and Page Down), opening with the chosen option in view and selected. A click or Enter on an option chooses it
/// (<see cref="onValueChanged"/> runs when the choice changes); a click elsewhere or Escape closes the list, and
/// the selection returns to the dropdown. The list's look comes from the fields below.
/// </summary>
public class Dropdown : Selectable, IPointerClickTarget, ISubmitTarget, ICancelTarget
{
    private int _value;
    private SceneObject? _blocker, _list;
    private ScrollView? _scroll;
    private readonly List<Button> _items = [];

    public List<DropdownOption> options = [];
    public Text? captionText;
    public Image? captionImage;
    public float itemHeight = 40f;
    /// <summary>The tallest the list grows (reference pixels) before it scrolls.</summary>
    public float maxListHeight = 300f;
    public int itemFontSize = 24;
    public ColorF listColor = new(1f, 1f, 1f, 1f);
    public ColorF itemTextColor = new(0.2f, 0.2f, 0.2f, 1f);
    public ColorF chosenColor = new(0.85f, 0.9f, 1f, 1f);
    /// <summary>The tint of the option under the pointer or selected by the keys.</summary>
    public ColorF itemHighlightColor = new(0.75f, 0.82f, 0.95f, 1f);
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

    /// <summary>The open list's scroll view (none while closed).</summary>
    public ScrollView? listScrollView => isListOpen ? _scroll : null;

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
        Close(reselect: false);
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

    public virtual void OnCancel(UIEventData e) => Hide();

    /// <summary>Opens the list of options by the dropdown, above everything else on its canvas.</summary>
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
        Place(listRect, canvasRect, own);
        _list.AddComponent<Image>().color = listColor;

        var viewport = SceneObject.Create("Viewport", listRect).AddComponent<RectTransform>();
        viewport.Stretch();
        viewport.sceneObject.AddComponent<RectMask>();
        var content = SceneObject.Create("Content", viewport).AddComponent<RectTransform>();
        content.anchorMin = new Vec2(0, 1);
        content.anchorMax = Vec2.one;
        content.pivot = new Vec2(0.5f, 1);
        content.sizeDelta = new Vec2(0, itemHeight * options.Count);
        content.anchoredPosition = Vec2.zero;

        _scroll = _list.AddComponent<ScrollView>();
        _scroll.viewport = viewport;
        _scroll.content = content;
        _scroll.horizontal = false;
        _scroll.movementType = ScrollMovement.Clamped;

        _items.Clear();
        for (int i = 0; i < options.Count; i++) _items.Add(AddItem(content, i));
        for (int i = 0; i < _items.Count; i++)
        {
            Navigation nav = _items[i].navigation;
            nav.mode = NavigationMode.Explicit;
            nav.selectOnUp = i > 0 ? _items[i - 1] : null;
            nav.selectOnDown = i + 1 < _items.Count ? _items[i + 1] : null;
        }
        if (value >= 0) SelectItem(value);
    }

    /// <summary>How many options the open list shows at once (at least one).</summary>
    internal int itemsPerPage => _scroll?.viewport is { } v && itemHeight > 0 ? Math.Max(1, (int)(v.rect.height / itemHeight)) : 1;

    /// <summary>Selects the option at <paramref name="index"/> (clamped) in the open list and scrolls it into view.</summary>
    internal void SelectItem(int index)
    {
        if (_items.Count == 0) return;
        Button item = _items[Math.Clamp(index, 0, _items.Count - 1)];
        item.Select();
        _scroll?.ScrollIntoView((RectTransform)item.transform);
    }

    /// <summary>
    /// Sizes and places the list: its top-left corner at the dropdown's lower-left corner, or its lower-left at the
    /// dropdown's top-left when the room below is short and there is more above; shortened to the room it has and
    /// moved sideways to stay inside the canvas.
    /// </summary>
    private void Place(RectTransform list, RectTransform canvasRect, RectTransform own)
    {
        Rect r = own.rect, area = canvasRect.rect;
        Vec3 low = canvasRect.InverseTransformPoint(own.TransformPoint(new Vec3(r.xMin, r.yMin, 0)));
        Vec3 high = canvasRect.InverseTransformPoint(own.TransformPoint(new Vec3(r.xMax, r.yMax, 0)));
        float width = MathF.Abs(high.x - low.x);
        float wanted = MathF.Min(itemHeight * options.Count, MathF.Max(maxListHeight, itemHeight));
        float below = low.y - area.yMin, above = area.yMax - high.y;
        bool up = wanted > below && above > below;
        float height = MathF.Max(0, MathF.Min(wanted, up ? above : below));
        float x = Math.Clamp(MathF.Min(low.x, high.x), area.xMin, MathF.Max(area.xMin, area.xMax - width));
        list.pivot = new Vec2(0, up ? 0 : 1);
        list.sizeDelta = new Vec2(width, height);
        list.localPosition = new Vec3(x, up ? high.y : low.y, 0);
    }

    private Button AddItem(RectTransform content, int index)
    {
        var item = SceneObject.Create($"Item {index}: {options[index].text}", content);
        var rt = item.AddComponent<RectTransform>();
        rt.anchorMin = new Vec2(0, 1);
        rt.anchorMax = Vec2.one;
        rt.pivot = new Vec2(0.5f, 1);
        rt.sizeDelta = new Vec2(0, itemHeight);
        rt.anchoredPosition = new Vec2(0, -index * itemHeight);
        item.AddComponent<Image>().color = index == value ? chosenColor : listColor;
        var button = item.AddComponent<Button>();
        button.colors.highlightedColor = button.colors.selectedColor = itemHighlightColor;
        button.onClick.AddListener(() => { Set(index, true); Hide(); });
        DropdownItem part = item.AddComponent<DropdownItem>();
        part.owner = this;
        part.index = index;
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
        return button;
    }

    /// <summary>Closes the list (at the end of the frame its objects are gone); a selection inside it returns to the dropdown.</summary>
    public void Hide() => Close(reselect: true);

    private void Close(bool reselect)
    {
        if (_list is null && _blocker is null) return;
        bool selectionInList = _list is not null && EventSystem.current?.currentSelectedObject is { } sel && sel.transform.IsChildOf(_list.transform);
        if (_list is not null) SceneObject.Destroy(_list);
        if (_blocker is not null) SceneObject.Destroy(_blocker);
        _list?.SetActive(false);
        _blocker?.SetActive(false);
        _list = _blocker = null;
        _scroll = null;
        _items.Clear();
        if (reselect && selectionInList && isActiveAndEnabled) EventSystem.current?.SetSelectedObject(sceneObject);
    }
}

/// <summary>An option of an open dropdown list: Escape on it closes the list; Home, End, Page Up and Page Down jump.</summary>
public sealed class DropdownItem : ScriptBehaviour, ICancelTarget, ISelectedUpdateTarget
{
    internal Dropdown? owner;
    internal int index;

    public void OnCancel(UIEventData e) => owner?.Hide();

    public void OnUpdateSelected(UIEventData e)
    {
        int jump = Input.GetKeyDown(Key.Home) ? int.MinValue / 2
            : Input.GetKeyDown(Key.End) ? int.MaxValue / 2
            : Input.GetKeyDown(Key.PageUp) ? -(owner?.itemsPerPage ?? 1)
            : Input.GetKeyDown(Key.PageDown) ? owner?.itemsPerPage ?? 1
            : 0;
        if (jump != 0) owner?.SelectItem(index + jump);
    }
}

/// <summary>Closes its dropdown's list when the area outside the list is clicked.</summary>
public sealed class DropdownBlocker : ScriptBehaviour, IPointerClickTarget
{
    internal Dropdown? owner;
    public void OnPointerClick(PointerEvent e) => owner?.Hide();
}
