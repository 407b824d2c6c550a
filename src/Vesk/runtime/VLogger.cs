using System.Globalization;
using System.Text.RegularExpressions;
using Vesk.Platform;

namespace Vesk;

/// <summary>
/// The framework's coloured log lines. Each writer wraps the text in a rich-text colour tag and writes one
/// information-level line to the engine log; the colour never changes the level. Safe from any thread.
/// </summary>
public static partial class VLogger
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
    // masked up to its closing quote (it may hold spaces); a bare one up to the next separator. "pw" counts only as
    // the end of a name ("loginPw", "user_pw"), so names that merely contain the letters are left alone.
    [GeneratedRegex("""(?<key>["']?(?:[\w\-]*(?:password|passwd|pwd|token|secret|apikey|api_key)[\w\-]*|[\w\-]*pw)["']?\s*[:=]\s*)(?:(?<quote>["'])(?<value>(?:\\.|(?!\k<quote>).)*)\k<quote>|(?<value>[^"'&\s,;}]+))""",
        RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex SecretPattern();

    /// <summary>The line with the values of password-, token- and secret-named fields replaced by "***".</summary>
    public static string MaskSecrets(string line)
    {
        if (!MayHoldSecret(line)) return line;
        return SecretPattern().Replace(line, m =>
        {
            string quote = m.Groups["quote"].Value;
            return m.Groups["key"].Value + quote + "***" + quote;
        });
    }

    private static bool MayHoldSecret(string line) =>
        line.Contains("pass", StringComparison.OrdinalIgnoreCase) || line.Contains("pw", StringComparison.OrdinalIgnoreCase)
        || line.Contains("token", StringComparison.OrdinalIgnoreCase) || line.Contains("secret", StringComparison.OrdinalIgnoreCase)
        || line.Contains("api", StringComparison.OrdinalIgnoreCase);
}
