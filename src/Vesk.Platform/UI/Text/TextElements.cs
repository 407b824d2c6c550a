using System.Globalization;

namespace Vesk.Platform;

/// <summary>
/// User-perceived characters (text elements: a surrogate pair, a letter with its combining marks, an emoji
/// sequence) in a UTF-16 string, for carets and edits that must never split one.
/// </summary>
public static class TextElements
{
    /// <summary>The end of the text element that starts at <paramref name="i"/>.</summary>
    public static int Next(string s, int i) =>
        i >= s.Length ? s.Length : i + StringInfo.GetNextTextElementLength(s.AsSpan(i));

    /// <summary>The start of the text element before <paramref name="i"/> (the one holding it when inside one).</summary>
    public static int Previous(string s, int i)
    {
        if (i <= 0) return 0;
        int at = 0;
        while (true)
        {
            int next = Next(s, at);
            if (next >= i) return at;
            at = next;
        }
    }

    /// <summary>The nearest element boundary at or before <paramref name="i"/>.</summary>
    public static int Floor(string s, int i)
    {
        if (i <= 0) return 0;
        if (i >= s.Length) return s.Length;
        int start = Previous(s, i);
        return Next(s, start) == i ? i : start;
    }

    /// <summary>The nearest element boundary at or after <paramref name="i"/>.</summary>
    public static int Ceiling(string s, int i)
    {
        int floor = Floor(s, i);
        return floor == Math.Clamp(i, 0, s.Length) ? floor : Next(s, floor);
    }

    /// <summary>How many text elements the string has.</summary>
    public static int Count(string s)
    {
        int n = 0;
        for (int i = 0; i < s.Length; i = Next(s, i)) n++;
        return n;
    }

    /// <summary>The longest start of <paramref name="s"/> made of whole elements and at most <paramref name="maxUnits"/> UTF-16 units long.</summary>
    public static int FitLength(string s, int maxUnits)
    {
        if (maxUnits >= s.Length) return s.Length;
        int at = 0;
        while (true)
        {
            int next = Next(s, at);
            if (next > maxUnits) return at;
            at = next;
        }
    }
}
