using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Extensions.Primitives;
using Microsoft.Net.Http.Headers;

namespace Relicvale.PlatformServer.Api;

/// <summary>A URL-encoded form read under a size cap, with field readers that name the faulty field.</summary>
internal sealed class GameForm
{
    private const int MaxFields = 16;
    private const int InitialChunkedBytes = 1024;
    private static readonly Encoding StrictUtf8 = new UTF8Encoding(false, throwOnInvalidBytes: true);

    private readonly Dictionary<string, StringValues> _fields;

    private GameForm(Dictionary<string, StringValues> fields) => _fields = fields;

    public static async Task<GameForm> ReadAsync(HttpContext context, int maxBytes)
    {
        var request = context.Request;
        if (!MediaTypeHeaderValue.TryParse(request.ContentType, out var type)
            || !type.MediaType.Equals("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase))
            throw new BadRequestException(StatusCodes.Status415UnsupportedMediaType,
                "the body must be a form of type application/x-www-form-urlencoded");
        if (request.ContentLength > maxBytes)
            throw TooLarge(maxBytes);

        // Sized by what the client declares (a chunked body grows as it comes), never by the cap: a small form
        // must not cost the largest allowed buffer.
        var buffer = new byte[Math.Min(request.ContentLength ?? InitialChunkedBytes, maxBytes) + 1];
        var length = 0;
        int read;
        while ((read = await request.Body.ReadAsync(buffer.AsMemory(length), context.RequestAborted)) > 0)
        {
            length += read;
            if (length > maxBytes) throw TooLarge(maxBytes);
            if (length == buffer.Length) Array.Resize(ref buffer, (int)Math.Min(2L * buffer.Length, maxBytes + 1L));
        }

        string text;
        try { text = StrictUtf8.GetString(buffer, 0, length); }
        catch (DecoderFallbackException) { throw new BadRequestException(StatusCodes.Status400BadRequest, "the form is not valid UTF-8"); }

        var reader = new FormReader(text) { ValueCountLimit = MaxFields, ValueLengthLimit = maxBytes, KeyLengthLimit = 64 };
        try { return new GameForm(reader.ReadForm()); }
        catch (InvalidDataException e) { throw new BadRequestException(StatusCodes.Status400BadRequest, e.Message); }
    }

    private static BadRequestException TooLarge(int maxBytes) =>
        new(StatusCodes.Status413PayloadTooLarge, $"the body is larger than {maxBytes} bytes");

    /// <summary>The field's text; a missing or repeated field is a bad request.</summary>
    public string Text(string name)
    {
        if (!_fields.TryGetValue(name, out var values) || values.Count == 0)
            throw new BadRequestException(StatusCodes.Status400BadRequest, $"form field '{name}' is missing");
        if (values.Count > 1)
            throw new BadRequestException(StatusCodes.Status400BadRequest, $"form field '{name}' is given more than once");
        return values[0] ?? "";
    }

    /// <summary>The field's text, or none when the form does not carry it; a repeated field is a bad request.</summary>
    public string? OptionalText(string name) => _fields.ContainsKey(name) ? Text(name) : null;

    public int Int32(string name) =>
        int.TryParse(Text(name), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)
            ? value : throw NotANumber(name);

    public long Int64(string name) =>
        long.TryParse(Text(name), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)
            ? value : throw NotANumber(name);

    private static BadRequestException NotANumber(string name) =>
        new(StatusCodes.Status400BadRequest, $"form field '{name}' must be a whole number in decimal digits");
}
