namespace Vesk.Platform;

/// <summary>Character classes the text layout needs: wide (one em) characters and break rules.</summary>
public static class TextChars
{
    public static bool IsHangul(int c) =>
        c is >= 0xAC00 and <= 0xD7A3      // syllables
        or >= 0x1100 and <= 0x11FF        // jamo
        or >= 0x3130 and <= 0x318F        // compatibility jamo
        or >= 0xA960 and <= 0xA97F or >= 0xD7B0 and <= 0xD7FF;

    public static bool IsWide(int c) =>
        IsHangul(c)
        || c is >= 0x2E80 and <= 0x9FFF   // CJK radicals .. unified ideographs, kana, CJK symbols
        || c is >= 0xF900 and <= 0xFAFF   // compatibility ideographs
        || c is >= 0xFF01 and <= 0xFF60   // full-width forms
        || c is >= 0xFFE0 and <= 0xFFE6
        || c is >= 0x20000 and <= 0x3FFFF;

    /// <summary>Breakable white space: the no-break space is not among them.</summary>
    public static bool IsBreakingSpace(int c) => c is ' ' or '\t' or '\u3000' or '\u2002' or '\u2003' or '\u2009';

    /// <summary>Characters a line should not start with (closing punctuation).</summary>
    public static bool IsNoBreakBefore(int c) => c is '.' or ',' or '!' or '?' or ':' or ';' or ')' or ']' or '}' or '%'
        or '\u3001' or '\u3002' or '\uFF0C' or '\uFF0E' or '\uFF01' or '\uFF1F' or '\u300D' or '\u300F' or '\u2026' or '~' or '\'' or '"' or '\u201D' or '\u2019';

    /// <summary>Characters a line should not end with (opening punctuation).</summary>
    public static bool IsNoBreakAfter(int c) => c is '(' or '[' or '{' or '\u300C' or '\u300E' or '\u201C' or '\u2018';
}
