namespace Vesk.Platform;

/// <summary>Where text sits in its rectangle: vertical position, then horizontal.</summary>
public enum TextAlignment
{
    UpperLeft = 0, UpperCenter = 1, UpperRight = 2,
    MiddleLeft = 3, MiddleCenter = 4, MiddleRight = 5,
    LowerLeft = 6, LowerCenter = 7, LowerRight = 8,
}

/// <summary>Whether lines wrap at the rectangle's width.</summary>
public enum TextWrapping { Wrap = 0, Overflow = 1 }

/// <summary>Whether lines below the rectangle are dropped.</summary>
public enum VerticalOverflow { Truncate = 0, Overflow = 1 }

/// <summary>
/// One laid-out line: the index in the source text (tags counted) of its first character, its height (line
/// advance including line spacing), the y of its top edge in the rectangle's local space, and its visible width.
/// </summary>
public readonly record struct TextLine(int startCharIdx, float height, float topY, float width);

/// <summary>Everything that decides a text's layout, besides the text and the rectangle.</summary>
public readonly record struct TextSettings(
    string? font, float fontSize, ColorF color, TextAlignment alignment, float lineSpacing,
    TextWrapping wrapping, VerticalOverflow verticalOverflow, bool richText, bool bold);

/// <summary>Per-character result of a layout: pen position on the baseline, advance, style, line.</summary>
public struct LaidOutChar
{
    public float x, baseline, advance, size;
    public ColorF color;
    public bool bold, italic, isTag, visible;
    public int line;
    /// <summary>The code point (a surrogate pair's second unit carries 0).</summary>
    public int codePoint;
}
