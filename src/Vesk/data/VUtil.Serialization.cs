namespace Vesk;

/// <summary>File and memory wrappers of the object serializer and the data table image.</summary>
public static partial class VUtil
{
    /// <summary>
    /// Writes <paramref name="graph"/> to a file (created or replaced); false when the file cannot be written.
    /// The graph is serialized into memory first and the file replaced in one step, so neither a graph that cannot
    /// be written nor an interrupted write leaves the old file damaged.
    /// </summary>
    public static bool SerializeBinary(string filename, object graph)
    {
        ArgumentNullException.ThrowIfNull(graph);
        using var buffer = new MemoryStream();
        VSerialization.Serialize(buffer, graph);
        // Through a temporary file beside the target: an interrupted write never leaves a half-written image.
        try { VAtomicFile.Write(filename, buffer.WriteTo); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
        return true;
    }

    /// <summary>Reads one object of class <typeparamref name="T"/> from a file; null when the file cannot be opened.</summary>
    public static T? DeserializeBinary<T>(string filename) where T : class
    {
        FileStream file;
        try { file = File.OpenRead(filename); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
        using (file) return VSerialization.Deserialize<T>(file);
    }

    public static T? DeserializeBinary<T>(byte[] data) where T : class =>
        VSerialization.Deserialize<T>(new MemoryStream(data, writable: false));

    /// <summary>
    /// Serializes a store with a fresh formatter into memory, then replaces the file in one step through a
    /// temporary file, so an interrupted write keeps the former image.
    /// </summary>
    public static void WriteAllBinaryDataInfos(string filename, VDataInfoManager dataInfoManager)
    {
        using var buffer = new MemoryStream();
        VSerialization.MakeBinaryFormatter().Serialize(buffer, dataInfoManager);
        VAtomicFile.Write(filename, buffer.WriteTo);
    }

    /// <summary>Reads a whole image file with a fresh formatter and returns its root; adopts nothing.</summary>
    public static object? ReadAllBinaryDataInfos(string filename)
    {
        byte[] data = File.ReadAllBytes(filename);
        return VSerialization.MakeBinaryFormatter().Deserialize(new MemoryStream(data, writable: false));
    }
}
