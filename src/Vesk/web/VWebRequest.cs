namespace Vesk;

/// <summary>
/// Calls a REST-style service through the framework's HTTP client: GET and DELETE with query parameters, POST,
/// PUT and PATCH with a JSON body; the reply is read as the usual JSON array. A method the form does not carry
/// answers "WrongUse" without sending anything.
/// </summary>
public abstract class VWebRequest : VWebBase
{
    public const string WrongUse = "WrongUse";

    /// <summary>GET or DELETE of <see cref="VWebBase.BaseUrl"/>/<paramref name="method_name"/>?parameters; the reply's result text.</summary>
    public static async Task<string?> SendWebMessage(eWebRequestMethod method_type, string method_name, params string[] parameters)
    {
        string? reply = await SendQuery(method_type, method_name, parameters);
        return reply is null ? WrongUse : ParseWebResponse(reply);
    }

    public static async Task<(string? Result, T? Data)> SendWebMessage<T>(eWebRequestMethod method_type, string method_name, params string[] parameters)
    {
        string? reply = await SendQuery(method_type, method_name, parameters);
        return reply is null ? (WrongUse, default) : ParseWebResponse<T>(reply);
    }

    /// <summary>POST, PUT or PATCH of <paramref name="data"/> as JSON to <see cref="VWebBase.BaseUrl"/>/<paramref name="method_name"/>.</summary>
    public static async Task<string?> SendWebMessage(eWebRequestMethod method_type, string method_name, object? data)
    {
        string? reply = await SendBody(method_type, method_name, data);
        return reply is null ? WrongUse : ParseWebResponse(reply);
    }

    public static async Task<(string? Result, T? Data)> SendWebMessage<T>(eWebRequestMethod method_type, string method_name, object? data)
    {
        string? reply = await SendBody(method_type, method_name, data);
        return reply is null ? (WrongUse, default) : ParseWebResponse<T>(reply);
    }

    /// <summary>The reply text, or none when the method is not one of this form's.</summary>
    private static Task<string?> SendQuery(eWebRequestMethod method_type, string method_name, string[] parameters)
    {
        string url = MakeUrl(BaseUrl, method_name, parameters);
        return method_type switch
        {
            eWebRequestMethod.Get => Nullable(VWebClient.GetStringAsync(url)),
            eWebRequestMethod.Delete => Nullable(VWebClient.DeleteStringAsync(url)),
            _ => Task.FromResult<string?>(null),
        };
    }

    private static Task<string?> SendBody(eWebRequestMethod method_type, string method_name, object? data)
    {
        string url = BaseUrl + "/" + method_name;
        return method_type switch
        {
            eWebRequestMethod.Post => Nullable(VWebClient.PostStringAsync(url, VWebClient.MakeJsonContent(data))),
            eWebRequestMethod.Put => Nullable(VWebClient.PutStringAsync(url, VWebClient.MakeJsonContent(data))),
            eWebRequestMethod.Patch => Nullable(VWebClient.PatchStringAsync(url, VWebClient.MakeJsonContent(data))),
            _ => Task.FromResult<string?>(null),
        };
    }

    private static async Task<string?> Nullable(Task<string> reply) => await reply;
}
