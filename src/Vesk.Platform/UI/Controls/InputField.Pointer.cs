namespace Vesk.Platform;

/// <summary>The input field's pointer: presses place the caret (Shift: extend the selection), drags select, double and triple clicks select words and all.</summary>
public partial class InputField
{
    public override void OnPointerDown(PointerEvent e)
    {
        // The press that focuses the field (it is selected just before this) keeps the focus selection.
        bool wasFocused = _focused && _focusFrame != Time.frameCount;
        _pressFocused = !wasFocused;
        base.OnPointerDown(e);
        if (e.button != 0 || !IsInteractable()) return;
        // The first press focuses (and may select all); a press on a focused field moves the caret, with Shift
        // extends the selection to it (and first keeps an unfinished composition where it shows: the input
        // method's text would otherwise jump to the new place).
        if (!wasFocused) return;
        CommitComposition();
        if (IndexAt(e) is not int i) return;
        _focus = i;
        if (!Input.GetKey(Key.LeftShift) && !Input.GetKey(Key.RightShift)) _anchor = i;
        CaretMoved();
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
        return ValueIndexAt(new Vec2(local.x + _scroll, local.y - _vscroll));
    }

    /// <summary>
    /// The caret position in the value nearest a point of the text's local space. A point over the far half of a
    /// character of several units (an emoji, a letter with its mark) lays out inside it: the caret goes after it.
    /// </summary>
    private int ValueIndexAt(Vec2 local) => TextElements.Ceiling(_text, _display.ToValue(CaretIndexAt(local)));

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
}
