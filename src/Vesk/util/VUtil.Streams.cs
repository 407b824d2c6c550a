using System.Xml;
using System.Xml.Serialization;

namespace Vesk;

/// <summary>Memory-stream helpers and XML serialization of public object graphs.</summary>
public static partial class VUtil
{
    private const int SerializableStreamCapacity = 1048576;

    /// <summary>Runs <paramref name="fun"/> on a fresh memory stream and answers exactly the bytes it wrote.</summary>
    public static byte[] MakeSerializableStream(Action<MemoryStream> fun)
    {
        ArgumentNullException.ThrowIfNull(fun);
        using var stream = new MemoryStream(SerializableStreamCapacity);
        fun(stream);
        return stream.ToArray();
    }

    /// <summary>Runs <paramref name="fun"/> on a binary writer over a fresh memory stream and answers exactly the bytes written.</summary>
    public static byte[] MakeSerializableWriter(Action<BinaryWriter> fun)
    {
        ArgumentNullException.ThrowIfNull(fun);
        using var stream = new MemoryStream(SerializableStreamCapacity);
        using (var writer = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            fun(writer);
            writer.Flush();
        }
        return stream.ToArray();
    }

    public static void MakeDeserializableStream(byte[] buffer, Action<MemoryStream> fun)
    {
        ArgumentNullException.ThrowIfNull(fun);
        using var stream = new MemoryStream(buffer, writable: false);
        fun(stream);
    }

    public static void MakeDeserializableReader(byte[] buffer, Action<BinaryReader> fun)
    {
        ArgumentNullException.ThrowIfNull(fun);
        using var stream = new MemoryStream(buffer, writable: false);
        using var reader = new BinaryReader(stream, System.Text.Encoding.UTF8);
        fun(reader);
    }

    /// <summary>Writes the public graph of <paramref name="graph"/> as XML, replacing the file in one step.</summary>
    public static void SerializeXML(string filename, object graph)
    {
        ArgumentNullException.ThrowIfNull(graph);
        var serializer = new XmlSerializer(graph.GetType());
        VAtomicFile.Write(filename, stream => serializer.Serialize(stream, graph));
    }

    /// <summary>Reads a <typeparamref name="T"/> from an XML file; document type declarations are refused.</summary>
    /// <exception cref="InvalidOperationException">The file is not XML of that shape.</exception>
    public static T? DeserializeXML<T>(string filename)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
        using XmlReader reader = XmlReader.Create(filename, settings);
        return (T?)new XmlSerializer(typeof(T)).Deserialize(reader);
    }
}
