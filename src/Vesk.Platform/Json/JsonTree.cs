using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Vesk.Platform;

public enum JsonKind { Missing, Null, Bool, Number, String, Array, Object }

/// <summary>
/// A parsed JSON value, read by key and position without ever throwing: a key or index that is not there gives
/// <see cref="Missing"/>, whose reads give the fallback. Reads convert leniently where servers differ ("5" reads
/// as the number 5, "true" as true). Parsing uses System.Text.Json; malformed text throws
/// <see cref="JsonParseException"/> with the line and position.
/// </summary>
public sealed class JsonTree : IEnumerable<JsonTree>
{
    private static readonly JsonDocumentOptions ParseOptions = new() { MaxDepth = 128 };
    private readonly string? _text;         // string value, or the number's literal text
    private readonly double _number;
    private readonly bool _bool;
    private readonly List<JsonTree>? _items;
    private readonly List<KeyValuePair<string, JsonTree>>? _fields;
    private readonly Dictionary<string, JsonTree>? _byKey;

    /// <summary>What a missing key or index gives.</summary>
    public static readonly JsonTree Missing = new(JsonKind.Missing);
    public static readonly JsonTree Null = new(JsonKind.Null);

    private JsonTree(JsonKind kind) => this.kind = kind;
    private JsonTree(bool b) { kind = JsonKind.Bool; _bool = b; }
    private JsonTree(string s) { kind = JsonKind.String; _text = s; }
    private JsonTree(double d, string literal) { kind = JsonKind.Number; _number = d; _text = literal; }
    private JsonTree(List<JsonTree> items) { kind = JsonKind.Array; _items = items; }

    private JsonTree(List<KeyValuePair<string, JsonTree>> fields)
    {
        kind = JsonKind.Object;
        _fields = fields;
        _byKey = new Dictionary<string, JsonTree>(fields.Count, StringComparer.Ordinal);
        foreach (var f in fields) _byKey[f.Key] = f.Value; // a repeated key: the last one counts
    }

    public JsonKind kind { get; }

