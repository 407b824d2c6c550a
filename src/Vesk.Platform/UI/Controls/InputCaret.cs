namespace Vesk.Platform;

/// <summary>Draws an input field's caret, selection and composition underline over its text, in the text's local space.</summary>
public sealed class InputCaret : Graphic
{
    internal InputField? field;

    protected override void OnPopulateMesh(UIMesh mesh)
    {
        if (field?.textComponent is not { } text) return;
        IReadOnlyList<TextLine> lines = text.lines;
        if (lines.Count == 0) return;
        float shift = -field.scrollOffset, up = field.verticalScrollOffset;
        Rect r = text.rectTransform.rect;
        int a = field.ShownSelectionStart, b = field.ShownSelectionEnd;
        if (field.isFocused && a != b)
        {
            for (int l = 0; l < lines.Count; l++)
                if (LineSpan(text, l, a, b, shift, r, out float x0, out float x1))
                    mesh.AddRect(Rect.MinMax(x0, lines[l].topY - lines[l].height + up, x1, lines[l].topY + up), new Rect(0, 0, 1, 1), field.selectionColor);
        }
        else if (field.CaretVisible)
        {
            int i = field.ShownCaret;
            int line = CaretGeometry.LineOf(lines, i);
            float x = CaretGeometry.X(text, i, line) + shift;
            TextLine tl = lines[line];
            mesh.AddRect(new Rect(x - field.caretWidth * 0.5f, tl.topY - tl.height + up, field.caretWidth, tl.height), new Rect(0, 0, 1, 1), field.caretColor);
        }
        if (field.isFocused && field.ShownCompositionEnd > field.ShownCompositionStart)
        {
            // The input method's unfinished text is underlined in the text's colour, clear of the glyphs that sit on the baseline.
            float thickness = MathF.Max(1f, MathF.Round(text.fontSize / 16f));
            for (int l = 0; l < lines.Count; l++)
            {
                if (!LineSpan(text, l, field.ShownCompositionStart, field.ShownCompositionEnd, shift, r, out float x0, out float x1)) continue;
                float baseline = BaselineOf(text, lines[l]) + up;
                mesh.AddRect(new Rect(x0, baseline - text.fontSize * 0.15f - thickness, x1 - x0, thickness), new Rect(0, 0, 1, 1), text.color);
            }
        }
    }

    /// <summary>Where the shown range [from, to) lies on line <paramref name="l"/>, shifted and clipped to the text's rectangle; false when not on it.</summary>
    private static bool LineSpan(Text text, int l, int from, int to, float shift, Rect clip, out float x0, out float x1)
    {
        IReadOnlyList<TextLine> lines = text.lines;
        int start = lines[l].startCharIdx, end = l + 1 < lines.Count ? lines[l + 1].startCharIdx : text.characters.Length;
        int s = Math.Max(from, start), e = Math.Min(to, end);
        x0 = x1 = 0;
        if (s >= e) return false;
        x0 = MathF.Max(CaretGeometry.X(text, s, l) + shift, clip.xMin);
        x1 = MathF.Min(CaretGeometry.X(text, e, l) + shift, clip.xMax);
        return x1 > x0;
    }

    /// <summary>The baseline of a laid-out line (from its first character; a line's top less its height when empty).</summary>
    private static float BaselineOf(Text text, TextLine line)
    {
        ReadOnlySpan<LaidOutChar> chars = text.characters;
        return line.startCharIdx < chars.Length ? chars[line.startCharIdx].baseline : line.topY - line.height;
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

/// <summary>Shifts an input field's text by the field's scroll offsets (left on a single line, up on several), so the caret stays in view.</summary>
public sealed class InputTextScroll : Behaviour, IMeshEffect
{
    internal InputField? field;

    public void ModifyMesh(UIMesh mesh)
    {
        float shift = field?.scrollOffset ?? 0, up = field?.verticalScrollOffset ?? 0;
        if (shift == 0 && up == 0) return;
        Span<UIVertex> v = mesh.Vertices;
        for (int i = 0; i < v.Length; i++) { v[i].position.x -= shift; v[i].position.y += up; }
    }
}
