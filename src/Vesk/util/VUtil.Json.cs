using Vesk.Platform;

namespace Vesk;

/// <summary>The engine's JSON form of plain records (their public fields).</summary>
public static partial class VUtil
{
    /// <summary>The JSON text of <paramref name="obj"/> by its runtime class; "null" for none.</summary>
    public static string ToJson(object? obj) => JsonRecords.ToJson(obj);

    /// <summary>A <typeparamref name="T"/> read from JSON text.</summary>
    /// <exception cref="JsonParseException">The text is not JSON of that shape (naming the line and field).</exception>
    public static T? FromJson<T>(string json) => JsonRecords.FromJson<T>(json);

    public static object? FromJson(string json, Type type) => JsonRecords.FromJson(json, type);
}
