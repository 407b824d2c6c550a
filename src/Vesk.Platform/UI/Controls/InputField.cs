using System.Text;

namespace Vesk.Platform;

public enum InputContentType
{
    Standard = 0,
    /// <summary>Shown as one mask character per character; never copied to the clipboard.</summary>
    Password = 1,
    IntegerNumber = 2,
    DecimalNumber = 3,
    /// <summary>ASCII letters and digits only.</summary>
    Alphanumeric = 4,
}

public enum InputLineType { SingleLine = 0, MultiLineSubmit = 1, MultiLineNewline = 2 }

/// <summary>
/// An editable text. Selecting it (a press, or <see cref="ActivateInputField"/>) focuses it; while focused it takes
/// the frame's typed text (which also carries pasted text and what the system input method committed, Korean
/// included), Backspace, Delete, the arrows (with Shift to select, with Ctrl by words, also for Backspace and Delete;
/// up and down, Page Up and Page Down on a multi-line field), Home, End,
/// Ctrl+A/C/X/V, Enter (submit on a single line, a line break on a multi-line field) and Escape (undo the edit).
/// On a multi-line field Home and End go to the ends of the line shown, with Ctrl to the ends of the text; every
/// line is laid out and the text scrolls vertically to keep the caret line in view (the wheel scrolls it too).
/// A double click selects a word, a triple click everything. Losing focus, or interactability, raises
/// <see cref="onEndEdit"/>. <see cref="characterLimit"/> counts UTF-16 units (0 = none). The caret, selection
/// and deletions move by text elements (what a reader sees as one character: an emoji, a letter with its marks).
/// A password field shows one <see cref="asteriskChar"/> per text element and keeps its text out of the
/// clipboard, the log and ToString.
/// While focused the field asks the host for the system input method (<see cref="TextEntry"/>) and shows its
/// unfinished composition at the caret, underlined, in place of the selection; the composition is never part of
/// <see cref="text"/> until the input method commits it (as typed text). Escape drops it; losing focus, or a press
/// that moves the caret, keeps it as typed.
/// </summary>
public partial class InputField : Selectable, ISelectedUpdateTarget, IScrollTarget, ISubmitTarget, IPointerClickTarget, IBeginDragTarget, IDragTarget, IEndDragTarget
{
    private string _text = "";
    private string _textBeforeEdit = "";
    private bool _focused;
    private int _anchor, _focus;
    private float _blinkStart;
    private InputCaret? _caret;
    private InputContentType _contentType;
    private long _focusFrame = -1;
    private readonly KeyRepeat _repeat = new();
    private readonly InputDisplay _display = new();
    private string _composition = "";
    private int _compositionCursor;

    public Text? textComponent;
    public Graphic? placeholder;
    public InputLineType lineType = InputLineType.SingleLine;
    public int characterLimit;
    public char asteriskChar = '*';
    public bool readOnly;
    public bool onFocusSelectAll = true;
    /// <summary>Caret blinks per second (0 = steady).</summary>
    public float caretBlinkRate = 0.85f;
    public float caretWidth = 2f;
    public ColorF caretColor = new(0.2f, 0.2f, 0.2f, 1f);
    public ColorF selectionColor = new(0.66f, 0.81f, 1f, 0.75f);
    public UIEvent<string> onValueChanged = new();
    public UIEvent<string> onEndEdit = new();
    public UIEvent<string> onSubmit = new();

    public InputContentType contentType { get => _contentType; set { _contentType = value; UpdateDisplay(); } }

    /// <summary>Refreshes the shown text (after switching between masked and plain display).</summary>
    public void ForceLabelUpdate() => UpdateDisplay();

