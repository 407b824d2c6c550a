using System.Text;

namespace Vesk.Platform;

/// <summary>The input field's keyboard: typed and committed text, the input method's composition, editing and moving keys.</summary>
public partial class InputField
{
    public void OnUpdateSelected(UIEventData e)
    {
        if (!_focused)
        {
            // Left by Escape but still selected: Tab still goes on to the neighbouring field.
            if (Input.GetKeyDown(Key.Tab) && IsInteractable()) FocusNeighbour(Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift) ? -1 : 1);
            return;
        }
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
        if (multiLine && Pressed(Key.PageUp)) PageMove(-1, shift);
        if (multiLine && Pressed(Key.PageDown)) PageMove(1, shift);
        // A host that sends Backspace as a typed character also sends its repeats that way.
        // (Typed text is not taken while Ctrl is held: then the field repeats Ctrl+Backspace itself.)
        if (!ctrl && Input.inputString.Contains('\b')) _repeat.HostRepeats(Key.Backspace);
        // On a multi-line field Home and End keep to the line shown (wrapped lines too); Ctrl goes to the whole text's ends.
        if (Input.GetKeyDown(Key.Home)) MoveCaret(multiLine && !ctrl ? LineEdge(false) : 0, shift);
        if (Input.GetKeyDown(Key.End)) MoveCaret(multiLine && !ctrl ? LineEdge(true) : _text.Length, shift);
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

    /// <summary>
    /// Keeps an unfinished composition as typed text (a pupil who taps away mid-syllable keeps the syllable) and
    /// has the input method let go of it, so it does not commit it a second time.
    /// </summary>
    private void CommitComposition()
    {
        if (_composition.Length == 0) return;
        string composed = _composition;
        DropComposition();
        Insert(composed);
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
        return ValueIndexAt(new Vec2(x, tl.topY - tl.height * 0.5f));
    }

    /// <summary>
    /// The start or end of the laid-out line holding the caret. A line that goes on below ends before its last
    /// character (the line break, the space it wrapped at, or the character it was cut after), as the caret
    /// after it would show at the start of the next line.
    /// </summary>
    private int LineEdge(bool end)
    {
        if (textComponent is not { } t || t.lines.Count == 0) return end ? _text.Length : 0;
        IReadOnlyList<TextLine> lines = t.lines;
        int line = CaretGeometry.LineOf(lines, ShownCaret);
        if (!end) return _display.ToValue(lines[line].startCharIdx);
        if (line + 1 >= lines.Count) return _text.Length;
        int start = _display.ToValue(lines[line].startCharIdx), next = _display.ToValue(lines[line + 1].startCharIdx);
        return Math.Max(start, TextElements.Previous(_text, next));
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
        if (!extend) _anchor = _focus;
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
}
