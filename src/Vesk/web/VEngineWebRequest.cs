using System.Text;
using Vesk.Platform;

namespace Vesk;

/// <summary>
/// Calls a REST-style service through the engine's web requests (which complete on the main thread). Only a
/// complete 2xx reply counts: connection errors, HTTP error statuses and unusable replies are logged and answer no
/// reply. Methods a form does not carry answer the empty text without sending.
/// </summary>
public abstract class VEngineWebRequest : VWebBase
{
    /// <summary>Sends <paramref name="req"/> and answers it once a 2xx reply has arrived whole; otherwise none (logged).</summary>
    public static async Task<WebRequest?> SendWebRequest(WebRequest req)
    {
        ArgumentNullException.ThrowIfNull(req);
        await req.SendAsync();
        if (req.result == WebResult.Success && req.responseCode is >= 200 and < 300) return req;
        VLogger.Write_ERROR(req.error ?? $"{req.method} {req.url}: {req.result} {req.responseCode}");
        return null;
    }

    /// <summary>
    /// GET, or POST with <paramref name="body"/> as a text body (the empty text when none), of
    /// <see cref="VWebBase.EngineBaseUrl"/>/<paramref name="method_name"/>?parameters; the reply text, or the empty text.
    /// </summary>
    public static async Task<string> SendWebMessageText(eWebRequestMethod method_type, string method_name, string[] parameters, string? body = null)
    {
        string url = MakeUrl(EngineBaseUrl, method_name, parameters);
        WebRequest? req = method_type switch
        {
            eWebRequestMethod.Get => WebRequest.Get(url),
            eWebRequestMethod.Post => WebRequest.Post(url, body ?? "", "text/plain"),
            _ => null,
        };
        return await TextOf(req);
    }

    /// <summary>
    /// To <see cref="VWebBase.EngineBaseUrl"/>/<paramref name="method_name"/>: GET; POST of <paramref name="data1"/> as
    /// URL-encoded fields (a text dictionary) or as multipart sections (with <paramref name="data2"/> as the boundary
    /// when it is a byte array); PUT of <paramref name="data1"/> as text or raw bytes. The reply text, or the empty text.
    /// </summary>
    /// <exception cref="ArgumentException">The data is of no kind the method can send.</exception>
    public static async Task<string> SendWebMessageText(eWebRequestMethod method_type, string method_name, object? data1, object? data2 = null)
    {
        string url = EngineBaseUrl + "/" + method_name;
        WebRequest? req = method_type switch
        {
            eWebRequestMethod.Get => WebRequest.Get(url),
            eWebRequestMethod.Post => data1 switch
            {
                IEnumerable<KeyValuePair<string, string>> fields => WebRequest.Post(url, FormOf(fields)),
                IEnumerable<MultipartSection> sections => WebRequest.PostMultipart(url, sections, data2 is byte[] b ? Encoding.ASCII.GetString(b) : null),
                _ => throw new ArgumentException($"A POST to \"{method_name}\" needs text fields or multipart sections, not {data1?.GetType().Name ?? "nothing"}.", nameof(data1)),
            },
            eWebRequestMethod.Put => data1 switch
            {
                string text => WebRequest.Put(url, text),
                byte[] bytes => WebRequest.Put(url, bytes),
                _ => throw new ArgumentException($"A PUT to \"{method_name}\" needs a text or bytes, not {data1?.GetType().Name ?? "nothing"}.", nameof(data1)),
            },
            _ => null,
        };
        return await TextOf(req);
    }

    public static async Task<string?> SendWebMessage(eWebRequestMethod method_type, string method_name, string[] parameters, string? body = null) =>
        ParseWebResponse(await SendWebMessageText(method_type, method_name, parameters, body));

    public static async Task<string?> SendWebMessage(eWebRequestMethod method_type, string method_name, object? data1, object? data2 = null) =>
        ParseWebResponse(await SendWebMessageText(method_type, method_name, data1, data2));

    public static async Task<(string? Result, T? Data)> SendWebMessage<T>(eWebRequestMethod method_type, string method_name, string[] parameters, string? body = null) =>
        ParseWebResponse<T>(await SendWebMessageText(method_type, method_name, parameters, body));

    public static async Task<(string? Result, T? Data)> SendWebMessage<T>(eWebRequestMethod method_type, string method_name, object? data1, object? data2 = null) =>
        ParseWebResponse<T>(await SendWebMessageText(method_type, method_name, data1, data2));

    private static async Task<string> TextOf(WebRequest? req) =>
        req is not null && await SendWebRequest(req) is { } done ? done.text : "";

    private static WebForm FormOf(IEnumerable<KeyValuePair<string, string>> fields)
    {
        var form = new WebForm();
        foreach (var f in fields) form.Add(f.Key, f.Value);
        return form;
    }
}
