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

    public static string Redact(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri)) return "(malformed URL)";
        string authority = uri.UserInfo.Length > 0 ? $"***@{uri.Authority}" : uri.Authority;
        string query = uri.Query;
        if (query.Length > 1)
        {
            IEnumerable<string> pairs = query[1..].Split('&').Select(pair =>
            {
                int eq = pair.IndexOf('=');
                string name = Uri.UnescapeDataString((eq < 0 ? pair : pair[..eq]).Replace('+', ' '));
                return eq >= 0 && IsSecretName(name) ? pair[..eq] + "=***" : pair;
            });
            query = "?" + string.Join("&", pairs);
        }
        return $"{uri.Scheme}://{authority}{uri.AbsolutePath}{query}";
    }
}
