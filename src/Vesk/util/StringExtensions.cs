/*
 * Splits text into tokens and parses integers without throwing on null or malformed text,
 * answering an empty string or 0 instead.
 */
using System.Globalization;

namespace Vesk;

public static class StringExtensions
{
    private static readonly char[] TokenSeparators = [' ', ',', '\t', '\n', '/'];

    /// <summary>The <paramref name="token"/>-th piece (from 0) of the text split at space, ',', tab, newline and '/'; empty when there are fewer.</summary>
    public static string GetToken(this string? str, int token)
    {
        if (str is null || token < 0) return "";
        // Empty pieces are kept, so adjacent separators use up positions: "a, b" gives "a", "" and
        // "b", and token 2 is "b".
        string[] pieces = str.Split(TokenSeparators);
        return token < pieces.Length ? pieces[token] : "";
    }

    public static bool IsEmpty(this string? str) => string.IsNullOrEmpty(str);

    /// <summary>
    /// Overflow also gives 0, not a clamped value: "40000" exceeds 32767 and yields 0.
    /// </summary>
    public static short ToShort(this string? str) =>
        short.TryParse(str, NumberStyles.Integer, CultureInfo.InvariantCulture, out short v) ? v : (short)0;

    public static int ToInt(this string? str) =>
        int.TryParse(str, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;

    public static long ToLong(this string? str) =>
        long.TryParse(str, NumberStyles.Integer, CultureInfo.InvariantCulture, out long v) ? v : 0;
}
