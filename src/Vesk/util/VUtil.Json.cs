using System.Text.Json;

namespace Vesk;

/// <summary>JSON form of plain records: public fields and properties, camel case untouched.</summary>
public static partial class VUtil
{
    private static readonly JsonSerializerOptions JsonFieldOptions = new()
    {
        IncludeFields = true,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    /// <summary>The JSON text of <paramref name="obj"/> by its runtime class; "null" for none.</summary>
    public static string ToJson(object? obj) =>
        obj is null ? "null" : JsonSerializer.Serialize(obj, obj.GetType(), JsonFieldOptions);

    /// <summary>A <typeparamref name="T"/> read from JSON text.</summary>
    /// <exception cref="JsonException">The text is not JSON of that shape.</exception>
    public static T? FromJson<T>(string json) => JsonSerializer.Deserialize<T>(json, JsonFieldOptions);

    public static object? FromJson(string json, Type type) => JsonSerializer.Deserialize(json, type, JsonFieldOptions);

    internal static JsonSerializerOptions JsonOptions => JsonFieldOptions;
}
