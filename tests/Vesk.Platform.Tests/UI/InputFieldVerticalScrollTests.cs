/*
 * Checks how a multi-line field scrolls vertically, by keys, typing, tap, drag and wheel. Most
 * tests start with a setup that gives the field ten lines and room for three, then compare the
 * line that holds the caret with the lines wholly in view. Moving the caret scrolls just far
 * enough to show it, whereas the wheel moves the view alone and leaves the caret behind. Where the
 * field cannot scroll, the wheel event must reach its parent, which a small counting component
 * records.
 */
namespace Vesk.Platform.Tests.UI;

/// <summary>A multi-line field three lines high holding ten lines scrolls so the caret line shows; the wheel scrolls it within its text.</summary>
public class InputFieldVerticalScrollTests : InputFieldTestBase
{
    private static readonly string TenLines = string.Join("\n", Enumerable.Range(1, 10).Select(n => $"line{n}"));
    /// <summary>
    /// Zero until ThreeLineField has measured it, so a test must call that before it uses the
    /// height.
    /// </summary>
    private float _lineHeight;

    /// <summary>
    /// The text goes in first because the height of a line can only be read from laid-out lines;
    /// the field is then resized to exactly three of them. It is activated from code rather than by
    /// a tap, so no earlier click can pair up with the taps the tests make, and nothing is selected
    /// on focus.
    /// </summary>
    private void ThreeLineField()
    {
        _field.lineType = InputLineType.MultiLineNewline;
        _field.onFocusSelectAll = false;
        _field.SetTextWithoutNotify(TenLines);
        _lineHeight = _label.lines[0].height;
        ((RectTransform)_field.transform).sizeDelta = new Vec2(400, _lineHeight * 3);
        _field.ActivateInputField();
        _ui.Host.RunFrames(1);
    }

    /// <summary>The 0-based lines wholly inside the text's rectangle at the field's scroll.</summary>
    private int[] VisibleLines()
    {
        Rect r = _label.rectTransform.rect;
        float up = _field.verticalScrollOffset;
        // Y grows upwards: a line reaches from topY down to topY minus its height, and the scroll
        // offset lifts both. The 0.5 on either side absorbs rounding, since three lines fill the
        // field exactly.
        return [.. Enumerable.Range(0, _label.lines.Count).Where(l =>
            _label.lines[l].topY + up <= r.yMax + 0.5f && _label.lines[l].topY - _label.lines[l].height + up >= r.yMin - 0.5f)];
    }

    private int CaretLine => CaretGeometry.LineOf(_label.lines, _field.ShownCaret);

    [Fact]
    public void Caret_on_the_last_line_shows_the_last_three_lines_and_up_goes_to_the_line_above()
    {
        ThreeLineField();
        Assert.Equal(10, _label.lines.Count);                   // every line is laid out, not only those that fit
        _field.caretPosition = 0;
        // No frame runs between setting the caret and reading the lines, so the scroll has to
        // follow the caret at once.
        Assert.Equal([0, 1, 2], VisibleLines());
        _field.caretPosition = TenLines.Length;
        Assert.Equal([7, 8, 9], VisibleLines());
        Press(Key.Up);
        Assert.Equal(8, CaretLine);
        Assert.Equal([7, 8, 9], VisibleLines());                // already in view: no scrolling
        Press(Key.Up); Press(Key.Up);
        Assert.Equal(6, CaretLine);
        Assert.Equal([6, 7, 8], VisibleLines());                // one line above the view: it scrolls by one
    }

    [Theory]
    [InlineData(Key.Home, true, 0, new[] { 0, 1, 2 })]         // Ctrl+Home: the text's start
    [InlineData(Key.End, true, 9, new[] { 7, 8, 9 })]
    public void Ctrl_home_and_end_bring_their_line_into_view(Key key, bool fromEnd, int caretLine, int[] visible)
    {
        ThreeLineField();
        _field.caretPosition = fromEnd ? 0 : TenLines.Length;
        Press(key, Key.LeftControl);
        Assert.Equal(caretLine, CaretLine);
        Assert.Equal(visible, VisibleLines());
    }

    [Theory]
    [InlineData(0, Key.PageDown, 3, new[] { 3, 4, 5 })]       // a page of three lines, the caret keeps its row
    [InlineData(9, Key.PageUp, 6, new[] { 4, 5, 6 })]
    [InlineData(8, Key.PageDown, 9, new[] { 7, 8, 9 })]       // past the end: the text's end
    [InlineData(1, Key.PageUp, 0, new[] { 0, 1, 2 })]
    public void Page_keys_move_the_caret_and_the_view_a_page(int fromLine, Key key, int caretLine, int[] visible)
    {
        ThreeLineField();
        _field.caretPosition = _label.lines[fromLine].startCharIdx;
        Press(key);
        Assert.Equal(caretLine, CaretLine);
        Assert.Equal(visible, VisibleLines());
    }

    [Fact]
    public void Enter_at_the_end_scrolls_the_new_line_into_view()
    {
        ThreeLineField();
        _field.caretPosition = TenLines.Length;
        // With this line type Enter adds a line break and the edit goes on, so the character typed
        // next lands on an eleventh line, index 10.
        Press(Key.Enter);
        Type("끝");
        Assert.Equal(11, _label.lines.Count);
        Assert.Equal([8, 9, 10], VisibleLines());
    }

