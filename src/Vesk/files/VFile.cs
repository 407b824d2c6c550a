using System.Text;
using Vesk.Platform;

namespace Vesk;

/// <summary>
/// The framework's thin layer over the file system: whole-file operations (each with a background form that
/// finishes on the main thread, see the other part of this class) and open file objects holding at most one
/// text writer, text reader, binary writer and binary reader. Writers write to a temporary file beside the target
/// that replaces it only when the object is closed, so an interrupted write never leaves a half-written file;
/// <see cref="Discard"/> drops what was written (disposal closes, so code that stops writing on an error calls
/// <see cref="Discard"/> first). Text files opened by <see cref="OpenText"/> live in the persistent
/// data folder and their names cannot leave it.
/// </summary>
public partial class VFile : IDisposable
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    private readonly string _fullname;
    private StreamWriter? _text_writer;
    private StreamReader? _text_reader;
    private BinaryWriter? _binary_writer;
    private BinaryReader? _binary_reader;
    private string? _pendingTemp;   // the temporary file a writer fills; moved over _fullname at Close
    private bool disposedValue;

    private VFile(string fullname) => _fullname = fullname;

    /// <summary>The path the object was opened with.</summary>
    public string FullName => _fullname;

    public virtual StreamWriter? StreamWriter => _text_writer;
    public virtual StreamReader? StreamReader => _text_reader;
    public virtual BinaryWriter? BinaryWriter => _binary_writer;
    public virtual BinaryReader? BinaryReader => _binary_reader;

    /// <summary>The file stream under the first present of the binary writer, binary reader, text writer and text reader.</summary>
    public virtual Stream? Stream =>
        _binary_writer?.BaseStream ?? _binary_reader?.BaseStream ?? _text_writer?.BaseStream ?? _text_reader?.BaseStream;

    public static bool Exists(string filename) => File.Exists(filename);

    /// <summary>
    /// A text file in the persistent data folder: for reading, none when it does not exist; for writing, a UTF-8
    /// writer (no byte-order mark) whose text replaces the file at <see cref="Commit"/>.
    /// </summary>
    /// <exception cref="ArgumentException">The name is empty or leaves the persistent data folder.</exception>
    public static VFile? OpenText(string filename, bool read)
    {
        string path = VFolderPath.Resolve(Application.persistentDataPath, filename);
        if (read)
        {
            if (!File.Exists(path)) return null;
            return new VFile(path) { _text_reader = new StreamReader(OpenRead(path), Encoding.UTF8, detectEncodingFromByteOrderMarks: true) };
        }
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var file = new VFile(path);
        file._text_writer = new StreamWriter(file.OpenPendingWrite(), Utf8NoBom);
        return file;
    }

    /// <summary>
    /// For reading, a binary reader over the existing file, or none when it does not exist; for writing, a binary
    /// writer whose bytes replace the file (created or emptied) at <see cref="Commit"/>. The path is used unchanged.
    /// </summary>
    public static VFile? OpenBinary(string filename, bool read)
    {
        if (read)
        {
            if (!File.Exists(filename)) return null;
            return new VFile(filename) { _binary_reader = new BinaryReader(OpenRead(filename), Encoding.UTF8) };
        }
        var file = new VFile(filename);
        file._binary_writer = new BinaryWriter(file.OpenPendingWrite(), Encoding.UTF8);
        return file;
    }

    private static FileStream OpenRead(string path) => new(path, FileMode.Open, FileAccess.Read, FileShare.Read);

    private FileStream OpenPendingWrite()
    {
        _pendingTemp = TempFileName.For(_fullname);
        return new FileStream(_pendingTemp, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None);
    }

    /// <summary>Writes <paramref name="text"/> and a line end.</summary>
    /// <exception cref="InvalidOperationException">The object was not opened for writing text.</exception>
    public void WriteLine(string text) => RequireWriter().WriteLine(text);

    /// <summary>The next line; none at the end of the file or when the object was not opened for reading text.</summary>
    public string? ReadLine() => _text_reader?.ReadLine();

    public Task WriteLineAsync(string text, bool main_thread = true) =>
        VHandBack.ToMainThread(RequireWriter().WriteLineAsync(text), main_thread);

    /// <summary>The next line, continuing on the main thread; none at the end or without a text reader.</summary>
    public Task<string?> ReadLineAsync(bool main_thread = true) =>
        VHandBack.ToMainThread(Task.FromResult(ReadLine()), main_thread);

    private StreamWriter RequireWriter() =>
        _text_writer ?? throw new InvalidOperationException($"VFile \"{_fullname}\" was not opened for writing text.");

    /// <summary>
    /// Flushes what the writer wrote to the disk, moves it over the file in one step and closes the object. Without
    /// a writer it only closes. When the move fails the file keeps its former content and the error is raised.
    /// </summary>
    public void Commit() => CloseAll(commit: true);

    /// <summary>
    /// Closes, in this order, the text writer, text reader, binary writer and binary reader. What a writer wrote
    /// and nobody committed is dropped: the file keeps its former content.
    /// </summary>
    public void Close() => CloseAll(commit: false);

    /// <summary>Closes the object and drops what its writer wrote (the same as closing without a commit).</summary>
    public void Discard() => CloseAll(commit: false);

    private void CloseAll(bool commit)
    {
        Exception? error = null;
        void Run(Action a)
        {
            try { a(); }
            catch (Exception e) { error ??= e; }
        }
        // Flushing to the disk is only worth its cost for content that is about to replace the file.
        if (_text_writer is { } tw) { _text_writer = null; Run(() => { if (commit) { tw.Flush(); Flush(tw.BaseStream); } tw.Dispose(); }); }
        if (_text_reader is { } tr) { _text_reader = null; Run(tr.Dispose); }
        if (_binary_writer is { } bw) { _binary_writer = null; Run(() => { if (commit) { bw.Flush(); Flush(bw.BaseStream); } bw.Dispose(); }); }
        if (_binary_reader is { } br) { _binary_reader = null; Run(br.Dispose); }

        if (_pendingTemp is { } temp)
        {
            _pendingTemp = null;
            if (commit && error is null) Run(() => File.Move(temp, _fullname, overwrite: true));
            if (!commit || error is not null) VAtomicFile.TryDelete(temp);
        }
        if (error is not null && commit)
            throw new IOException($"VFile \"{_fullname}\" could not be committed; the file keeps its former content.", error);
    }

    private static void Flush(Stream s)
    {
        if (s is FileStream fs) fs.Flush(flushToDisk: true);
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (disposedValue) return;
        disposedValue = true;
        if (disposing) Close();
    }
}