    public static JsonTree Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text, ParseOptions);
            return From(doc.RootElement);
        }
        catch (JsonException ex)
        {
            throw new JsonParseException($"invalid JSON at line {(ex.LineNumber ?? 0) + 1}, position {(ex.BytePositionInLine ?? 0) + 1}: {FirstSentence(ex.Message)}", ex);
        }
        catch (InvalidOperationException ex) // a text escape the document reader accepts but cannot turn into a string
        {
            throw new JsonParseException($"invalid JSON: {ex.Message}", ex);
        }
    }

    /// <summary>Parses without throwing; <paramref name="error"/> tells what is wrong and where.</summary>
    public static bool TryParse(string? text, out JsonTree tree, out string? error)
    {
        tree = Missing;
        error = null;
        if (text is null) { error = "no JSON text"; return false; }
        try { tree = Parse(text); return true; }
        catch (JsonParseException ex) { error = ex.Message; return false; }
    }

    private static JsonTree From(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => new JsonTree(e.EnumerateObject().Select(p => new KeyValuePair<string, JsonTree>(p.Name, From(p.Value))).ToList()),
        JsonValueKind.Array => new JsonTree(e.EnumerateArray().Select(From).ToList()),
        JsonValueKind.String => new JsonTree(e.GetString()!),
        JsonValueKind.Number => new JsonTree(e.GetDouble(), e.GetRawText()),
        JsonValueKind.True => new JsonTree(true),
        JsonValueKind.False => new JsonTree(false),
        _ => Null,
    };

    public JsonTree this[string key] => _byKey is not null && _byKey.TryGetValue(key, out JsonTree? v) ? v : Missing;
    public JsonTree this[int index] => _items is not null && (uint)index < (uint)_items.Count ? _items[index] : Missing;

    public bool isMissing => kind == JsonKind.Missing;
    /// <summary>JSON null or missing.</summary>
    public bool isNull => kind is JsonKind.Null or JsonKind.Missing;
    public bool isObject => kind == JsonKind.Object;
    public bool isArray => kind == JsonKind.Array;

    /// <summary>Elements of an array or fields of an object; 0 otherwise.</summary>
    public int Count => _items?.Count ?? _fields?.Count ?? 0;
    public bool HasKey(string key) => _byKey?.ContainsKey(key) ?? false;
    /// <summary>An object's keys in document order.</summary>
    public IEnumerable<string> Keys => _fields?.Select(f => f.Key) ?? [];
    public IEnumerable<KeyValuePair<string, JsonTree>> Fields => _fields ?? [];

    /// <summary>A string's value; a number's or bool's text; the fallback for null, missing, arrays and objects.</summary>
    public string? AsString(string? fallback = null) => kind switch
    {
        JsonKind.String or JsonKind.Number => _text,
        JsonKind.Bool => _bool ? "true" : "false",
        _ => fallback,
    };

    public double AsDouble(double fallback = 0) => kind switch
    {
        JsonKind.Number => _number,
        JsonKind.String when double.TryParse(_text, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) => d,
        JsonKind.Bool => _bool ? 1 : 0,
        _ => fallback,
    };

    public float AsFloat(float fallback = 0) => (float)AsDouble(fallback);

    /// <summary>A whole number in range of <see cref="long"/>; the fallback otherwise (1.5 is not a whole number).</summary>
    public long AsLong(long fallback = 0) => TryWhole(out long v) ? v : fallback;

    public int AsInt(int fallback = 0) => TryWhole(out long v) && v is >= int.MinValue and <= int.MaxValue ? (int)v : fallback;

    private bool TryWhole(out long value)
    {
        value = 0;
        if (kind == JsonKind.Bool) { value = _bool ? 1 : 0; return true; }
        if (kind is not (JsonKind.Number or JsonKind.String)) return false;
        if (long.TryParse(_text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value)) return true;
        double d = AsDouble(double.NaN);
        if (!double.IsFinite(d) || d != Math.Floor(d) || d < long.MinValue || d >= 9.2233720368547758E18) return false;
        value = (long)d;
        return true;
    }

    /// <summary>true/false; the texts "true"/"false" (any case) and numbers (non-zero is true) too.</summary>
    public bool AsBool(bool fallback = false) => kind switch
    {
        JsonKind.Bool => _bool,
        JsonKind.Number => _number != 0,
        JsonKind.String when bool.TryParse(_text, out bool b) => b,
        JsonKind.String when _text == "1" => true,
        JsonKind.String when _text == "0" => false,
        _ => fallback,
    };

    public IEnumerator<JsonTree> GetEnumerator() =>
        (_items ?? (IEnumerable<JsonTree>?)_fields?.Select(f => f.Value) ?? []).GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>The value as JSON text (missing gives "null").</summary>
    public string ToJson(bool indented = false)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = indented, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            Write(w);
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private void Write(Utf8JsonWriter w)
    {
        switch (kind)
        {
            case JsonKind.Object:
                w.WriteStartObject();
                foreach (var f in _fields!) { w.WritePropertyName(f.Key); f.Value.Write(w); }
                w.WriteEndObject();
                break;
            case JsonKind.Array:
                w.WriteStartArray();
                foreach (JsonTree v in _items!) v.Write(w);
                w.WriteEndArray();
                break;
            case JsonKind.String: w.WriteStringValue(_text); break;
            case JsonKind.Number: w.WriteRawValue(_text!, skipInputValidation: true); break;
            case JsonKind.Bool: w.WriteBooleanValue(_bool); break;
            default: w.WriteNullValue(); break;
        }
    }

    public override string ToString() => ToJson();

    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).Trim();
    }
}

/// <summary>Malformed JSON, or JSON that does not fit the record it is read into; the message tells where.</summary>
public sealed class JsonParseException(string message, Exception? inner = null) : FormatException(message, inner);
