using System.Net.Http.Headers;
using System.Text;

namespace Vesk;

/// <summary>Request bodies; each carries its own content type.</summary>
public static partial class VWebClient
{
    public static HttpContent MakeJsonContent(Dictionary<string, string> data) => MakeJsonContent<Dictionary<string, string>>(data);

    /// <summary>The JSON form of <paramref name="data"/> (<see cref="VUtil.ToJson"/>), UTF-8, "application/json".</summary>
    public static HttpContent MakeJsonContent<T>(T data) =>
        new StringContent(VUtil.ToJson(data), Encoding.UTF8, "application/json");

    /// <summary>A multipart form-data body holding the parts in order (each part keeps its own headers).</summary>
    public static MultipartFormDataContent MakeMultiformContent(IEnumerable<HttpContent> basic_contents)
    {
        ArgumentNullException.ThrowIfNull(basic_contents);
        var body = new MultipartFormDataContent();
        foreach (HttpContent part in basic_contents) body.Add(part);
        return body;
    }

    /// <summary>A body read from <paramref name="data"/> when sent, "application/octet-stream".</summary>
    public static HttpContent MakeStreamContent(Stream data) => Octets(new StreamContent(data ?? throw new ArgumentNullException(nameof(data))));

    public static HttpContent MakeByteArrayContent(byte[] data) => Octets(new ByteArrayContent(data ?? throw new ArgumentNullException(nameof(data))));

    private static HttpContent Octets(HttpContent content)
    {
        content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        return content;
    }
}
