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
/// up and down on a multi-line field), Home, End,
/// Ctrl+A/C/X/V, Enter (submit on a single line, a line break on a multi-line field) and Escape (undo the edit).
/// A double click selects a word, a triple click everything. Losing focus, or interactability, raises
/// <see cref="onEndEdit"/>. <see cref="characterLimit"/> counts UTF-16 units (0 = none). The caret, selection
/// and deletions move by text elements (what a reader sees as one character: an emoji, a letter with its marks).
/// A password field shows one <see cref="asteriskChar"/> per text element and keeps its text out of the
/// clipboard, the log and ToString.
/// While focused the field asks the host for the system input method (<see cref="TextEntry"/>) and shows its
/// unfinished composition at the caret, underlined, in place of the selection; the composition is never part of
/// <see cref="text"/> until the input method commits it (as typed text). Escape or losing focus drops it.
/// </summary>
public class InputField : Selectable, ISelectedUpdateTarget, IPointerClickTarget, IBeginDragTarget, IDragTarget, IEndDragTarget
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
        if (!multiLine && (int)textComponent.alignment % 3 == 0)
        {
            // A single line longer than the field scrolls sideways inside the field's clip instead of wrapping.
            textComponent.horizontalOverflow = TextWrapping.Overflow;
            (textComponent.GetComponent<InputTextScroll>() ?? textComponent.sceneObject.AddComponent<InputTextScroll>()).field = this;
            if (GetComponent<RectMask>() is null) sceneObject.AddComponent<RectMask>();
            _scrolls = true;
        }
    }

    private bool _scrolls;
    private float _scroll;

    /// <summary>How far a single-line field's text is shifted left to keep the caret in view.</summary>
    public float scrollOffset => _scroll;

    /// <summary>Keeps the caret inside the text's rectangle, and no empty room at the right while text is hidden at the left.</summary>
    private void UpdateScroll()
    {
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
        _focused = false;
        DropComposition();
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

    public override void OnDeselect(UIEventData e)
    {
        DeactivateInputField();
        base.OnDeselect(e);
    }

    public override void OnPointerDown(PointerEvent e)
    {
        // The press that focuses the field (it is selected just before this) keeps the focus selection.
        bool wasFocused = _focused && _focusFrame != Time.frameCount;
        _pressFocused = !wasFocused;
        base.OnPointerDown(e);
        if (e.button != 0 || !IsInteractable()) return;
        // The first press focuses (and may select all); a press on a focused field moves the caret (and ends
        // an unfinished composition: the input method's text would otherwise jump to the new place).
        if (wasFocused && IndexAt(e) is int i) { DropComposition(); _anchor = _focus = i; CaretMoved(); }
    }

    private bool _pressFocused;
    private int _clicksBeforeFocus;

    /// <summary>
    /// A double click selects the word at the caret (all of a password), a triple click all the text. The click
    /// that focused the field does not count: it already selected as focusing does.
    /// </summary>
    public void OnPointerClick(PointerEvent e)
    {
        if (e.button != 0) return;
        if (_pressFocused || e.clickCount == 1) _clicksBeforeFocus = _pressFocused ? e.clickCount : 0;
        int clicks = e.clickCount - _clicksBeforeFocus;
        if (!_focused || clicks < 2 || _display.Composing) return;
        if (clicks == 2 && _contentType != InputContentType.Password)
        {
            int start = _focus, end = _focus;
            while (start > 0 && IsWordAt(TextElements.Previous(_text, start))) start = TextElements.Previous(_text, start);
            while (end < _text.Length && IsWordAt(end)) end = TextElements.Next(_text, end);
            if (start == end) return;       // between words: the caret stays
            _anchor = start;
            _focus = end;
        }
        else
        {
            _anchor = 0;
            _focus = _text.Length;
        }
        CaretMoved();
    }

    public void OnBeginDrag(PointerEvent e) { }

    public void OnDrag(PointerEvent e)
    {
        if (!_focused || e.button != 0 || _display.Composing) return;
        if (IndexAt(e) is int i) { _focus = i; CaretMoved(); }
    }

    public void OnEndDrag(PointerEvent e) { }

    /// <summary>The caret index nearest the pointer, from the text's layout.</summary>
    private int? IndexAt(PointerEvent e)
    {
        if (textComponent is null) return null;
        if (!UIGeometry.ScreenPointToLocal(textComponent.rectTransform, e.position, e.pressEventCamera, out Vec2 local)) return null;
        return _display.ToValue(CaretIndexAt(new Vec2(local.x + _scroll, local.y)));
    }

    /// <summary>The caret position in the shown text nearest a point of the text's local space.</summary>
    internal int CaretIndexAt(Vec2 local)
    {
        if (textComponent is null || _display.Shown.Length == 0) return 0;
        IReadOnlyList<TextLine> lines = textComponent.lines;
        ReadOnlySpan<LaidOutChar> chars = textComponent.characters;
        int line = lines.Count - 1;
        for (int l = 0; l < lines.Count; l++) if (local.y > lines[l].topY - lines[l].height) { line = l; break; }
        int start = lines.Count > 0 ? lines[line].startCharIdx : 0;
        int end = line + 1 < lines.Count ? lines[line + 1].startCharIdx : chars.Length;
        for (int i = start; i < end; i++)
        {
            if (chars[i].codePoint == '\n') return i;
            if (local.x < chars[i].x + chars[i].advance * 0.5f) return i;
        }
        return end;
    }

    public void OnUpdateSelected(UIEventData e)
    {
        if (!_focused) return;
        // A single line has no use for up and down: they move the selection on to the next control.
        if (!multiLine && _composition.Length == 0 && (Input.GetKeyDown(Key.Up) || Input.GetKeyDown(Key.Down))) return;
        e.Use();
        bool ctrl = Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl);
        bool shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        bool enterKey = Input.GetKeyDown(Key.Enter);

        // An input method commits before the key that made it commit (an arrow, Enter): the committed text goes
        // in where the composition showed, ahead of this frame's keys.
        bool wasComposing = _composition.Length > 0;
        // Escape throws a showing composition away, even from an input method that commits it on Escape.
        if (wasComposing && Input.GetKeyDown(Key.Escape)) { DropComposition(); return; }
        if (wasComposing && TakeTyped(ctrl, enterKey)) return;
        SetComposition(readOnly ? "" : Input.compositionString, Input.compositionCursor);
        if (_composition.Length > 0)
        {
            if (!wasComposing && TakeTyped(ctrl, enterKey)) return;
            // While it composes, the input method owns the editing keys.
            return;
        }

        if (ctrl && Input.GetKeyDown(Key.A)) { _anchor = 0; _focus = _text.Length; CaretMoved(); }
        if (ctrl && Input.GetKeyDown(Key.C) && _contentType != InputContentType.Password && HasSelection) Clipboard.Current.SetText(_text[SelStart..SelEnd]);
        if (ctrl && Input.GetKeyDown(Key.X) && _contentType != InputContentType.Password && HasSelection && !readOnly)
        {
            Clipboard.Current.SetText(_text[SelStart..SelEnd]);
            Replace("");
        }
        if (ctrl && Input.GetKeyDown(Key.V) && !readOnly) Insert(Clipboard.Current.GetText());

        if (Input.GetKeyDown(Key.Tab)) { FocusNeighbour(shift ? -1 : 1); return; }
        if (Pressed(Key.Backspace)) Backspace(ctrl);
        if (Pressed(Key.Delete)) Delete(ctrl);
        if (Pressed(Key.Left)) MoveCaret(HasSelection && !shift && !ctrl ? SelStart : StepLeft(_focus, ctrl), shift);
        if (Pressed(Key.Right)) MoveCaret(HasSelection && !shift && !ctrl ? SelEnd : StepRight(_focus, ctrl), shift);
        if (multiLine && Pressed(Key.Up)) MoveCaret(OnNeighbourLine(-1), shift);
        if (multiLine && Pressed(Key.Down)) MoveCaret(OnNeighbourLine(1), shift);
        // A host that sends Backspace as a typed character also sends its repeats that way.
        // (Typed text is not taken while Ctrl is held: then the field repeats Ctrl+Backspace itself.)
        if (!ctrl && Input.inputString.Contains('\b')) _repeat.HostRepeats(Key.Backspace);
        if (Input.GetKeyDown(Key.Home)) MoveCaret(0, shift);
        if (Input.GetKeyDown(Key.End)) MoveCaret(_text.Length, shift);
        if (Input.GetKeyDown(Key.Escape)) { SetText(_textBeforeEdit, true); DeactivateInputField(); return; }

        if (!wasComposing && TakeTyped(ctrl, enterKey)) return;
        if (enterKey) Enter();
    }

    /// <summary>
    /// Puts the frame's typed text in at the caret: printable characters, Backspace and Enter typed as characters
    /// (once, when the key was not also reported down this frame). True when Enter ended the edit.
    /// </summary>
    private bool TakeTyped(bool ctrl, bool enterKey)
    {
        string typed = Input.inputString;
        if (typed.Length == 0 || ctrl) return false;
        bool backspaceKey = Input.GetKeyDown(Key.Backspace);
        var sb = new StringBuilder(typed.Length);
        foreach (char c in typed)
        {
            if (c == '\b') { if (!backspaceKey) { Insert(sb.ToString()); sb.Clear(); Backspace(); } continue; }
            if (c is '\r' or '\n') { if (!enterKey) { Insert(sb.ToString()); sb.Clear(); if (Enter()) return true; } continue; }
            if (char.IsControl(c)) continue;
            sb.Append(c);
        }
        Insert(sb.ToString());
        return false;
    }

    /// <summary>Shows the input method's composition (as much of it as the field would take), or none.</summary>
    private void SetComposition(string composition, int cursor)
    {
        string shown = composition.Length == 0 ? "" : Admit(composition);
        cursor = Math.Min(cursor, shown.Length);
        if (shown == _composition && cursor == _compositionCursor) return;
        _composition = shown;
        _compositionCursor = cursor;
        UpdateDisplay();
        CaretMoved();
    }

    /// <summary>Throws away an unfinished composition, here and in the input method.</summary>
    private void DropComposition()
    {
        if (_composition.Length == 0) return;
        SetComposition("", 0);
        TextEntry.CancelComposition();
    }

    /// <summary>
    /// The caret position on the line above (-1) or below (1), nearest the caret's x; past the first line the
    /// text's start, past the last its end.
    /// </summary>
    private int OnNeighbourLine(int step)
    {
        if (textComponent is not { } t || t.lines.Count == 0) return step < 0 ? 0 : _text.Length;
        IReadOnlyList<TextLine> lines = t.lines;
        int shown = ShownCaret, line = CaretGeometry.LineOf(lines, shown), target = line + step;
        if (target < 0) return 0;
        if (target >= lines.Count) return _text.Length;
        float x = CaretGeometry.X(t, shown, line);
        TextLine tl = lines[target];
        return _display.ToValue(CaretIndexAt(new Vec2(x, tl.topY - tl.height * 0.5f)));
    }

    /// <summary>Down this frame, or held long enough to repeat.</summary>
    private bool Pressed(Key key) => _repeat.Fires(key) | Input.GetKeyDown(key);

    /// <summary>Tab and Shift+Tab: the next or previous interactable input field under the same root, in hierarchy order.</summary>
    private void FocusNeighbour(int step)
    {
        InputField[] fields = [.. transform.root.sceneObject.GetComponentsInChildren<InputField>().Where(f => f == this || f.IsInteractable())];
        int i = Array.IndexOf(fields, this);
        if (fields.Length < 2 || i < 0) return;
        InputField next = fields[(i + step + fields.Length) % fields.Length];
        if (EventSystem.current is { } es) es.SetSelectedObject(next.sceneObject);
        else { DeactivateInputField(); next.ActivateInputField(); }
    }

    /// <summary>Enter: a line break on a multi-line field, else submit and leave. True when the field lost focus.</summary>
    private bool Enter()
    {
        if (lineType == InputLineType.MultiLineNewline) { Insert("\n"); return false; }
        onSubmit.Invoke(_text);
        Unfocus();
        return true;
    }

    private void MoveCaret(int to, bool extend)
    {
        _focus = Snap(to);
        if (!extend) _anchor = to;
        CaretMoved();
    }

    private void Backspace(bool word = false)
    {
        if (readOnly) return;
        if (HasSelection) { Replace(""); return; }
        if (_focus == 0) return;
        _anchor = StepLeft(_focus, word);
        Replace("");
    }

    private void Delete(bool word = false)
    {
        if (readOnly) return;
        if (HasSelection) { Replace(""); return; }
        if (_focus >= _text.Length) return;
        _anchor = StepRight(_focus, word);
        Replace("");
    }

    /// <summary>
    /// One character to the left, or (Ctrl) to the start of the word before: the start of the text in a password,
    /// whose words must not show.
    /// </summary>
    private int StepLeft(int i, bool word)
    {
        if (!word) return TextElements.Previous(_text, i);
        if (_contentType == InputContentType.Password) return 0;
        while (i > 0 && !IsWordAt(TextElements.Previous(_text, i))) i = TextElements.Previous(_text, i);
        while (i > 0 && IsWordAt(TextElements.Previous(_text, i))) i = TextElements.Previous(_text, i);
        return i;
    }

    /// <summary>One character to the right, or (Ctrl) to the end of the word after (the end of the text in a password).</summary>
    private int StepRight(int i, bool word)
    {
        if (!word) return TextElements.Next(_text, i);
        if (_contentType == InputContentType.Password) return _text.Length;
        while (i < _text.Length && !IsWordAt(i)) i = TextElements.Next(_text, i);
        while (i < _text.Length && IsWordAt(i)) i = TextElements.Next(_text, i);
        return i;
    }

    private bool IsWordAt(int i) => char.IsLetterOrDigit(_text, i) || _text[i] == '_';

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
        string before = _text[..SelStart], after = _text[SelEnd..];
        foreach (char c in s)
        {
            if ((c is '\n' or '\r') && !multiLine) continue;
            if (c != '\n' && char.IsControl(c)) continue;
            if (!Accepts(c, before.Length + sb.Length, before + sb + after)) continue;
            sb.Append(c);
        }
        if (characterLimit > 0)
        {
            int room = characterLimit - (before.Length + after.Length);
            if (room <= 0) return "";
            if (sb.Length > room) return sb.ToString()[..TextElements.FitLength(sb.ToString(), room)];
        }
        return sb.ToString();
    }

    private bool Accepts(char c, int at, string current) => _contentType switch
    {
        InputContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && at == 0 && !current.Contains('-')),
        InputContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && at == 0 && !current.Contains('-')) || (c == '.' && !current.Contains('.')),
        InputContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
        _ => true,
    };

    private void Replace(string s)
    {
        int start = SelStart;
        string next = _text[..start] + s + _text[SelEnd..];
        _anchor = _focus = start + s.Length;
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
            TextLine line = t.lines[CaretGeometry.LineOf(t.lines, from)];
            float x0 = CaretGeometry.X(t, from, CaretGeometry.LineOf(t.lines, from)) - _scroll;
            float x1 = MathF.Max(CaretGeometry.X(t, to, CaretGeometry.LineOf(t.lines, to)) - _scroll, x0 + caretWidth);
            local = Rect.MinMax(x0, line.topY - line.height, x1, line.topY);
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
