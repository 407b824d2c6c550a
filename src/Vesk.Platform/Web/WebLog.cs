using System.Text;
using System.Text.RegularExpressions;

namespace Vesk.Platform;

/// <summary>
/// How web requests appear in the log: method and URL only, never a body; the values of query parameters whose
/// names suggest a secret (password, token, key, session ...) and any user information are replaced by "***".
/// </summary>
public static class WebLog
{
    private static readonly string[] SecretParts = ["pass", "pwd", "token", "secret", "key", "auth", "session", "sid", "uuid", "code", "sig", "credential"];

    public static bool IsSecretName(string name)
    {
        string n = name.ToLowerInvariant();
        if (n == "pw" || n.EndsWith("pw", StringComparison.Ordinal)) return true;
        foreach (string part in SecretParts) if (n.Contains(part, StringComparison.Ordinal)) return true;
        return false;
    }

    // A pair starts at the query's start or after "&"; pairs joined with "," or ";" (the framework's service URLs)
    // count too, so a secret in such a list is hidden as well. The text between pairs is kept as it is.
    private static readonly Regex PairName = new(@"(?<=^|[&,;])([^=&,;]+)=", RegexOptions.CultureInvariant);

    private static string RedactQuery(string q)
    {
        MatchCollection names = PairName.Matches(q);
        var sb = new StringBuilder(q.Length);
        int copied = 0;
        for (int k = 0; k < names.Count; k++)
        {
            Match m = names[k];
            if (!IsSecretName(Uri.UnescapeDataString(m.Groups[1].Value.Replace('+', ' ')))) continue;
            int valueStart = m.Index + m.Length;
            int amp = q.IndexOf('&', valueStart);
            int valueEnd = Math.Min(amp < 0 ? q.Length : amp, k + 1 < names.Count ? names[k + 1].Index - 1 : q.Length);
            sb.Append(q, copied, valueStart - copied).Append("***");
            copied = Math.Max(valueEnd, valueStart);
        }
        return sb.Append(q, copied, q.Length - copied).ToString();
    }

    public static string Redact(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri)) return "(malformed URL)";
        string authority = uri.UserInfo.Length > 0 ? $"***@{uri.Authority}" : uri.Authority;
        string query = uri.Query.Length > 1 ? "?" + RedactQuery(uri.Query[1..]) : uri.Query;
        return $"{uri.Scheme}://{authority}{uri.AbsolutePath}{query}";
    }
}
