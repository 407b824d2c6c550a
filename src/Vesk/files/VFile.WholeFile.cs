using System.Text;

namespace Vesk;

/// <summary>
/// Whole-file reads and writes. Writes replace the file in one step (through a temporary file), so a crash or an
/// error mid-write leaves the former content. The asynchronous forms do the file work on a worker thread and, by
/// default, continue on the main thread with the result or with the error alike.
/// </summary>
public partial class VFile
{
    public static void WriteAllText(string filepath, string text)
    {
        byte[] bytes = Utf8NoBom.GetBytes(text ?? "");
        VAtomicFile.Write(filepath, s => s.Write(bytes));
    }

    /// <summary>The whole file as text (UTF-8 unless a byte-order mark says otherwise).</summary>
    public static string ReadAllText(string filepath) => File.ReadAllText(filepath, Encoding.UTF8);

    public static void WriteAllBytes(string filepath, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        VAtomicFile.Write(filepath, s => s.Write(bytes));
    }

    public static byte[] ReadAllBytes(string filepath) => File.ReadAllBytes(filepath);

    public static Task WriteAllTextAsync(string filepath, string text, bool main_thread = true) =>
        VHandBack.ToMainThread(Task.Run(() => WriteAllText(filepath, text)), main_thread);

    /// <summary>None at once when the file does not exist; else the text, read on a worker thread.</summary>
    public static Task<string?> ReadAllTextAsync(string filepath, bool main_thread = true) =>
        File.Exists(filepath)
            ? VHandBack.ToMainThread(Task.Run<string?>(() => ReadAllText(filepath)), main_thread)
            : Task.FromResult<string?>(null);

    /// <summary>Writes a copy of <paramref name="bytes"/> taken at the call, so the caller may reuse the array at once.</summary>
    public static Task WriteAllBytesAsync(string filepath, byte[] bytes, bool main_thread = true)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        byte[] copy = (byte[])bytes.Clone();
        return VHandBack.ToMainThread(Task.Run(() => WriteAllBytes(filepath, copy)), main_thread);
    }

    public static Task<byte[]?> ReadAllBytesAsync(string filepath, bool main_thread = true) =>
        File.Exists(filepath)
            ? VHandBack.ToMainThread(Task.Run<byte[]?>(() => ReadAllBytes(filepath)), main_thread)
            : Task.FromResult<byte[]?>(null);

    /// <summary>
    /// Lets <paramref name="fun_writer"/> serialize into memory with a fresh formatter, then writes the bytes in one
    /// step; an error of the writer leaves the file untouched.
    /// </summary>
    public static void WriteAllBinaryDatas(string filename, Action<VBinaryFormatter, MemoryStream> fun_writer)
    {
        ArgumentNullException.ThrowIfNull(fun_writer);
        VBinaryFormatter formatter = VSerialization.MakeBinaryFormatter();
        using var stream = new MemoryStream();
        fun_writer(formatter, stream);
        WriteAllBytes(filename, stream.ToArray());
    }

    /// <summary>Reads the whole file and lets <paramref name="fun_reader"/> deserialize it; a missing file raises an error.</summary>
    public static bool ReadAllBinaryDatas(string filename, Action<VBinaryFormatter, MemoryStream> fun_reader)
    {
        ArgumentNullException.ThrowIfNull(fun_reader);
        byte[] bytes = ReadAllBytes(filename);
        VBinaryFormatter formatter = VSerialization.MakeBinaryFormatter();
        using var stream = new MemoryStream(bytes, writable: false);
        fun_reader(formatter, stream);
        return true;
    }
}
