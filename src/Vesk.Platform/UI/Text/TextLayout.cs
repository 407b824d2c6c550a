namespace Vesk.Platform;

/// <summary>
/// Lays out a text in a rectangle: rich-text styles, line breaking, alignment and line spacing. Lines break at
/// line feeds, and when wrapping, preferably after the last breaking space of the line (trailing spaces hang past
/// the edge); a word longer than the line breaks between syllables (Hangul or other wide characters), and only
/// as a last resort between any two characters. The no-break space never breaks, nor do the characters next to
/// it; closing punctuation never starts a line. Buffers are reused between runs.
/// </summary>
public sealed class TextLayout
{
    private LaidOutChar[] _chars = new LaidOutChar[64];
    private readonly List<TextLine> _lines = [];
    private readonly List<float> _sizeStack = [];
    private readonly List<ColorF> _colorStack = [];
    private readonly List<(int start, int end, float width)> _rawLines = [];

    public int CharCount { get; private set; }
    public ReadOnlySpan<LaidOutChar> Chars => _chars.AsSpan(0, CharCount);
    public IReadOnlyList<TextLine> Lines => _lines;
    /// <summary>Widest visible line and the height of all kept lines.</summary>
    public float Width { get; private set; }
    public float Height { get; private set; }

    /// <summary>Lays out <paramref name="text"/> in <paramref name="rect"/> (local space; its top-left is where upper-left text starts).</summary>
    public void Run(string text, in TextSettings s, IGlyphSource glyphs, Rect rect)
    {
        int n = text.Length;
        if (_chars.Length < n) Array.Resize(ref _chars, Math.Max(n, _chars.Length * 2));
        CharCount = n;
        _lines.Clear();
        _rawLines.Clear();
        Width = Height = 0;
        Style(text, s, glyphs);
        bool wrap = s.wrapping == TextWrapping.Wrap;
        BreakLines(text, wrap ? rect.width : float.PositiveInfinity);
        Place(s, glyphs, rect);
    }

    private void Style(string text, in TextSettings s, IGlyphSource glyphs)
    {
        _sizeStack.Clear(); _colorStack.Clear();
        float size = s.fontSize; ColorF color = s.color;
        int bold = s.bold ? 1 : 0, italic = 0;
        for (int i = 0; i < text.Length; i++)
        {
            ref LaidOutChar c = ref _chars[i];
            c = default;
            TagKind kind = TagKind.None; float tagSize = 0; ColorF tagColor = default;
            int tagLength = s.richText ? RichTextParser.Match(text, i, out kind, out tagSize, out tagColor) : 0;
            if (tagLength > 0)
            {
                switch (kind)
                {
                    case TagKind.Bold: bold++; break;
                    case TagKind.BoldEnd: bold = Math.Max(0, bold - 1); break;
                    case TagKind.Italic: italic++; break;
                    case TagKind.ItalicEnd: italic = Math.Max(0, italic - 1); break;
                    case TagKind.Size: _sizeStack.Add(size); size = tagSize; break;
                    case TagKind.SizeEnd: if (_sizeStack.Count > 0) { size = _sizeStack[^1]; _sizeStack.RemoveAt(_sizeStack.Count - 1); } break;
                    case TagKind.Color: _colorStack.Add(color); color = new ColorF(tagColor.r, tagColor.g, tagColor.b, tagColor.a * s.color.a); break;
                    case TagKind.ColorEnd: if (_colorStack.Count > 0) { color = _colorStack[^1]; _colorStack.RemoveAt(_colorStack.Count - 1); } break;
                }
                for (int k = 0; k < tagLength; k++)
                    _chars[i + k] = new LaidOutChar { isTag = true, size = size, color = color, codePoint = text[i + k] };
                i += tagLength - 1;
                continue;
            }
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
            c.codePoint = cp;
            c.size = size; c.color = color; c.bold = bold > 0; c.italic = italic > 0;
            c.advance = cp is '\n' or '\r' ? 0 : glyphs.GetAdvance(s.font, size, cp, c.bold);
            if (cp > 0xFFFF)
            {
                i++;
                _chars[i] = new LaidOutChar { size = size, color = color, codePoint = 0, isTag = true };
            }
        }
    }

    private void BreakLines(string text, float maxWidth)
    {
        int n = CharCount;
        int start = 0;
        while (start <= n)
        {
            float x = 0;
            int spaceBreak = -1, softBreak = -1, end = n, next = n + 1;
            int lastVisible = -1;   // previous non-tag character, for break rules
            for (int i = start; i < n; i++)
            {
                ref LaidOutChar c = ref _chars[i];
                if (c.isTag) continue;
                int cp = c.codePoint;
                if (cp == '\n') { end = i + 1; next = i + 1; goto lineDone; }
                if (lastVisible >= 0 && CanBreakBetween(_chars[lastVisible].codePoint, cp) && i > start) softBreak = FirstOfRun(start, i);
                if (x + c.advance > maxWidth && x > 0 && !TextChars.IsBreakingSpace(cp))
                {
                    int at = spaceBreak > start ? spaceBreak : softBreak > start ? softBreak : ForcedBreak(start, i);
                    end = at; next = at;
                    goto lineDone;
                }
                x += c.advance;
                if (TextChars.IsBreakingSpace(cp)) spaceBreak = i + 1;
                lastVisible = i;
            }
            end = n; next = n + 1;
        lineDone:
            _rawLines.Add((start, end, VisibleWidth(start, end)));
            start = next;
            if (start == n + 1) break;
        }
    }

