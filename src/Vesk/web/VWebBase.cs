using System.Text;
using System.Text.Json;

namespace Vesk;

/// <summary>
/// The convention the request wrappers share: a base URL (with its API path), a method name appended as a path
/// segment, query parameters given as a flat key/value list, and replies that are a JSON array of a result text
/// and a payload. Both base URLs are deployment settings, handed over by the start-up through
/// <see cref="ApplySettings"/>; they default to loopback development addresses.
/// </summary>
public abstract class VWebBase
{
    /// <summary>Default base URL of the requests sent through the framework's HTTP client.</summary>
    public const string DefaultBaseUrl = "http://127.0.0.1:5000/api";

    /// <summary>Default base URL of the requests sent through the engine's web requests.</summary>
    public const string DefaultEngineBaseUrl = "http://127.0.0.1:5001/api";

    /// <summary>The service's base URL for <see cref="VWebRequest"/>, including its API path.</summary>
    public static string BaseUrl { get; set; } = DefaultBaseUrl;

    /// <summary>The service's base URL for <see cref="VEngineWebRequest"/>.</summary>
    public static string EngineBaseUrl { get; set; } = DefaultEngineBaseUrl;

    /// <summary>
    /// Sets both base URLs from the deployment's settings, read by the start-up that calls this; a null or blank
    /// value means "not configured" and puts that URL's default back. Both are checked before either changes, so a
    /// bad value leaves the two as they were.
    /// </summary>
    /// <exception cref="ArgumentException">A value that <see cref="BaseUrlProblem"/> refuses; the message names it.</exception>
    public static void ApplySettings(string? baseUrl, string? engineBaseUrl)
    {
        string web = Configured(baseUrl, DefaultBaseUrl, nameof(baseUrl));
        string engine = Configured(engineBaseUrl, DefaultEngineBaseUrl, nameof(engineBaseUrl));
        BaseUrl = web;
        EngineBaseUrl = engine;
    }

    /// <summary>
    /// Null when <paramref name="url"/> can be a base URL (an absolute http:// or https:// address without a trailing
    /// slash, query or fragment, since method names are appended after a "/"); else what is wrong with it.
    /// </summary>
    public static string? BaseUrlProblem(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(u.Host))
            return $"\"{url}\" is not an http:// or https:// address";
        if (url.EndsWith('/')) return $"\"{url}\" ends with \"/\" (the method name is appended after one)";
        if (u.Query.Length > 0 || u.Fragment.Length > 0 || url.Contains('?') || url.Contains('#'))
            return $"\"{url}\" holds a query or fragment (the method name is appended at its end)";
        return null;
    }

    private static string Configured(string? url, string fallback, string name)
    {
        if (string.IsNullOrWhiteSpace(url)) return fallback;
        string trimmed = url.Trim();
        return BaseUrlProblem(trimmed) is { } problem
            ? throw new ArgumentException($"VWebBase.ApplySettings: the {name} {problem}.", name)
            : trimmed;
    }

    /// <summary>A reply holder: the result text and the payload.</summary>
    public sealed class WebJsonResponse<T>
    {
        public string? Result { get; set; }
        public T? Data { get; set; }
    }

    /// <summary>
    /// <paramref name="base_url"/> + "/" + <paramref name="method_name"/>, then "?" and the pairs of
    /// <paramref name="segments"/> as key=value joined with "&amp;", keys and values percent-encoded.
    /// </summary>
    /// <exception cref="ArgumentException">The segments hold an odd number of texts.</exception>
    public static string MakeUrl(string base_url, string method_name, params string[]? segments)
    {
        var url = new StringBuilder(base_url).Append('/').Append(method_name);
        if (segments is null || segments.Length == 0) return url.ToString();
        if (segments.Length % 2 != 0)
            throw new ArgumentException($"MakeUrl: the query of \"{method_name}\" needs key/value pairs; the key \"{segments[^1]}\" has no value.", nameof(segments));
        for (int i = 0; i < segments.Length; i += 2)
        {
            url.Append(i == 0 ? '?' : '&')
               .Append(Uri.EscapeDataString(segments[i] ?? ""))
               .Append('=')
               .Append(Uri.EscapeDataString(segments[i + 1] ?? ""));
        }
        return url.ToString();
    }

    /// <summary>The first element of a reply that is a JSON array, when it is a text; otherwise none.</summary>
    public static string? ParseWebResponse(string? request)
    {
        if (string.IsNullOrEmpty(request)) return null;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(request);
            JsonElement root = doc.RootElement;
            return root.ValueKind == JsonValueKind.Array && root.GetArrayLength() > 0 && root[0].ValueKind == JsonValueKind.String
                ? root[0].GetString()
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// The result text (first element, when a text) and the payload (second element read as a
    /// <typeparamref name="T"/>) of a reply that is a JSON array; any error answers its message and no payload.
    /// </summary>
    public static (string? Result, T? Data) ParseWebResponse<T>(string? response)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(response ?? "");
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Array)
                throw new JsonException($"The reply is a JSON {root.ValueKind}, not an array of a result and a payload.");
            string? result = root.GetArrayLength() > 0 && root[0].ValueKind == JsonValueKind.String ? root[0].GetString() : null;
            T? data = root.GetArrayLength() > 1 ? VUtil.FromJson<T>(root[1].GetRawText()) : default;
            return (result, data);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or FormatException)
        {
            return (e.Message, default);
        }
    }
}
