using System.Globalization;

namespace Vesk.Platform;

/// <summary>
/// Reads the rich-text tags a text supports: &lt;b&gt;, &lt;i&gt;, &lt;size=N&gt;, &lt;color=#RRGGBB|name&gt; and
/// &lt;material=...&gt; with their closing forms (material is accepted and ignored). A '&lt;' that starts no
/// supported tag is an ordinary character. Closing tags pop the innermost open one of their kind.
/// </summary>
internal static class RichTextParser
{
    /// <summary>The tag at <paramref name="i"/>: its length (0 = not a tag) and what it does.</summary>
    public static int Match(string s, int i, out TagKind kind, out float size, out ColorF color)
    {
        kind = TagKind.None; size = 0; color = default;
        if (s[i] != '<') return 0;
        int close = s.IndexOf('>', i + 1);
        if (close < 0) return 0;
        ReadOnlySpan<char> body = s.AsSpan(i + 1, close - i - 1);
        int length = close - i + 1;
        switch (body)
        {
            case "b": kind = TagKind.Bold; return length;
            case "/b": kind = TagKind.BoldEnd; return length;
            case "i": kind = TagKind.Italic; return length;
            case "/i": kind = TagKind.ItalicEnd; return length;
            case "/size": kind = TagKind.SizeEnd; return length;
            case "/color": kind = TagKind.ColorEnd; return length;
            case "/material": kind = TagKind.Ignored; return length;
        }
        if (body.StartsWith("size="))
        {
            ReadOnlySpan<char> v = Unquote(body[5..]);
            if (v.EndsWith("px")) v = v[..^2];
            if (float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out size) && size > 0) { kind = TagKind.Size; return length; }
            return 0;
        }
        if (body.StartsWith("color="))
        {
            if (ColorF.TryParse(Unquote(body[6..]).ToString(), out color)) { kind = TagKind.Color; return length; }
            return 0;
        }
        if (body.StartsWith("material=")) { kind = TagKind.Ignored; return length; }
        return 0;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;

    /// <summary>Removes supported tags, leaving the visible text (input fields edit the plain form).</summary>
    public static string Strip(string s)
    {
        var sb = new System.Text.StringBuilder(s.Length);
        for (int i = 0; i < s.Length;)
        {
            int n = Match(s, i, out _, out _, out _);
            if (n > 0) { i += n; continue; }
            sb.Append(s[i++]);
        }
        return sb.ToString();
    }
}

internal enum TagKind { None, Bold, BoldEnd, Italic, ItalicEnd, Size, SizeEnd, Color, ColorEnd, Ignored }
