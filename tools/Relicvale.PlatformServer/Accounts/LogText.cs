using System.Text;

namespace Relicvale.PlatformServer.Accounts;

/// <summary>
/// A client-sent text as it may appear in a log line: control characters (line breaks above all) are
/// shown as \u escapes, so a login id can never start a forged line of its own.
/// </summary>
internal static class LogText
{
    public static string Of(string text)
    {
        if (!text.Any(char.IsControl)) return text;
        var shown = new StringBuilder(text.Length + 8);
        foreach (var c in text)
            if (char.IsControl(c)) shown.Append($"\\u{(int)c:x4}");
            else shown.Append(c);
        return shown.ToString();
    }
}