    public string text { get => _text; set => SetText(value, true); }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    public bool isFocused => _focused;
    public bool multiLine => lineType != InputLineType.SingleLine;
    public int caretPosition { get => _focus; set { _anchor = _focus = Snap(value); CaretMoved(); } }
    public int selectionAnchorPosition { get => _anchor; set { _anchor = Snap(value); CaretMoved(); } }
    public int selectionFocusPosition { get => _focus; set { _focus = Snap(value); CaretMoved(); } }
    /// <summary>The input method's unfinished text as the field shows it (filtered and cut to the room left); empty when none.</summary>
    public string compositionString => _composition;
    private int Snap(int i) => TextElements.Floor(_text, Math.Clamp(i, 0, _text.Length));
    private int SelStart => Math.Min(_anchor, _focus);
    private int SelEnd => Math.Max(_anchor, _focus);
    private bool HasSelection => _anchor != _focus;

    // Caret positions in the shown text (masked, with the composition in place of the selection).
    internal int ShownCaret => _display.Composing ? _display.CompositionCaret : _display.ToShown(_focus);
    internal int ShownSelectionStart => _display.Composing ? ShownCaret : _display.ToShown(SelStart);
    internal int ShownSelectionEnd => _display.Composing ? ShownCaret : _display.ToShown(SelEnd);
    internal int ShownCompositionStart => _display.CompositionStart;
    internal int ShownCompositionEnd => _display.CompositionEnd;

    /// <summary>Whether the caret shows now (focused, in the visible half of the blink).</summary>
    internal bool CaretVisible => _focused && (caretBlinkRate <= 0 || ((Time.unscaledTime - _blinkStart) * caretBlinkRate * 2f % 2f) < 1f);

    protected internal override void OnCreate()
    {
        base.OnCreate();
        onValueChanged.CheckListeners(this, nameof(onValueChanged));
        onEndEdit.CheckListeners(this, nameof(onEndEdit));
        onSubmit.CheckListeners(this, nameof(onSubmit));

        UpdateDisplay();
    }

    /// <summary>Prepares the text component (plain text, a caret over it) once per text component set.</summary>
    private void SetUpText()
    {
        if (textComponent == _setUpFor || !IsAttached) return;
        if (_caret is not null) SceneObject.Destroy(_caret.sceneObject);
        _caret = null;
        _setUpFor = textComponent;
        if (textComponent is null) return;
        // The field edits plain text: tags typed by the pupil must show as typed.
        textComponent.supportRichText = false;
        var caretObj = SceneObject.Create("Caret", textComponent.transform);
        var rt = caretObj.AddComponent<RectTransform>();
        rt.pivot = textComponent.rectTransform.pivot;
        rt.Stretch();
        _caret = caretObj.AddComponent<InputCaret>();
        _caret.field = this;
        _caret.raycastTarget = false;
        // A single line longer than the field scrolls sideways inside the field's clip instead of wrapping; on a
        // multi-line field every line is laid out and the text scrolls up and down, so the caret line stays in view.
        bool sideways = !multiLine && (int)textComponent.alignment % 3 == 0;
        if (!sideways && !multiLine) return;
        if (sideways) { textComponent.horizontalOverflow = TextWrapping.Overflow; _scrolls = true; }
        else { textComponent.verticalOverflow = VerticalOverflow.Overflow; _scrollsVertically = true; }
        (textComponent.GetComponent<InputTextScroll>() ?? textComponent.sceneObject.AddComponent<InputTextScroll>()).field = this;
        if (GetComponent<RectMask>() is null) sceneObject.AddComponent<RectMask>();
    }

    private bool _scrolls;
    private float _scroll;

    /// <summary>How far a single-line field's text is shifted left to keep the caret in view.</summary>
    public float scrollOffset => _scroll;

