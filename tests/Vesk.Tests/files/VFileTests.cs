/*
 * Pins VFile: whole-file reads and writes, their background forms, and open file objects for
 * binary or text. Writers work on a temporary file and replace the target only on success, so most
 * tests plant old content, interrupt or abandon a write, and then check that the content survives
 * and no .tmp file remains. Background calls finish on the main thread by default, which needs
 * frames to run, so the tests drive the host through MainLoop. OpenBinary is given full paths,
 * while OpenText takes names inside the persistent folder, here the same temporary folder.
 */
using System.Text;
using Vesk.Platform;
using Vesk.Tests.Support;

namespace Vesk.Tests.Files;

public sealed class VFileTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly HeadlessHost _host;

    public VFileTests()
    {
        _host = new HeadlessHost(persistentDataPath: _folder.Path);
    }

    public void Dispose()
    {
        _host.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Searches subfolders too, since text files may be opened in one.
    /// </summary>
    private string[] LeftoverTempFiles() => Directory.GetFiles(_folder.Path, "*.tmp", SearchOption.AllDirectories);

    /// <summary>Runs <paramref name="start"/> on a worker thread, runs frames until it ends, and answers the thread it completed on.</summary>
    private (Task task, int thread) CompleteFromWorker(Func<Task> start)
    {
        _host.Engine.Install();
        int thread = -1;
        Task? inner = null;
        Task started = Task.Run(() =>
        {
            inner = start();
            // ExecuteSynchronously runs the continuation on the thread that completes the task, so
            // the recorded id is the completing thread and not some other pool thread.
            inner.ContinueWith(_ => thread = Environment.CurrentManagedThreadId, TaskContinuationOptions.ExecuteSynchronously);
        });
        // No frame runs until the continuation is registered: the call can only finish on the main thread, so it
        // cannot complete before the thread it completes on is recorded.
        Assert.True(started.Wait(TimeSpan.FromSeconds(10)), "the call did not start");
        // Frames have to run on the calling thread here, because a task that finishes on the main
        // thread would otherwise wait for ever.
        MainLoop.RunUntilDone(_host, inner!);
        // A failed task is returned and not thrown, so the caller can inspect its Exception.
        return (inner!, thread);
    }

    [Fact]
    public void Text_round_trips_without_a_byte_order_mark()
    {
        string path = _folder.File("a.txt");
        VFile.WriteAllText(path, "유물 = relic\nline 2");
        Assert.Equal("유물 = relic\nline 2", VFile.ReadAllText(path));
        Assert.NotEqual(0xEF, File.ReadAllBytes(path)[0]);
        Assert.Empty(LeftoverTempFiles());
    }

    [Fact]
    public void A_file_name_near_the_length_limit_is_written_through_its_temporary_file()
    {
        // 80 Korean letters are 240 bytes, under the usual 255-byte limit of one name; the temporary name must fit too.
        string name = string.Concat(Enumerable.Repeat("유물", 40)) + ".txt";
        string path = _folder.File(name);
        VFile.WriteAllText(path, "보관");
        // With ".txt" the name takes 244 bytes and with the extra "b" 245, which leaves only ten
        // bytes for anything a temporary name might append.
        VFile.WriteAllBytes(path + "b", [1, 2]);
        Assert.Equal("보관", VFile.ReadAllText(path));
        Assert.Equal([1, 2], VFile.ReadAllBytes(path + "b"));
        Assert.Empty(LeftoverTempFiles());
    }

    [Fact]
    public void Background_forms_complete_on_the_main_thread_with_a_value_or_with_an_error()
    {
        // The test thread runs the frames, so its id is the one each background call must complete
        // on.
        int main = Environment.CurrentManagedThreadId;
        string path = _folder.File("b.bin");

        var (write, writeThread) = CompleteFromWorker(() => VFile.WriteAllBytesAsync(path, [1, 2, 3]));
        var (read, readThread) = CompleteFromWorker(() => VFile.ReadAllBytesAsync(path));
        // The folder does not exist and this form does not create it, so the write fails and shows
        // that errors also arrive on the main thread.
        var (failed, failedThread) = CompleteFromWorker(() => VFile.WriteAllTextAsync(_folder.File("no/such/dir/c.txt"), "x"));

        Assert.True(write.IsCompletedSuccessfully);
        Assert.Equal([1, 2, 3], MainLoop.Result(_host, (Task<byte[]?>)read));
        Assert.IsType<DirectoryNotFoundException>(failed.Exception?.InnerException);
        Assert.Equal([main, main, main], new[] { writeThread, readThread, failedThread });
    }

    [Fact]
    public void Without_the_main_thread_step_the_background_forms_finish_on_a_worker()
    {
        string path = _folder.File("w.txt");
        // With main_thread false no frame is needed, so the task completes on a worker and the
        // recorded id differs from the test thread's.
        var (task, thread) = CompleteFromWorker(() => VFile.WriteAllTextAsync(path, "x", main_thread: false));
        Assert.True(task.IsCompletedSuccessfully);
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
    }

    [Fact]
    public void Reading_a_missing_file_in_the_background_answers_none_at_once_and_an_empty_file_the_empty_text()
    {
        // Both tasks are already complete when the calls return, with null as the result, so a
        // caller needs no frame to learn that the file is missing.
        Task<string?> missing = VFile.ReadAllTextAsync(_folder.File("missing.txt"));
        Task<byte[]?> missingBytes = VFile.ReadAllBytesAsync(_folder.File("missing.bin"));
        Assert.True(missing.IsCompletedSuccessfully);
        Assert.True(missingBytes.IsCompletedSuccessfully);
        Assert.Null(MainLoop.Result(_host, missing));
        Assert.Null(MainLoop.Result(_host, missingBytes));

        File.WriteAllText(_folder.File("empty.txt"), "");
        // An empty file gives "" and not null, which keeps it apart from a missing one.
        Assert.Equal("", MainLoop.Result(_host, VFile.ReadAllTextAsync(_folder.File("empty.txt"))));
    }

    [Fact]
    public void The_array_given_to_a_background_write_may_be_reused_at_once()
    {
        byte[] data = [1, 2, 3];
        Task write = VFile.WriteAllBytesAsync(_folder.File("copy.bin"), data);
        // Changes the caller's array before any frame has run; the file must still receive the 1
        // that was there at the call.
        data[0] = 99;
        MainLoop.RunUntilDone(_host, write);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(_folder.File("copy.bin")));
    }

    [Fact]
    public void An_interrupted_serialization_leaves_the_former_file_and_no_temporary_file()
    {
        string path = _folder.File("image.bytes");
        File.WriteAllBytes(path, [7, 7, 7]);

        // The callback writes 100 bytes and then fails. The target must not be touched until the
        // callback has returned, and its exception must reach the caller.
        Assert.Throws<InvalidOperationException>(() => VFile.WriteAllBinaryDatas(path, (formatter, stream) =>
        {
            Assert.NotNull(formatter);
            stream.Write(new byte[100]);
            throw new InvalidOperationException("interrupted");
        }));

        Assert.Equal([7, 7, 7], File.ReadAllBytes(path));
        Assert.Empty(LeftoverTempFiles());
    }

    [Fact]
    public void A_binary_writer_replaces_the_file_only_when_committed_and_discarding_keeps_the_old_content()
    {
        string path = _folder.File("data.bin");
        File.WriteAllBytes(path, [1, 2, 3, 4]);

        // Opening for writing leaves the target as it is; the new content goes elsewhere until
        // Commit.
        VFile writer = VFile.OpenBinary(path, read: false)!;
        writer.BinaryWriter!.Write(42);
        Assert.Same(writer.BinaryWriter.BaseStream, writer.Stream);
        Assert.Equal([1, 2, 3, 4], File.ReadAllBytes(path));   // a crash now would lose nothing
        writer.Discard();
        Assert.Equal([1, 2, 3, 4], File.ReadAllBytes(path));

        // Committing without a write is a valid request for an empty file, so Commit must not
        // treat "nothing written" as "nothing to do".
        using (VFile emptying = VFile.OpenBinary(path, read: false)!) emptying.Commit();
        Assert.Empty(File.ReadAllBytes(path));                   // a committed writer with nothing written empties the file

        using (VFile w = VFile.OpenBinary(path, read: false)!)
        {
            w.BinaryWriter!.Write("역사");
            // Commit has to come before the end of the using block, because disposing alone throws
            // the new content away.
            w.Commit();
        }
        using VFile r = VFile.OpenBinary(path, read: true)!;
        Assert.Equal("역사", r.BinaryReader!.ReadString());
        Assert.Empty(LeftoverTempFiles());
    }

    /// <summary>
    /// The two kinds run the same tests, so binary and text writers keep the same commit rules.
    /// </summary>
    public static TheoryData<string> WriterKinds => new() { "binary", "text" };

    /// <summary>
    /// The binary form gets the full path and the text form the bare name; both lead to the same
    /// file, because the host's persistent path is this folder.
    /// </summary>
    private VFile OpenWriter(string kind, string name) =>
        kind == "binary" ? VFile.OpenBinary(_folder.File(name), read: false)! : VFile.OpenText(name, read: false)!;

    /// <summary>
    /// BinaryWriter is null on a text file, which is how the kind is told apart. At least 10,000
    /// bytes are written either way, and the commit test checks for that length.
    /// </summary>
    private static void WriteSomething(VFile file)
    {
        if (file.BinaryWriter is { } binary) binary.Write(new byte[10_000]);
        else file.WriteLine(new string('x', 10_000));
    }

    [Theory]
    [MemberData(nameof(WriterKinds))]
    public void An_exception_inside_the_using_block_keeps_the_old_file_and_leaves_no_temporary_file(string kind)
    {
        string path = _folder.File("kept.dat");
        File.WriteAllText(path, "old content");

        // A local function gives the using declaration a scope of its own, so Dispose runs while
        // the exception is still on its way out.
        void WriteHalfAndFail()
        {
            using VFile file = OpenWriter(kind, "kept.dat");
            WriteSomething(file);
            throw new InvalidOperationException("half way");
        }
        var thrown = Assert.Throws<InvalidOperationException>(WriteHalfAndFail);

        // An error raised during Dispose would replace the original one, so this message shows
        // that the clean-up stayed quiet.
        Assert.Equal("half way", thrown.Message);       // the caller's error, not one from the clean-up
        Assert.Equal("old content", File.ReadAllText(path));
        Assert.Empty(LeftoverTempFiles());
    }

    [Theory]
    [MemberData(nameof(WriterKinds))]
    public void A_writer_closed_or_disposed_without_a_commit_changes_nothing_and_a_commit_replaces_the_file(string kind)
    {
        string path = _folder.File("target.dat");
        File.WriteAllText(path, "old content");

        // Leaving the using block without Commit drops the written data, and so does the explicit
        // Close below.
        using (VFile forgotten = OpenWriter(kind, "target.dat")) WriteSomething(forgotten);
        VFile closed = OpenWriter(kind, "target.dat");
        WriteSomething(closed);
        closed.Close();
        Assert.Equal("old content", File.ReadAllText(path));

        VFile committed = OpenWriter(kind, "target.dat");
        WriteSomething(committed);
        committed.Commit();
        committed.Dispose();                              // disposing after the commit keeps what it committed
        // The old content is only 11 bytes long, so this length can only come from the committed
        // data.
        Assert.True(new FileInfo(path).Length >= 10_000);
        Assert.Empty(LeftoverTempFiles());
    }

    [Fact]
    public void Opening_a_missing_file_for_reading_answers_none_and_closing_twice_is_harmless()
    {
        // A missing file is reported as null and not as an exception, for both kinds.
        Assert.Null(VFile.OpenBinary(_folder.File("none.bin"), read: true));
        Assert.Null(VFile.OpenText("none.txt", read: true));

        VFile f = VFile.OpenBinary(_folder.File("x.bin"), read: false)!;
        f.Close();
        f.Close();
        f.Dispose();
        // Once closed, the object no longer exposes a stream, and repeated Close and Dispose calls
        // do nothing more.
        Assert.Null(f.Stream);
    }

    [Fact]
    public void Text_objects_write_and_read_lines_in_the_persistent_folder_and_end_with_none()
    {
        // The "notes" folder does not exist yet; opening a text file for writing, or committing
        // it, creates it.
        using (VFile w = VFile.OpenText("notes/log.txt", read: false)!)
        {
            w.WriteLine("첫 줄");
            // The asynchronous line must be complete before Commit, or it could be missing from
            // the file.
            MainLoop.RunUntilDone(_host, w.WriteLineAsync("second"));
            w.Commit();
        }
        // Line ends are normalised because WriteLine uses the platform's own, "\r\n" on Windows.
        Assert.Equal("첫 줄\nsecond\n", File.ReadAllText(Path.Combine(_folder.Path, "notes", "log.txt")).Replace("\r\n", "\n"));

        using VFile r = VFile.OpenText("notes/log.txt", read: true)!;
        Assert.Equal("첫 줄", r.ReadLine());
        // Synchronous and asynchronous reads share one position, so this continues after the first
        // line. At the end of the file both forms give null.
        Assert.Equal("second", MainLoop.Result(_host, r.ReadLineAsync()));
        Assert.Null(r.ReadLine());
        Assert.Null(MainLoop.Result(_host, r.ReadLineAsync()));
        Assert.Throws<InvalidOperationException>(() => r.WriteLine("a reader cannot write"));
    }

    [Theory]
    [InlineData("../escape.txt")]
    [InlineData("a/../../escape.txt")]
    [InlineData("/escape.txt")]
    [InlineData("")]
    public void Text_names_that_leave_the_persistent_folder_are_refused(string name)
    {
        // A refused name raises in both modes, whereas an allowed name whose file is missing gives
        // null when reading.
        Assert.Throws<ArgumentException>(() => VFile.OpenText(name, read: false));
        Assert.Throws<ArgumentException>(() => VFile.OpenText(name, read: true));
    }

    [Fact]
    public void Binary_datas_are_read_back_from_the_file_through_the_reader()
    {
        string path = _folder.File("datas.bin");
        VFile.WriteAllBinaryDatas(path, (_, stream) => stream.Write(Encoding.UTF8.GetBytes("payload")));
        string? seen = null;
        // The callback receives the stream at the start of the file, and true reports that it ran.
        Assert.True(VFile.ReadAllBinaryDatas(path, (formatter, stream) => seen = new StreamReader(stream).ReadToEnd()));
        Assert.Equal("payload", seen);
        // Here a missing file raises, unlike OpenBinary and the background reads, which answer
        // null.
        Assert.Throws<FileNotFoundException>(() => VFile.ReadAllBinaryDatas(_folder.File("gone.bin"), (_, _) => { }));
    }
}
