using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vesk;

/// <summary>
/// The store's JSON form: one object with the store's class and each table as an object from key to
/// the record's public fields, in table order. Used for readable dumps; the game reads the image.
/// </summary>
public partial class VDataInfoManager
{
    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping, // Korean stays readable
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    /// <summary>This store as JSON text.</summary>
    public string ToJsonText()
    {
        var root = new JsonObject { ["$store"] = GetType().FullName };
        foreach (FieldInfo table in TableFields(GetType()))
            root[table.Name] = JsonSerializer.SerializeToNode(table.GetValue(this), table.FieldType, JsonOptions);
        return root.ToJsonString(JsonOptions);
    }

    public void WriteAllJsonFile(string filename)
    {
        File.WriteAllText(filename, ToJsonText());
        VLogger.Write_NOTICE("[DataInfoManager] WriteAllJsonDataInfos:" + filename);
    }

    /// <summary>Builds a store of this store's class from JSON text and adopts it like a read image.</summary>
    public void ReadAllJsonText(string json)
    {
        JsonObject root = JsonNode.Parse(json) as JsonObject ?? throw new JsonException("The store JSON is not an object.");
        if ((string?)root["$store"] != GetType().FullName)
            throw new InvalidCastException($"The JSON holds a {(string?)root["$store"]} store, not a {GetType().FullName}.");
        var read = (VDataInfoManager)RuntimeHelpers.GetUninitializedObject(GetType());
        foreach (FieldInfo table in TableFields(GetType()))
        {
            object rows = root[table.Name]?.Deserialize(table.FieldType, JsonOptions) ?? Activator.CreateInstance(table.FieldType)!;
            // A row written as null would break the load hook and every look-up; refuse it before anything is adopted.
            foreach (System.Collections.DictionaryEntry row in (System.Collections.IDictionary)rows)
                if (row.Value is null) throw new JsonException($"The store JSON has no record under key {row.Key} of {table.Name}.");
            table.SetValue(read, rows);
        }
        Adopt(read);
        VLogger.Write_NOTICE("[DataInfoManager] ReadAllJsonDataInfos:");
    }

    private static IEnumerable<FieldInfo> TableFields(Type storeType)
    {
        for (Type? t = storeType; t is not null && t != typeof(VDataInfoManager); t = t.BaseType)
            foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (f.FieldType.IsConstructedGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(Dictionary<,>))
                    yield return f;
    }
}