    /// <summary>Keeps the caret inside the text's rectangle, and no empty room at the right while text is hidden at the left.</summary>
    private void UpdateScroll()
    {
        UpdateVerticalScroll();
        if (!_scrolls || textComponent is null) return;
        Rect r = textComponent.rectTransform.rect;
        int shownLength = _display.Shown.Length;
        float end = shownLength == 0 ? r.xMin : CaretGeometry.X(textComponent, shownLength, CaretGeometry.LineOf(textComponent.lines, shownLength));
        float caret = CaretGeometry.X(textComponent, ShownCaret, 0);
        float s = _scroll;
        if (caret - s > r.xMax) s = caret - r.xMax;
        if (caret - s < r.xMin) s = caret - r.xMin;
        s = Math.Clamp(s, 0, MathF.Max(0, end - r.xMax));
        if (s == _scroll) return;
        _scroll = s;
        textComponent.SetVerticesDirty();
    }

    private Text? _setUpFor;

    protected internal override void OnDisable()
    {
        if (_focused) DeactivateInputField();
        base.OnDisable();
    }

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (!multiLine) value = value.Replace("\r", "").Replace("\n", "");
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..TextElements.FitLength(value, characterLimit)];
        if (value == _text) return;
        _text = value;
        _anchor = Snap(_anchor);
        _focus = Snap(_focus);
        UpdateDisplay();
        if (notify) onValueChanged.Invoke(_text);
    }

    /// <summary>Focuses the field: it takes keyboard input until it loses the selection.</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        if (EventSystem.current is { } es && es.currentSelectedObject != sceneObject) { es.SetSelectedObject(sceneObject); if (_focused) return; }
        if (_focused) return;
        SetUpText();
        _focused = true;
        _focusFrame = Time.frameCount;
        _textBeforeEdit = _text;
        if (onFocusSelectAll) { _anchor = 0; _focus = _text.Length; }
        else _anchor = _focus = _text.Length;
        CaretMoved();
    }

    public void DeactivateInputField()
    {
        if (!_focused) return;
        CommitComposition();
        _focused = false;
        _anchor = _focus;
        CaretMoved();
        onEndEdit.Invoke(_text);
    }

    /// <summary>Ends the edit and gives up the event system's selection.</summary>
    private void Unfocus()
    {
        if (EventSystem.current is { } es && es.currentSelectedObject == sceneObject) es.SetSelectedObject(null);
        else DeactivateInputField();
    }

    public override void OnSelect(UIEventData e)
    {
        base.OnSelect(e);
        ActivateInputField();
    }

    /// <summary>
    /// Enter or Space on the field while it is selected but not editing (after Escape) starts the edit again, as a
    /// press would. Typing alone does not: the host only sends typed text to a focused field.
    /// </summary>
    public void OnSubmit(UIEventData e) => ActivateInputField();

    public override void OnDeselect(UIEventData e)
    {
        DeactivateInputField();
        base.OnDeselect(e);
    }

    /// <summary>Inserts text at the caret (replacing the selection), filtered by the content type and cut to the limit.</summary>
    private void Insert(string s)
    {
        if (readOnly || s.Length == 0) return;
        string admitted = Admit(s);
        if (admitted.Length > 0) Replace(admitted);
    }

    /// <summary>What of <paramref name="s"/> would go in at the caret: the characters the content type takes, whole text elements up to the limit.</summary>
    private string Admit(string s)
    {
        var sb = new StringBuilder(s.Length);
        ReadOnlySpan<char> before = _text.AsSpan(0, SelStart), after = _text.AsSpan(SelEnd);
        // A number takes one sign and one decimal point: whether the text around the insertion, or what went in, has one.
        bool hasMinus = before.Contains('-') || after.Contains('-'), hasPoint = before.Contains('.') || after.Contains('.');
        foreach (char c in s)
        {
            if ((c is '\n' or '\r') && !multiLine) continue;
            if (c != '\n' && char.IsControl(c)) continue;
            if (!Accepts(c, before.Length + sb.Length, hasMinus, hasPoint)) continue;
            sb.Append(c);
            hasMinus |= c == '-';
            hasPoint |= c == '.';
        }
        string admitted = sb.ToString();
        if (characterLimit > 0)
        {
            int room = characterLimit - (before.Length + after.Length);
            if (room <= 0) return "";
            if (admitted.Length > room) return admitted[..TextElements.FitLength(admitted, room)];
        }
        return admitted;
    }

    private bool Accepts(char c, int at, bool hasMinus, bool hasPoint) => _contentType switch
    {
        InputContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && at == 0 && !hasMinus),
        InputContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && at == 0 && !hasMinus) || (c == '.' && !hasPoint),
        InputContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
        _ => true,
    };

    private void Replace(string s)
    {
        int start = SelStart;
        string next = _text[..start] + s + _text[SelEnd..];
        // What went in (or what a deletion brought together) can join the characters beside it into one
        // (a mark after a letter, the halves of an emoji): the caret goes after the joined character, never inside.
        _anchor = _focus = TextElements.Ceiling(next, start + s.Length);
        if (next != _text)
        {
            _text = next;
            UpdateDisplay();
            onValueChanged.Invoke(_text);
        }
        CaretMoved();
    }

    private void CaretMoved()
    {
        // The composition shows in place of the selection: it moves with it.
        if (_composition.Length > 0) UpdateDisplay();
        _blinkStart = Time.unscaledTime;
        UpdateScroll();
        _caret?.SetVerticesDirty();
    }

    protected internal override void OnUpdate()
    {
        base.OnUpdate();
        if (textComponent != _setUpFor) UpdateDisplay();
        if (!_focused) return;
        // A field that stopped being interactable (a popup's group over it) stops taking keys.
        if (!IsInteractable()) { Unfocus(); return; }
        _caret?.SetVerticesDirty();   // blink
        if (!readOnly) TextEntry.Request(CaretOnScreen());
    }

    /// <summary>The caret (or the composition) in screen pixels, where the input method opens its candidate window.</summary>
    private Rect CaretOnScreen()
    {
        if ((textComponent?.rectTransform ?? transform as RectTransform) is not { } rt) return default;
        Rect local = rt.rect;
        if (textComponent is { } t && t.lines.Count > 0)
        {
            int from = _display.Composing ? _display.CompositionStart : ShownCaret;
            int to = _display.Composing ? _display.CompositionEnd : from;
            int fromLine = CaretGeometry.LineOf(t.lines, from);
            TextLine line = t.lines[fromLine];
            float x0 = CaretGeometry.X(t, from, fromLine) - _scroll;
            float x1 = MathF.Max(CaretGeometry.X(t, to, CaretGeometry.LineOf(t.lines, to)) - _scroll, x0 + caretWidth);
            local = Rect.MinMax(x0, line.topY - line.height + _vscroll, x1, line.topY + _vscroll);
        }
        Camera? camera = (textComponent as Graphic ?? GetComponent<Graphic>())?.canvas?.eventCamera;
        Mat4 m = rt.localToWorldMatrix;
        Vec2 a = UIGeometry.WorldToScreen(m.MultiplyPoint(new Vec3(local.xMin, local.yMin, 0)), camera);
        Vec2 b = UIGeometry.WorldToScreen(m.MultiplyPoint(new Vec3(local.xMax, local.yMax, 0)), camera);
        return Rect.MinMax(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y), MathF.Max(a.x, b.x), MathF.Max(a.y, b.y));
    }

    private void UpdateDisplay()
    {
        SetUpText();
        char? mask = _contentType == InputContentType.Password ? asteriskChar : null;
        _display.Build(_text, SelStart, SelEnd, _composition, _compositionCursor, mask);
        if (textComponent is not null) textComponent.text = _display.Shown;
        if (placeholder is not null) placeholder.enabled = _display.Shown.Length == 0;
        UpdateScroll();
        _caret?.SetVerticesDirty();
    }

    public override string ToString() => IsAttached ? $"{sceneObject.GetPath()} (InputField, {_contentType}, {_text.Length} characters)" : "InputField";
}
