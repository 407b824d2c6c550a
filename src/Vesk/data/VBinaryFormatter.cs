namespace Vesk;

/// <summary>
/// The framework's [MS-NRBF] object-graph formatter: our own writer, and a reader that creates only
/// the classes of its allow-list. Writing and reading leave the stream open.
/// </summary>
public sealed class VBinaryFormatter
{
    public VSurrogateSelector? SurrogateSelector { get; set; }

    /// <summary>The classes a read may create; the framework's shared list unless set otherwise.</summary>
    public VTypeAllowList AllowedTypes { get; set; } = VSerialization.AllowedTypes;

    public void Serialize(Stream serializationStream, object graph)
    {
        ArgumentNullException.ThrowIfNull(serializationStream);
        new VNrbfWriter(serializationStream, SurrogateSelector).Write(graph);
    }

    /// <summary>Reads one graph; a bad stream raises a serialization error and no partial graph is returned.</summary>
    public object? Deserialize(Stream serializationStream) =>
        new VNrbfReader(AllowedTypes, SurrogateSelector).Read(serializationStream);
}
