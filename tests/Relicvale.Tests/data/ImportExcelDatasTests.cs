/*
 * Feeds small in-memory workbooks to ImportExcelDatas and checks the rows through the static
 * look-ups, which see the store because its constructor made it global. Book supplies all four
 * sheets with fixed help, story and wrong rows, so a test only chooses its item rows. The last
 * test does the same for RvoDataInfoManager, which has its own column layout.
 */
using Vesk;
using Vesk.Relicvale;

namespace Relicvale.Tests.data;

/// <summary>The game store's import of its four sheets.</summary>
public sealed class ImportExcelDatasTests : IDisposable
{
    public ImportExcelDatasTests() => VDataInfoManager.ResetForTests();
    public void Dispose() => VDataInfoManager.ResetForTests();

    /// <summary>
    /// Row 0 of a sheet is a header and is not imported. The key sits in a different column per
    /// sheet: third for Item and Wrong, second for Help, first for Story.
    /// </summary>
    private static VWorkbook Book(string?[][] items) => new(
    [
        new VSheet("Item", [["header"], .. items]),
        new VSheet("Help", [["header"], ["2", "1", "찾기", "Help/1", "설명"]]),
        new VSheet("Story", [["header"], ["11", "1", "1", "선사 시대", "부제", "Story/11", "이야기"]]),
        new VSheet("Wrong", [["header"], ["1", "1", "9101", "스마트폰", "Wrong/1", "없었어요"]]),
    ]);

    [Fact]
    public void Each_sheet_fills_its_table_under_the_row_keys()
    {
        var store = new RvDataInfoManager();
        store.ImportExcelDatas(Book([["1", "1", "1101", "고인돌", "Dolmen", "1", "2", "I/1", "", "1,2.5", "무덤"]]));
        RvDataInfo_Item item = RvDataInfoManager.FindItem(1101)!;
        Assert.Equal(("고인돌", 2, "무덤"), (item.NameKR, item.ItemType, item.Desc));
        Assert.Equal("찾기", RvDataInfoManager.HelpDatas[1].Title);
        Assert.Equal("선사 시대", RvDataInfoManager.StoryDatas[11].Title);
        Assert.Equal("스마트폰", RvDataInfoManager.FindWorngItem(9101)!.Name);
    }

    [Fact]
    public void A_repeated_key_keeps_the_first_row_and_logs_the_repeat()
    {
        var store = new RvDataInfoManager();
        using var log = new LogCapture();
        // These rows stop after the name, so the import must also accept rows with missing
        // trailing cells. The log names the dropped row, not the one that was kept.
        store.ImportExcelDatas(Book([["1", "1", "7", "첫째"], ["1", "1", "7", "둘째"]]));
        Assert.Equal("첫째", RvDataInfoManager.FindItem(7)!.NameKR);
        Assert.True(log.Sink.Contains("Key: 7 | Name: 둘째", Vesk.Platform.LogLevel.Error));
    }

    [Fact]
    public void The_second_store_imports_its_item_sheet_and_logs_a_repeat()
    {
        var store = new RvoDataInfoManager();
        using var log = new LogCapture();
        // Here the key is the first cell, and the fourth cell "3" becomes a one-element Params
        // array. The repeated row has just two cells, enough for the key and name in the log line.
        store.ImportExcelDatas(new VWorkbook([new VSheet("Item", [["h"], ["1", "청동 거울", "Mirror", "3", "설명"], ["1", "다른 거울"]])]));
        Assert.Equal(new[] { 3f }, RvoDataInfoManager.FindItem(1)!.Params);
        Assert.True(log.Has("RvoDataInfoManager::ImportExcelDatas - [ItemKey: 1 | ItemName: 다른 거울] !!"));
    }
}
