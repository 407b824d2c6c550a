/*
 * Turns command-line words into one of four jobs and reports the outcome as text plus an exit
 * code: 0 for success, 1 for bad input or a failed file operation, 2 for a command that is not
 * understood. Main hands the console writers to Run, which picks the job and turns file errors
 * into exit code 1. Content flows from make-workbook, which writes the rows of WorkbookContent, to
 * build-data, which turns a workbook into an image, and then to dump-data and check-data, which
 * both load an image through TryRead. Results go to stdout and faults to stderr. No state is kept
 * between calls.
 */
using System.Runtime.Serialization;
using Vesk.Relicvale;

namespace Relicvale.Authoring;

/// <summary>The authoring command line: workbook to data table image, and readable views of an image.</summary>
public static class Program
{
    private const string Usage =
        "usage: Relicvale.Authoring build-data WORKBOOK.xlsx OUT.bytes | dump-data IMAGE.bytes | check-data IMAGE.bytes | make-workbook OUT.xlsx";

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>
    /// Takes its writers as parameters, so a caller can capture the output without touching the
    /// console. Exceptions other than the two kinds filtered below pass through to the caller.
    /// </summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        try
        {
            // Each pattern fixes the number of arguments as well as the exact, case-sensitive
            // first word. "dump-data" without a path, or with two paths, therefore falls to the
            // last arm and prints the usage with code 2.
            return args switch
            {
                ["build-data", string workbook, string output] => BuildData(workbook, output, stdout, stderr),
                ["dump-data", string image] => DumpData(image, stdout, stderr),
                ["check-data", string image] => CheckData(image, stdout, stderr),
                ["make-workbook", string output] => MakeWorkbook(output, stdout),
                _ => Fail(stderr, Usage, 2),
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail(stderr, e.Message, 1);
        }
    }

    private static int BuildData(string workbookPath, string outputPath, TextWriter stdout, TextWriter stderr)
    {
        (byte[]? image, List<string> faults) = DataImage.Build(File.ReadAllBytes(workbookPath));
        // A null image is the signal that the build failed, and the faults then say why. This
        // return comes before the write, so an existing output file stays as it was.
        if (image is null)
        {
            foreach (string fault in faults) stderr.WriteLine($"{workbookPath}: {fault}");
            stderr.WriteLine($"{workbookPath}: {faults.Count} fault(s); no image written.");
            return 1;
        }
        Vesk.VFile.WriteAllBytes(outputPath, image); // replaced in one step: a failed build never leaves half an image
        // The counts come from reading the finished bytes back, not from the workbook, so the line
        // describes what the image really holds.
        stdout.WriteLine($"{outputPath}: {image.Length} bytes; {Summary(DataImage.Read(image))}");
        return 0;
    }

    private static int DumpData(string imagePath, TextWriter stdout, TextWriter stderr)
    {
        // TryRead has already written the reason to stderr, so the exit code is all that is left
        // to give.
        if (!TryRead(imagePath, stderr, out RvDataInfoManager? store)) return 1;
        stdout.WriteLine(store.ToJsonText());
        return 0;
    }

    private static int CheckData(string imagePath, TextWriter stdout, TextWriter stderr)
    {
        if (!TryRead(imagePath, stderr, out RvDataInfoManager? store)) return 1;
        // An image can load without error and still break these rules, which is why this check
        // follows a successful read.
        List<string> faults = ImageRules.Check(store);
        foreach (string fault in faults) stderr.WriteLine($"{imagePath}: {fault}");
        // The ok line below is reached only with no faults, so a failed check leaves stdout empty.
        if (faults.Count > 0) return 1;
        stdout.WriteLine($"{imagePath}: ok; {Summary(store)}");
        return 0;
    }

    private static int MakeWorkbook(string outputPath, TextWriter stdout)
    {
        // The rows are written as they stand, without a call to WorkbookRules.
        byte[] bytes = XlsxWriter.Write(WorkbookContent.Sheets());
        Vesk.VFile.WriteAllBytes(outputPath, bytes);
        stdout.WriteLine($"{outputPath}: {bytes.Length} bytes");
        return 0;
    }

    /// <summary>
    /// The attribute tells the compiler that store is not null after a true result, so callers need
    /// no null check of their own.
    /// </summary>
    private static bool TryRead(string imagePath, TextWriter stderr, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out RvDataInfoManager? store)
    {
        try
        {
            // Only failures to decode the bytes are handled here. A missing or locked file raises
            // an IO or access error, which goes on to the handler in Run.
            store = DataImage.Read(File.ReadAllBytes(imagePath));
            return true;
        }
        catch (Exception e) when (e is SerializationException or InvalidCastException)
        {
            stderr.WriteLine($"{imagePath}: {e.Message}");
            store = null;
            return false;
        }
    }

    private static string Summary(RvDataInfoManager store) =>
        $"{store.ItemTable.Count} items, {store.HelpTable.Count} help pages, {store.StoryTable.Count} story pages, {store.WrongTable.Count} wrong-pick notes";

    /// <summary>
    /// Returns the code it is given so that it can serve as an arm of the switch expression in Run.
    /// </summary>
    private static int Fail(TextWriter stderr, string message, int code)
    {
        stderr.WriteLine(message);
        return code;
    }
}
