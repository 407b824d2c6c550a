namespace Vesk.Platform;

/// <summary>Draws an input field's caret and selection over its text, in the text's local space.</summary>
public sealed class InputCaret : Graphic
{
    internal InputField? field;

    protected override void OnPopulateMesh(UIMesh mesh)
    {
        if (field?.textComponent is not { } text) return;
        IReadOnlyList<TextLine> lines = text.lines;
        ReadOnlySpan<LaidOutChar> chars = text.characters;
        if (lines.Count == 0) return;
        float shift = -field.scrollOffset;
        Rect r = text.rectTransform.rect;
        int a = Math.Min(field.selectionAnchorPosition, field.selectionFocusPosition), b = Math.Max(field.selectionAnchorPosition, field.selectionFocusPosition);
        if (field.isFocused && a != b)
        {
            for (int l = 0; l < lines.Count; l++)
            {
                int start = lines[l].startCharIdx, end = l + 1 < lines.Count ? lines[l + 1].startCharIdx : chars.Length;
                int s = Math.Max(a, start), e = Math.Min(b, end);
                if (s >= e) continue;
                float x0 = CaretGeometry.X(text, s, l) + shift, x1 = CaretGeometry.X(text, e, l) + shift;
                x0 = MathF.Max(x0, r.xMin); x1 = MathF.Min(x1, r.xMax);
                if (x1 <= x0) continue;
                mesh.AddRect(Rect.MinMax(x0, lines[l].topY - lines[l].height, x1, lines[l].topY), new Rect(0, 0, 1, 1), field.selectionColor);
            }
        }
        else if (field.CaretVisible)
        {
            int i = field.caretPosition;
            int line = CaretGeometry.LineOf(lines, i);
            float x = CaretGeometry.X(text, i, line) + shift;
            TextLine tl = lines[line];
            mesh.AddRect(new Rect(x - field.caretWidth * 0.5f, tl.topY - tl.height, field.caretWidth, tl.height), new Rect(0, 0, 1, 1), field.caretColor);
        }
    }
}

/// <summary>Where caret positions fall in a laid-out text (its local space, before any scrolling).</summary>
internal static class CaretGeometry
{
    /// <summary>The line holding caret position <paramref name="i"/>: after a line break, the next line.</summary>
    public static int LineOf(IReadOnlyList<TextLine> lines, int i)
    {
        int line = 0;
        for (int l = 0; l < lines.Count; l++) if (lines[l].startCharIdx <= i) line = l;
        return line;
    }

    /// <summary>The x of caret position <paramref name="i"/> (before character i) on <paramref name="line"/>.</summary>
    public static float X(Text text, int i, int line)
    {
        ReadOnlySpan<LaidOutChar> chars = text.characters;
        IReadOnlyList<TextLine> lines = text.lines;
        if (i < chars.Length && chars[i].line == line) return chars[i].x;
        int start = lines.Count > 0 ? lines[line].startCharIdx : 0;
        if (i > start && i - 1 < chars.Length && chars[i - 1].codePoint != '\n') return chars[i - 1].x + chars[i - 1].advance;
        if (i == start && i < chars.Length) return chars[i].x;
        Rect r = text.rectTransform.rect;
        return r.xMin + r.width * ((int)text.alignment % 3) * 0.5f;
    }
}

/// <summary>Shifts a single-line input field's text left by the field's scroll offset, so the caret stays in view.</summary>
public sealed class InputTextScroll : Behaviour, IMeshEffect
{
    internal InputField? field;

    public void ModifyMesh(UIMesh mesh)
    {
        float shift = field?.scrollOffset ?? 0;
        if (shift == 0) return;
        Span<UIVertex> v = mesh.Vertices;
        for (int i = 0; i < v.Length; i++) v[i].position.x -= shift;
    }
}
