namespace Vesk.Platform;

/// <summary>A multi-line field's vertical scrolling: the caret line kept in view, the mouse wheel over the field.</summary>
public partial class InputField
{
    private bool _scrollsVertically;
    private float _vscroll;

    /// <summary>How far a multi-line field's text is shifted up to keep the caret line (or what the wheel chose) in view.</summary>
    public float verticalScrollOffset => _vscroll;

    /// <summary>Brings the caret line inside the text's rectangle, and leaves no empty room below while text is hidden above.</summary>
    private void UpdateVerticalScroll()
    {
        if (!_scrollsVertically || textComponent is not { } t) return;
        IReadOnlyList<TextLine> lines = t.lines;
        if (lines.Count == 0) { SetVerticalScroll(0); return; }
        Rect r = t.rectTransform.rect;
        TextLine caretLine = lines[CaretGeometry.LineOf(lines, ShownCaret)];
        float s = _vscroll;
        if (caretLine.topY + s > r.yMax) s = r.yMax - caretLine.topY;
        if (caretLine.topY - caretLine.height + s < r.yMin) s = r.yMin - (caretLine.topY - caretLine.height);
        SetVerticalScroll(ClampVertical(s));
    }

    /// <summary>Keeps the text's top at or above the rectangle's top and its bottom at or below the bottom; none when it fits.</summary>
    private float ClampVertical(float s)
    {
        if (textComponent is not { } t || t.lines.Count == 0) return 0;
        IReadOnlyList<TextLine> lines = t.lines;
        Rect r = t.rectTransform.rect;
        float top = lines[0].topY, bottom = lines[^1].topY - lines[^1].height;
        if (top - bottom <= r.height + 0.01f) return 0;
        return Math.Clamp(s, r.yMax - top, r.yMin - bottom);
    }

    private void SetVerticalScroll(float s)
    {
        if (s == _vscroll) return;
        _vscroll = s;
        textComponent?.SetVerticesDirty();
        _caret?.SetVerticesDirty();
    }

    /// <summary>
    /// The wheel over a multi-line field scrolls its text a line per step without moving the caret. A field that
    /// cannot scroll further that way (or has nothing to scroll) passes the wheel on to the scroll view behind it.
    /// </summary>
    public void OnScroll(PointerEvent e)
    {
        if (_scrollsVertically && textComponent is { } t && t.lines.Count > 0 && e.scrollDelta.y != 0)
        {
            float before = _vscroll;
            SetVerticalScroll(ClampVertical(_vscroll - e.scrollDelta.y * t.lines[0].height));
            if (_vscroll != before) return;
        }
        UIEvents.ExecuteUp<IScrollTarget>(transform.parent?.sceneObject, e, static (target, d) => target.OnScroll((PointerEvent)d));
    }

    /// <summary>
    /// Page Up and Page Down: the caret goes as many lines as the field shows, and the text scrolls with it so the
    /// caret keeps its row (past the text's ends the caret goes to the start or the end).
    /// </summary>
    private void PageMove(int direction, bool extend)
    {
        if (textComponent is not { } t || t.lines.Count == 0) { MoveCaret(direction < 0 ? 0 : _text.Length, extend); return; }
        IReadOnlyList<TextLine> lines = t.lines;
        TextLine from = lines[CaretGeometry.LineOf(lines, ShownCaret)];
        int page = Math.Max(1, (int)MathF.Floor(t.rectTransform.rect.height / MathF.Max(1f, lines[0].height) + 0.01f));
        int to = OnNeighbourLine(direction * page);
        float oldTop = from.topY;
        int shownTo = _display.ToShown(Snap(to));
        SetVerticalScroll(ClampVertical(_vscroll + oldTop - lines[CaretGeometry.LineOf(lines, shownTo)].topY));
        MoveCaret(to, extend);
    }
}