    [Fact]
    public void A_tap_on_the_first_visible_line_after_scrolling_puts_the_caret_there()
    {
        ThreeLineField();
        _field.caretPosition = TenLines.Length;
        TextLine first = _label.lines[7];
        Rect r = _label.rectTransform.rect;
        // Aims at the middle of the line's height and 1 from the left edge, so the caret goes
        // before its first letter. The line's own position ignores scrolling, so the offset is
        // added to find where it is shown.
        Vec2 screen = ScreenAt(r.xMin + 1, first.topY - first.height * 0.5f + _field.verticalScrollOffset);
        _ui.Host.Tap(screen.x, screen.y);
        Assert.Equal(TenLines.IndexOf("line8", StringComparison.Ordinal), _field.caretPosition);
        Assert.Equal([7, 8, 9], VisibleLines());
    }

    [Fact]
    public void A_selection_dragged_above_the_field_scrolls_up_to_the_lines_there()
    {
        ThreeLineField();
        _field.caretPosition = TenLines.Length;
        Rect r = _label.rectTransform.rect;
        TextLine first = _label.lines[7];
        Vec2 from = ScreenAt(r.xMin + 1, first.topY - first.height * 0.5f + _field.verticalScrollOffset);
        Vec2 above = ScreenAt(r.xMin + 1, r.yMax + _lineHeight * 0.5f);
        _ui.Host.Drag(from, above, 4);
        Assert.Equal(TenLines.IndexOf("line8", StringComparison.Ordinal), _field.selectionAnchorPosition);
        Assert.True(CaretLine < 7, $"the selection reached line {CaretLine}");
        Assert.Contains(CaretLine, VisibleLines());
        Assert.Equal(CaretLine, VisibleLines()[0]);
    }

    /// <summary>
    /// Turns a point in the label's local space into screen pixels for the host's pointer. It knows
    /// nothing of the scroll, so callers that aim at a line add the offset first.
    /// </summary>
    private Vec2 ScreenAt(float x, float y) =>
        UIGeometry.WorldToScreen(_label.rectTransform.localToWorldMatrix.MultiplyPoint(new Vec3(x, y, 0)), null);

    [Fact]
    public void The_wheel_scrolls_without_moving_the_caret_and_stops_at_both_ends()
    {
        ThreeLineField();
        _field.caretPosition = TenLines.Length;
        float bottom = _field.verticalScrollOffset;
        Assert.True(bottom > 0);
        Wheel(-3);                                              // down, already at the end
        Assert.Equal(bottom, _field.verticalScrollOffset);
        Wheel(2);                                               // up two lines
        Assert.Equal([5, 6, 7], VisibleLines());
        Assert.Equal(TenLines.Length, _field.caretPosition);
        Wheel(50);                                              // far past the top
        Assert.Equal(0, _field.verticalScrollOffset);
        Assert.Equal([0, 1, 2], VisibleLines());
        // A step far too large stops exactly at the lower end, the same offset that the caret on
        // the last line gave.
        Wheel(-50);
        Assert.Equal(bottom, _field.verticalScrollOffset);
    }

    [Fact]
    public void The_wheel_goes_on_to_what_is_behind_only_where_the_field_cannot_scroll_further()
    {
        // The counter sits on the field's parent, so it gets the event only when the field lets it
        // through.
        var behind = _field.transform.parent!.sceneObject.AddComponent<WheelCounter>();
        ThreeLineField();
        _field.caretPosition = TenLines.Length;
        Wheel(-1);                                              // at the end already
        Assert.Equal(1, behind.steps);
        Wheel(1);                                               // the field scrolls: nothing goes on
        Assert.Equal(1, behind.steps);
        // This moves the view to the top and uses up the whole event, although far fewer than 50
        // lines were left. The counter therefore stays at 1 and only the next step raises it to 2.
        Wheel(50);
        Wheel(1);                                               // at the top
        Assert.Equal(2, behind.steps);
    }

    [Fact]
    public void A_field_whose_text_fits_passes_the_wheel_on()
    {
        var behind = _field.transform.parent!.sceneObject.AddComponent<WheelCounter>();
        _field.lineType = InputLineType.MultiLineNewline;
        _field.SetTextWithoutNotify("짧은 글");
        _field.ActivateInputField();
        // One short line leaves nothing to scroll either way, so both directions pass through and
        // the offset stays 0.
        Wheel(1);
        Wheel(-1);
        Assert.Equal(2, behind.steps);
        Assert.Equal(0, _field.verticalScrollOffset);
    }

    private sealed class WheelCounter : Behaviour, IScrollTarget
    {
        public int steps;
        public void OnScroll(PointerEvent e) => steps++;
    }

    /// <summary>
    /// The pointer is put over the field first, as the wheel acts on what is under it. The delta
    /// lasts one frame and is then set back to zero, so one call gives at most one scroll event,
    /// which the counts in the tests rely on.
    /// </summary>
    private void Wheel(float dy)
    {
        _ui.Host.PointerMove(960, 540);
        _ui.Host.Wheel(dy);
        _ui.Host.RunFrames(1);
        _ui.Host.Wheel(0);
        _ui.Host.RunFrames(1);
    }
}
