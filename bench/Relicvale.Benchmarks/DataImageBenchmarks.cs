/*
 * Builds one `RvDataInfoManager` from a generated workbook, serializes it once into a byte array,
 * and lets two benchmark groups share the pair. The Read methods each wrap the array in a new
 * `MemoryStream`, so a call starts at position zero; the Write methods serialize the store into a
 * new stream and return its length. Setup fills both fields and has to run first. Each group has
 * its own baseline, so ratios compare within Read or within Write.
 */
using System.Formats.Nrbf;
using System.Runtime.Serialization.Formatters.Binary;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Vesk;
using Vesk.Relicvale;

namespace Relicvale.Benchmarks;

/// <summary>
/// Reading and writing a data table image of 5,000 item rows: our reader against a bare decode of the
/// same bytes and against the platform's binary formatter; our writer against the formatter.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class DataImageBenchmarks
{
    private RvDataInfoManager _store = null!;
    private byte[] _image = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The formatter is the peer to beat; it stays switched off everywhere but here.
        AppContext.SetSwitch("System.Runtime.Serialization.EnableUnsafeBinaryFormatterSerialization", true);
        var rows = new List<string?[]> { new string?[] { "header" } };
        // Spreads the rows over ten first-column values of 500 rows each, with some cells left
        // empty. For i = 1234 the row starts "3", "5", "11234" and carries "Real/1234" and
        // "1,2.5".
        for (int i = 0; i < 5000; i++)
            rows.Add([$"{1 + i / 500}", $"{1 + i % 5}", $"{10000 + i}", $"유물 {i}", $"Relic {i}", "1", $"{i % 4}",
                $"Items/{i}", i % 3 == 0 ? "" : $"Real/{i}", i % 2 == 0 ? "1,2.5" : "", $"설명 {i}: 옛날 사람들이 쓰던 물건이에요."]);
        var book = new VWorkbook(
        [
            new VSheet("Item", rows), new VSheet("Help", [["h"]]), new VSheet("Story", [["h"]]), new VSheet("Wrong", [["h"]]),
        ]);
        Vesk.Platform.Log.MinimumLevel = Vesk.Platform.LogLevel.Error;
        _store = new RvDataInfoManager();
        _store.ImportExcelDatas(book);
        var ms = new MemoryStream();
        VSerialization.MakeBinaryFormatter().Serialize(ms, _store);
        // Copies just the bytes written, without the stream's spare buffer capacity.
        _image = ms.ToArray();
        VSerialization.AllowedTypes.AllowStore(typeof(RvDataInfoManager));
    }

    /// <summary>
    /// Decoding yields records without building an `RvDataInfoManager`, which makes it the floor
    /// for the Read group.
    /// </summary>
    [Benchmark(Baseline = true), BenchmarkCategory("Read")]
    public object BareDecode() => NrbfDecoder.Decode(new MemoryStream(_image));

    [Benchmark, BenchmarkCategory("Read")]
    public object? OurReader() => VSerialization.GetBinaryFormatter().Deserialize(new MemoryStream(_image));

    [Benchmark, BenchmarkCategory("Read")]
#pragma warning disable SYSLIB0011
    public object FormatterDeserialize() => new BinaryFormatter().Deserialize(new MemoryStream(_image));
#pragma warning restore SYSLIB0011

    [Benchmark(Baseline = true), BenchmarkCategory("Write")]
    public long FormatterSerialize()
    {
        var ms = new MemoryStream();
#pragma warning disable SYSLIB0011
        new BinaryFormatter().Serialize(ms, _store);
#pragma warning restore SYSLIB0011
        return ms.Length;
    }

    [Benchmark, BenchmarkCategory("Write")]
    public long OurWriter()
    {
        // Starts empty, as in the formatter's benchmark, so both writers pay for the buffer's
        // growth.
        var ms = new MemoryStream();
        VSerialization.GetBinaryFormatter().Serialize(ms, _store);
        return ms.Length;
    }
}
