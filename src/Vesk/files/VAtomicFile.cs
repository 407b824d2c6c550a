namespace Vesk;

/// <summary>
/// Replaces a file's whole content so that a crash or an error mid-write never leaves it half written: the
/// content goes to a temporary file beside it, is flushed to the disk, and only then moved over the old file.
/// </summary>
internal static class VAtomicFile
{
    public static void Write(string path, Action<Stream> write)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string temp = TempPathFor(path);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    public static async Task WriteAsync(string path, Func<Stream, Task> write)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string temp = TempPathFor(path);
        try
        {
            await using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, useAsync: true))
            {
                await write(stream).ConfigureAwait(false);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Characters of the target's name kept in the temporary name; the random part makes it unique.</summary>
    private const int TempNameChars = 32;

    /// <summary>
    /// A fresh hidden name in the target's folder (same volume, so the move is a rename). It keeps only the start
    /// of the target's name, so a name near the file system's length limit still has a temporary name that fits.
    /// </summary>
    public static string TempPathFor(string path)
    {
        string full = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(full) ?? ".";
        string name = Path.GetFileName(full);
        if (name.Length > TempNameChars) name = name[..(char.IsHighSurrogate(name[TempNameChars - 1]) ? TempNameChars - 1 : TempNameChars)];
        return Path.Combine(dir, $".{name}.{Guid.NewGuid():N}.tmp");
    }

    public static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
