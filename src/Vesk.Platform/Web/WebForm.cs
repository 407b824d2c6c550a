using System.Globalization;

namespace Vesk.Platform;

/// <summary>
/// URL-encoded form fields, sent in the order they were added ("application/x-www-form-urlencoded"; names and
/// values UTF-8 and percent-encoded, spaces as "+").
/// </summary>
public sealed class WebForm
{
    private readonly List<KeyValuePair<string, string>> _fields = [];

    public IReadOnlyList<KeyValuePair<string, string>> Fields => _fields;

    public WebForm Add(string name, string? value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _fields.Add(new(name, value ?? ""));
        return this;
    }

    /// <summary>Whole numbers go as decimal text.</summary>
    public WebForm Add(string name, long value) => Add(name, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>The encoded body, exactly as it is sent.</summary>
    public string Encode() => string.Join("&", _fields.Select(f => Escape(f.Key) + "=" + Escape(f.Value)));

    internal HttpContent ToContent() => new FormUrlEncodedContent(_fields);

    private static string Escape(string s) => Uri.EscapeDataString(s).Replace("%20", "+");
}

/// <summary>One part of a multipart form POST: a text field or a file.</summary>
public sealed class MultipartSection
{
    private MultipartSection(string name, byte[] data, string? fileName, string? contentType)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        this.name = name; this.data = data; this.fileName = fileName; this.contentType = contentType;
    }

    public string name { get; }
    public byte[] data { get; }
    public string? fileName { get; }
    public string? contentType { get; }

    public static MultipartSection Field(string name, string value) =>
        new(name, System.Text.Encoding.UTF8.GetBytes(value ?? ""), null, null);

    /// <summary>A file part; a media type that is not of the form "type/subtype" is refused here, not when sending.</summary>
    public static MultipartSection File(string name, byte[] data, string fileName, string contentType = "application/octet-stream")
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(fileName);
        if (!System.Net.Http.Headers.MediaTypeHeaderValue.TryParse(contentType, out _))
            throw new ArgumentException($"\"{contentType}\" is not a media type (such as \"image/png\").", nameof(contentType));
        return new(name, data, fileName, contentType);
    }

    internal static HttpContent ToContent(IEnumerable<MultipartSection> sections, string? boundary)
    {
        var content = boundary is null ? new MultipartFormDataContent() : new MultipartFormDataContent(boundary);
        foreach (MultipartSection s in sections)
        {
            if (s.fileName is null)
            {
                content.Add(new StringContent(System.Text.Encoding.UTF8.GetString(s.data)), s.name);
            }
            else
            {
                var part = new ByteArrayContent(s.data);
                part.Headers.ContentType = System.Net.Http.Headers.MediaTypeHeaderValue.Parse(s.contentType ?? "application/octet-stream");
                content.Add(part, s.name, s.fileName);
            }
        }
        return content;
    }
}
