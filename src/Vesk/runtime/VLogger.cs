using System.Globalization;
using System.Text;
using Vesk.Platform;

namespace Vesk;

/// <summary>
/// The framework's coloured log lines. Each writer wraps the text in a rich-text colour tag and writes one
/// information-level line to the engine log; the colour never changes the level. Safe from any thread.
/// </summary>
public static class VLogger
{
    public static void Write_ERROR(string log, params object?[] args) => colorWrite(eLoggerTextColor.RED_ERROR, log, args);
    public static void Write_NOTICE(string log, params object?[] args) => colorWrite(eLoggerTextColor.YELLOW_NOTICE, log, args);
    public static void Write_GameLogic(string log, params object?[] args) => colorWrite(eLoggerTextColor.GREEN_GAMELOGIC, log, args);
    public static void Write_TEST(string log, params object?[] args) => colorWrite(eLoggerTextColor.CYAN_TEST, log, args);
    public static void Write_NORMAL(string log, params object?[] args) => colorWrite(eLoggerTextColor.BLACK_NORMAL, log, args);

    /// <summary>The opening tag of a colour ("&lt;color=red&gt;" ...).</summary>
    public static string OpeningTag(eLoggerTextColor col) => col switch
    {
        eLoggerTextColor.RED_ERROR => "<color=red>",
        eLoggerTextColor.YELLOW_NOTICE => "<color=yellow>",
        eLoggerTextColor.GREEN_GAMELOGIC => "<color=green>",
        eLoggerTextColor.BLACK_NORMAL => "<color=black>",
        eLoggerTextColor.CYAN_TEST => "<color=cyan>",
        eLoggerTextColor.BLUE => "<color=blue>",
        _ => "<color=black>",
    };

    /// <summary>
    /// Builds tag + text + closing tag. The text is a format string only when values are given, so a line that
    /// quotes a file name or JSON with braces is written as it stands. A placeholder without a value is a
    /// <see cref="FormatException"/> for the caller.
    /// </summary>
    private static void colorWrite(eLoggerTextColor col, string log, object?[]? args)
    {
        string body = log ?? "";
        if (args is { Length: > 0 }) body = string.Format(CultureInfo.InvariantCulture, body, args);
        Log.Info(OpeningTag(col) + MaskSecrets(body) + "</color>");
    }

    // "password=...", "loginPw=...", "token: ...", "\"accessToken\":\"...\"" and the like: the value is replaced
    // before the line leaves the process, so a secret handed to a log call never reaches a sink. A quoted value is
    // masked up to its closing quote (it may hold spaces; a value cut off before it, to the end); a bare one up to
    // the next separator. "pw" counts only as the end of a name ("loginPw", "user_pw"). One pass over the line,
    // so long bodies cost no more than their length.
    private static readonly string[] SecretNameParts = ["password", "passwd", "pwd", "token", "secret", "apikey", "api_key"];

    /// <summary>The line with the values of password-, token- and secret-named fields replaced by "***".</summary>
    public static string MaskSecrets(string line)
    {
        if (!MayHoldSecret(line)) return line;
        StringBuilder? masked = null;
        int copied = 0, i = 0, n = line.Length;
        while (i < n)
        {
            if (!IsNameChar(line[i]) || (i > 0 && IsNameChar(line[i - 1]))) { i++; continue; }
            int nameStart = i;
            while (i < n && IsNameChar(line[i])) i++;
            int nameEnd = i;

            int j = nameEnd;
            if (j < n && line[j] is '"' or '\'') j++;
            while (j < n && char.IsWhiteSpace(line[j])) j++;
            if (j >= n || line[j] is not ('=' or ':')) continue;
            if (!IsSecretName(line.AsSpan(nameStart, nameEnd - nameStart))) continue;
            j++;
            while (j < n && char.IsWhiteSpace(line[j])) j++;

            int valueStart, valueEnd;
            bool quoted = j < n && line[j] is '"' or '\'';
            if (quoted)
            {
                char quote = line[j];
                valueStart = valueEnd = j + 1;
                while (valueEnd < n && line[valueEnd] != quote) valueEnd += line[valueEnd] == '\\' && valueEnd + 1 < n ? 2 : 1;
                valueEnd = Math.Min(valueEnd, n);
            }
            else
            {
                valueStart = valueEnd = j;
                while (valueEnd < n && !IsValueEnd(line[valueEnd])) valueEnd++;
            }
            if (quoted || valueEnd > valueStart)
            {
                masked ??= new StringBuilder(n);
                masked.Append(line, copied, valueStart - copied).Append("***");
                copied = valueEnd;
            }
            i = Math.Max(valueEnd, nameEnd);
        }
        return masked is null ? line : masked.Append(line, copied, n - copied).ToString();
    }

    private static bool IsNameChar(char c) => char.IsLetterOrDigit(c) || c is '_' or '-';

    private static bool IsValueEnd(char c) => char.IsWhiteSpace(c) || c is '"' or '\'' or '&' or ',' or ';' or '}';

    private static bool IsSecretName(ReadOnlySpan<char> name)
    {
        if (name.EndsWith("pw", StringComparison.OrdinalIgnoreCase)) return true;
        foreach (string part in SecretNameParts)
            if (name.Contains(part, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    private static bool MayHoldSecret(string line) =>
        line.Contains("pass", StringComparison.OrdinalIgnoreCase) || line.Contains("pw", StringComparison.OrdinalIgnoreCase)
        || line.Contains("token", StringComparison.OrdinalIgnoreCase) || line.Contains("secret", StringComparison.OrdinalIgnoreCase)
        || line.Contains("api", StringComparison.OrdinalIgnoreCase);
}
