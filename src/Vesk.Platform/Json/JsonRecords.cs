using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Vesk.Platform;

/// <summary>
/// JSON conversion of plain records: their public fields (properties are left out), nested records, arrays, lists
/// and string-keyed dictionaries; enumerations as numbers. Fields the JSON does not name keep the values the
/// record's constructor gave them. Faults throw <see cref="JsonParseException"/> naming the line and the field.
/// <para>
/// JSON has no number for not-a-number or the infinities, so float and double fields holding them are written as
/// the strings "NaN", "Infinity" and "-Infinity", and those strings are read back into float and double fields:
/// every record round-trips exactly. Other strings are still refused in number fields.
/// </para>
/// </summary>
public static class JsonRecords
{
    private static readonly JsonSerializerOptions Compact = Options(indented: false);
    private static readonly JsonSerializerOptions Indented = Options(indented: true);

    private static JsonSerializerOptions Options(bool indented) => new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        WriteIndented = indented,
        MaxDepth = 64,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { PublicFieldsOnly } },
    };

    private static void PublicFieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        for (int i = info.Properties.Count - 1; i >= 0; i--)
            if (info.Properties[i].AttributeProvider is not FieldInfo { IsPublic: true, IsStatic: false }) info.Properties.RemoveAt(i);
    }

    public static string ToJson(object? value, bool indented = false) =>
        value is null ? "null" : JsonSerializer.Serialize(value, value.GetType(), indented ? Indented : Compact);

    public static T? FromJson<T>(string json) => (T?)FromJson(json, typeof(T));

    public static object? FromJson(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(json);
        try { return JsonSerializer.Deserialize(json, type, Compact); }
        catch (JsonException ex) { throw Located(ex, type); }
        catch (NotSupportedException ex) { throw new JsonParseException($"{type.Name} cannot be read from JSON: {ex.Message}", ex); }
    }

    /// <summary>
    /// Fills an existing record's fields from the JSON object; fields it does not name stay as they are. Every value
    /// is read before any is written, so a fault leaves the record as it was.
    /// </summary>
    public static void FromJsonOverwrite(string json, object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        JsonTree tree = JsonTree.Parse(json);
        if (!tree.isObject) throw new JsonParseException($"expected a JSON object to fill {target.GetType().Name}");
        var values = new List<(FieldInfo field, object? value)>();
        foreach (var field in tree.Fields)
        {
            FieldInfo? f = target.GetType().GetField(field.Key, BindingFlags.Instance | BindingFlags.Public);
            if (f is null || f.IsInitOnly) continue;
            try { values.Add((f, JsonSerializer.Deserialize(field.Value.ToJson(), f.FieldType, Compact))); }
            catch (Exception ex) when (ex is JsonException or NotSupportedException)
            {
                throw new JsonParseException($"field \"{field.Key}\" of {target.GetType().Name}: {ex.Message.Split(" Path:")[0]}", ex);
            }
        }
        foreach (var (field, value) in values) field.SetValue(target, value);
    }

    private static JsonParseException Located(JsonException ex, Type type)
    {
        string where = ex.LineNumber is { } line ? $" at line {line + 1}, position {(ex.BytePositionInLine ?? 0) + 1}" : "";
        string path = string.IsNullOrEmpty(ex.Path) || ex.Path == "$" ? "" : $" (field {ex.Path})";
        return new JsonParseException($"cannot read {type.Name} from JSON{where}{path}: {ex.Message.Split(" Path:")[0]}", ex);
    }
}
