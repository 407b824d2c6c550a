/*
 * Runs VUtil.LoadExcelDataInfos against a temporary folder with the workbook missing, the image
 * missing or broken, and both present, then covers the JSON form of the store. StoreWithOneRow
 * provides a global store with the single row 5, which shows whether the refresh left the tables
 * alone or replaced them. The workbook is a one-byte placeholder, as only its presence counts.
 */
using Vesk;
using Vesk.Relicvale;

namespace Relicvale.Tests.data;

/// <summary>The workbook-to-image refresh: it checks the image it actually reads and decodes it before clearing.</summary>
public sealed class LoadExcelDataInfosTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("relicvale-data-").FullName;

    public LoadExcelDataInfosTests() => VDataInfoManager.ResetForTests();

    public void Dispose()
    {
        VDataInfoManager.ResetForTests();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The constructor makes this store global, so the static look-ups in the tests read the same
    /// tables that the refresh is given.
    /// </summary>
    private RvDataInfoManager StoreWithOneRow()
    {
        var store = new RvDataInfoManager();
        store.ItemTable[5] = StoreFixtures.Item(5);
        return store;
    }

    [Fact]
    public async Task Without_the_workbook_it_answers_false_and_logs_the_name()
    {
        using var log = new LogCapture();
        Assert.False(await VUtil.LoadExcelDataInfos("Relicvale.xlsx", "BinData.bytes", StoreWithOneRow(), _folder));
        Assert.True(log.Has("[Error]File Not Found.Relicvale.xlsx"));
        Assert.Single(RvDataInfoManager.ItemDatas);
    }

    [Theory]
    [InlineData(false)] // the image is missing
    [InlineData(true)]  // the image is broken
    public async Task A_missing_or_broken_image_leaves_the_store_as_it_was(bool writeBrokenImage)
    {
        File.WriteAllBytes(Path.Combine(_folder, "Relicvale.xlsx"), [1]);
        // These four bytes begin like a stream header, which needs 17 bytes, and end inside its
        // first integer, so decoding fails at once.
        if (writeBrokenImage) File.WriteAllBytes(Path.Combine(_folder, "BinData.bytes"), [0, 1, 0, 0]);
        RvDataInfoManager store = StoreWithOneRow();
        Assert.False(await VUtil.LoadExcelDataInfos("Relicvale.xlsx", "BinData.bytes", store, _folder));
        Assert.Single(RvDataInfoManager.ItemDatas);
    }

    [Fact]
    public async Task With_both_files_the_store_is_cleared_and_reads_the_image()
    {
        File.WriteAllBytes(Path.Combine(_folder, "Relicvale.xlsx"), [1]);
        // StoreFixtures.Small makes its own store global, so the image is written before
        // StoreWithOneRow puts the store under test in that place.
        StoreFixtures.Small().WriteAllBinaryDataInfos(Path.Combine(_folder, "BinData.bytes"));
        RvDataInfoManager store = StoreWithOneRow();
        Assert.True(await VUtil.LoadExcelDataInfos("Relicvale.xlsx", "BinData.bytes", store, _folder));
        Assert.Same(store, RvDataInfoManager.Instance);
        // Row 5 is not in the image. Its absence shows that the tables were replaced and not
        // merged.
        Assert.Null(RvDataInfoManager.FindItem(5));
        Assert.Equal(3, RvDataInfoManager.ItemDatas.Count);
    }

    [Fact]
    public void The_json_form_reads_back_what_it_wrote()
    {
        RvDataInfoManager source = StoreFixtures.Histories["special-floats"]();
        // Adds a row with a null float array and Korean text to the special floats, so one round
        // trip covers all three.
        source.ItemTable[1101] = StoreFixtures.Item(1101, name: "고인돌", prms: null);
        string json = source.ToJsonText();
        Assert.Contains("고인돌", json);
        var store = new RvDataInfoManager();
        store.ReadAllJsonText(json);
        Assert.Same(store, RvDataInfoManager.Instance);
        Assert.Equal(StoreFixtures.Describe(source), StoreFixtures.Describe(store));
    }

    [Fact]
    public void A_json_row_without_a_record_is_refused_and_the_tables_stay()
    {
        RvDataInfoManager store = StoreFixtures.Small();
        // Puts a null row 77 ahead of the existing row 9001, which makes the added comma valid
        // JSON. The match depends on the exact spacing that ToJsonText writes. If it found
        // nothing, the text would load and the test would fail.
        string json = store.ToJsonText().Replace("\"_wrongData\": {", "\"_wrongData\": { \"77\": null,");
        var e = Assert.Throws<System.Text.Json.JsonException>(() => store.ReadAllJsonText(json));
        Assert.Contains("77", e.Message);
        Assert.Equal(3, RvDataInfoManager.ItemDatas.Count);
        Assert.Equal([9001], RvDataInfoManager.WrongDatas.Keys);
    }
}
