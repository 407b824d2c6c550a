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
/// included), Backspace, Delete, the arrows (with Shift to select), Home, End, Ctrl+A/C/X/V, Enter (submit on a single
/// line, a line break on a multi-line field) and Escape (undo the edit). Losing focus raises
/// <see cref="onEndEdit"/>. <see cref="characterLimit"/> counts UTF-16 units (0 = none). A password field shows
/// <see cref="asteriskChar"/> per character and keeps its text out of the clipboard, the log and ToString.
/// </summary>
public class InputField : Selectable, ISelectedUpdateTarget, IBeginDragTarget, IDragTarget, IEndDragTarget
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
    public int caretPosition { get => _focus; set { _anchor = _focus = Math.Clamp(value, 0, _text.Length); CaretMoved(); } }
    public int selectionAnchorPosition { get => _anchor; set { _anchor = Math.Clamp(value, 0, _text.Length); CaretMoved(); } }
    public int selectionFocusPosition { get => _focus; set { _focus = Math.Clamp(value, 0, _text.Length); CaretMoved(); } }
    private int SelStart => Math.Min(_anchor, _focus);
    private int SelEnd => Math.Max(_anchor, _focus);
    private bool HasSelection => _anchor != _focus;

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
        float end = _text.Length == 0 ? r.xMin : CaretGeometry.X(textComponent, _text.Length, CaretGeometry.LineOf(textComponent.lines, _text.Length));
        float caret = CaretGeometry.X(textComponent, _focus, 0);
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
        if (characterLimit > 0 && value.Length > characterLimit)
            value = value[..(char.IsHighSurrogate(value[characterLimit - 1]) ? characterLimit - 1 : characterLimit)];
        if (value == _text) return;
        _text = value;
        _anchor = Math.Min(_anchor, _text.Length);
        _focus = Math.Min(_focus, _text.Length);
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
        _anchor = _focus;
        CaretMoved();
        onEndEdit.Invoke(_text);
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
        base.OnPointerDown(e);
        if (e.button != 0 || !IsInteractable()) return;
        // The first press focuses (and may select all); a press on a focused field moves the caret.
        if (wasFocused && IndexAt(e) is int i) { _anchor = _focus = i; CaretMoved(); }
    }

    public void OnBeginDrag(PointerEvent e) { }

    public void OnDrag(PointerEvent e)
    {
        if (!_focused || e.button != 0) return;
        if (IndexAt(e) is int i) { _focus = i; CaretMoved(); }
    }

    public void OnEndDrag(PointerEvent e) { }

    /// <summary>The caret index nearest the pointer, from the text's layout.</summary>
    private int? IndexAt(PointerEvent e)
    {
        if (textComponent is null) return null;
        if (!UIGeometry.ScreenPointToLocal(textComponent.rectTransform, e.position, e.pressEventCamera, out Vec2 local)) return null;
        return CaretIndexAt(new Vec2(local.x + _scroll, local.y));
    }

    internal int CaretIndexAt(Vec2 local)
    {
        if (textComponent is null || _text.Length == 0) return 0;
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
        e.Use();
        bool ctrl = Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl);
        bool shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        bool backspaceKey = Input.GetKeyDown(Key.Backspace), enterKey = Input.GetKeyDown(Key.Enter);
        string typed = Input.inputString;

        if (ctrl && Input.GetKeyDown(Key.A)) { _anchor = 0; _focus = _text.Length; CaretMoved(); }
        if (ctrl && Input.GetKeyDown(Key.C) && _contentType != InputContentType.Password && HasSelection) UIClipboard.Current.SetText(_text[SelStart..SelEnd]);
        if (ctrl && Input.GetKeyDown(Key.X) && _contentType != InputContentType.Password && HasSelection && !readOnly)
        {
            UIClipboard.Current.SetText(_text[SelStart..SelEnd]);
            Replace("");
        }
        if (ctrl && Input.GetKeyDown(Key.V) && !readOnly) Insert(UIClipboard.Current.GetText());

        if (Input.GetKeyDown(Key.Tab)) { FocusNeighbour(shift ? -1 : 1); return; }
        if (Pressed(Key.Backspace)) Backspace();
        if (Pressed(Key.Delete)) Delete();
        if (Pressed(Key.Left)) MoveCaret(HasSelection && !shift ? SelStart : _focus - 1, shift);
        if (Pressed(Key.Right)) MoveCaret(HasSelection && !shift ? SelEnd : _focus + 1, shift);
        // A host that sends Backspace as a typed character also sends its repeats that way.
        if (typed.Contains('\b')) _repeat.HostRepeats(Key.Backspace);
        if (Input.GetKeyDown(Key.Home)) MoveCaret(0, shift);
        if (Input.GetKeyDown(Key.End)) MoveCaret(_text.Length, shift);
        if (Input.GetKeyDown(Key.Escape)) { SetText(_textBeforeEdit, true); DeactivateInputField(); return; }

        if (typed.Length > 0 && !ctrl)
        {
            var sb = new StringBuilder(typed.Length);
            foreach (char c in typed)
            {
                if (c == '\b') { if (!backspaceKey) { Insert(sb.ToString()); sb.Clear(); Backspace(); } continue; }
                if (c is '\r' or '\n') { if (!enterKey) { Insert(sb.ToString()); sb.Clear(); if (Enter()) return; } continue; }
                if (char.IsControl(c)) continue;
                sb.Append(c);
            }
            Insert(sb.ToString());
        }
        if (enterKey) Enter();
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
        if (EventSystem.current is { } es && es.currentSelectedObject == sceneObject) es.SetSelectedObject(null);
        else DeactivateInputField();
        return true;
    }

    private void MoveCaret(int to, bool extend)
    {
        to = Math.Clamp(to, 0, _text.Length);
        // Never leave the caret between the halves of a surrogate pair.
        if (to > 0 && to < _text.Length && char.IsLowSurrogate(_text[to])) to += to > _focus ? 1 : -1;
        _focus = to;
        if (!extend) _anchor = to;
        CaretMoved();
    }

    private void Backspace()
    {
        if (readOnly) return;
        if (HasSelection) { Replace(""); return; }
        if (_focus == 0) return;
        int n = _focus >= 2 && char.IsLowSurrogate(_text[_focus - 1]) && char.IsHighSurrogate(_text[_focus - 2]) ? 2 : 1;
        _anchor = _focus - n;
        Replace("");
    }

    private void Delete()
    {
        if (readOnly) return;
        if (HasSelection) { Replace(""); return; }
        if (_focus >= _text.Length) return;
        int n = _focus + 1 < _text.Length && char.IsHighSurrogate(_text[_focus]) ? 2 : 1;
        _anchor = _focus + n;
        Replace("");
    }

    /// <summary>Inserts text at the caret (replacing the selection), filtered by the content type and cut to the limit.</summary>
    private void Insert(string s)
    {
        if (readOnly || s.Length == 0) return;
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
            if (room <= 0) return;
            if (sb.Length > room)
            {
                int cut = room;
                if (cut > 0 && char.IsHighSurrogate(sb[cut - 1])) cut--;
                sb.Length = cut;
            }
        }
        if (sb.Length == 0) return;
        Replace(sb.ToString());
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
        _blinkStart = Time.unscaledTime;
        UpdateScroll();
        _caret?.SetVerticesDirty();
    }

    protected internal override void OnUpdate()
    {
        base.OnUpdate();
        if (textComponent != _setUpFor) UpdateDisplay();
        if (_focused) _caret?.SetVerticesDirty();   // blink
    }

    private void UpdateDisplay()
    {
        SetUpText();
        if (textComponent is not null)
            textComponent.text = _contentType == InputContentType.Password ? new string(asteriskChar, _text.Length) : _text;
        if (placeholder is not null) placeholder.enabled = _text.Length == 0;
        UpdateScroll();
        _caret?.SetVerticesDirty();
    }

    public override string ToString() => IsAttached ? $"{sceneObject.GetPath()} (InputField, {_contentType}, {_text.Length} characters)" : "InputField";
}