    /// <summary>
    /// A break inside a word too long for the line: before <paramref name="i"/>, moved back so it does not touch a
    /// no-break space; at <paramref name="i"/> anyway when the whole line is joined by no-break spaces.
    /// </summary>
    private int ForcedBreak(int start, int i)
    {
        for (int at = i; at > start; at--)
        {
            if (_chars[at].isTag) continue;
            int prev = PreviousVisible(start, at);
            if (prev < 0) break;
            if (_chars[at].codePoint != '\u00A0' && _chars[prev].codePoint != '\u00A0') return FirstOfRun(start, at);
        }
        return FirstOfRun(start, i) is int b && b > start ? b : i;
    }

    private int PreviousVisible(int start, int at)
    {
        for (int k = at - 1; k >= start; k--) if (!_chars[k].isTag) return k;
        return -1;
    }

    /// <summary>Moves a break back over tags directly before it, so opening tags start the next line with their text.</summary>
    private int FirstOfRun(int lineStart, int i)
    {
        while (i - 1 > lineStart && _chars[i - 1].isTag && !IsSurrogateTail(i - 1) && !IsClosingTag(i - 1)) i--;
        return i;
    }

    /// <summary>The second half of a surrogate pair: laid out like a tag (no room of its own), but part of its character.</summary>
    private bool IsSurrogateTail(int i) => _chars[i].isTag && _chars[i].codePoint == 0;

    private bool IsClosingTag(int i)
    {
        // A closing tag's '<' is followed by '/'; walk back to the tag's '<'.
        int k = i;
        while (k > 0 && _chars[k].codePoint != '<') k--;
        return k + 1 < CharCount && _chars[k + 1].codePoint == '/';
    }

    private static bool CanBreakBetween(int before, int after)
    {
        if (before == '\u00A0' || after == '\u00A0') return false;
        if (TextChars.IsNoBreakBefore(after) || TextChars.IsNoBreakAfter(before)) return false;
        if (TextChars.IsBreakingSpace(before) || TextChars.IsBreakingSpace(after)) return false; // spaces have their own rule
        return TextChars.IsWide(before) || TextChars.IsWide(after) || before is '-' or '/';
    }

    private float VisibleWidth(int start, int end)
    {
        float w = 0, upToInk = 0;
        for (int i = start; i < end; i++)
        {
            ref LaidOutChar c = ref _chars[i];
            if (c.isTag) continue;
            w += c.advance;
            if (!TextChars.IsBreakingSpace(c.codePoint) && c.codePoint is not '\n' and not '\r') upToInk = w;
        }
        return upToInk;
    }

    private void Place(in TextSettings s, IGlyphSource glyphs, Rect rect)
    {
        int align = (int)s.alignment;
        float hFactor = (align % 3) * 0.5f, vFactor = (align / 3) * 0.5f;
        float spacing = s.lineSpacing;

        // Line heights and the number of lines that fit.
        Span<(float ascent, float height)> metrics = _rawLines.Count <= 256 ? stackalloc (float, float)[_rawLines.Count] : new (float, float)[_rawLines.Count];
        float total = 0;
        int kept = _rawLines.Count;
        for (int l = 0; l < _rawLines.Count; l++)
        {
            (int start, int end, _) = _rawLines[l];
            float maxSize = 0;
            for (int i = start; i < end; i++) if (!_chars[i].isTag) maxSize = MathF.Max(maxSize, _chars[i].size);
            if (maxSize <= 0) maxSize = LineSizeFromTags(start, end, s.fontSize);
            FontMetrics fm = glyphs.GetMetrics(s.font, maxSize);
            float h = fm.lineHeight * spacing;
            if (s.verticalOverflow == VerticalOverflow.Truncate && l > 0 && total + fm.lineHeight > rect.height + 0.01f) { kept = l; break; }
            metrics[l] = (fm.ascent, h);
            total += h;
        }
        Height = kept > 0 ? total : 0;

        float top = rect.yMax - (rect.height - Height) * vFactor;
        float y = top;
        for (int l = 0; l < _rawLines.Count; l++)
        {
            (int start, int end, float width) = _rawLines[l];
            bool visible = l < kept;
            float x0 = rect.xMin + (rect.width - width) * hFactor;
            float baseline = visible ? y - metrics[l].ascent : y;
            float x = x0;
            for (int i = start; i < end; i++)
            {
                ref LaidOutChar c = ref _chars[i];
                c.line = visible ? _lines.Count : -1;
                c.x = x; c.baseline = baseline;
                c.visible = visible && !c.isTag;
                if (!c.isTag) x += c.advance;
            }
            if (!visible) continue;
            _lines.Add(new TextLine(start, metrics[l].height, y, width));
            Width = MathF.Max(Width, width);
            y -= metrics[l].height;
        }
        for (int i = 0; i < CharCount; i++) if (_chars[i].line < 0) { _chars[i].visible = false; _chars[i].x = rect.xMin; _chars[i].baseline = rect.yMin; }
    }

    private float LineSizeFromTags(int start, int end, float fallback)
    {
        for (int i = start; i < end; i++) if (_chars[i].size > 0) return _chars[i].size;
        return fallback;
    }
}
