namespace Vesk;

/// <summary>
/// The framework's one binary object serializer ([MS-NRBF]), with surrogates for the engine's math
/// and colour values. The class-wide calls share one cached formatter, built on first use.
/// </summary>
public static class VSerialization
{
    private static VBinaryFormatter? s_cached;

    /// <summary>The classes any image may name; stores add themselves and their record classes.</summary>
    public static VTypeAllowList AllowedTypes { get; } = new();

    public static VBinaryFormatter MakeBinaryFormatter()
    {
        var selector = new VSurrogateSelector();
        VMathSurrogates.AddTo(selector);
        return new VBinaryFormatter { SurrogateSelector = selector };
    }

    public static VBinaryFormatter GetBinaryFormatter() => s_cached ??= MakeBinaryFormatter();

    public static void Serialize(Stream serializationStream, object graph) => GetBinaryFormatter().Serialize(serializationStream, graph);

    public static void Serialize(BinaryWriter writer, object graph)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Flush();
        Serialize(writer.BaseStream, graph);
    }

    public static object? Deserialize(Stream serializationStream) => GetBinaryFormatter().Deserialize(serializationStream);

    public static object? Deserialize(BinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        return Deserialize(reader.BaseStream);
    }

    /// <summary>The root as <typeparamref name="T"/>; a null root stays null, a root of another class raises an invalid-cast error.</summary>
    public static T? Deserialize<T>(Stream serializationStream) where T : class => Cast<T>(Deserialize(serializationStream));

    public static T? Deserialize<T>(BinaryReader reader) where T : class => Cast<T>(Deserialize(reader));

    internal static T? Cast<T>(object? root) where T : class => root switch
    {
        null => null,
        T t => t,
        _ => throw new InvalidCastException($"The stream holds a {root.GetType().FullName}, not a {typeof(T).FullName}."),
    };
}
