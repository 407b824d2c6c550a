/*
 * Checks how VDataInfoManager.LoadExcelSheet turns the rows of an in-memory workbook into typed
 * records. Book wraps string cells in a one-sheet workbook named "Item", and SheetRow maps cell
 * positions to fields. The rows are produced lazily, so a test has to enumerate them before it
 * looks at the log or expects an exception.
 */
namespace Vesk.Tests.data;

/// <summary>
/// Even with 0 here the header row yields no record.
/// </summary>
[VExcelSkipRows(0)]
public sealed class SheetRow : VDataInfo
{
    [VExcelColumn(0)] public int Key;
    [VExcelColumn(1)] public string? Name;
    [VExcelColumn(2)] public float[]? Params;
    /// <summary>
    /// Columns 3 and 4 are left unmapped on purpose of position alone; -1 remains when the row is
    /// too short to reach column 5.
    /// </summary>
    [VExcelColumn(5)] public int Far = -1;
    public int NotImported = 7;

    /// <summary>
    /// A zero Key ends the sheet, so the valid row 3 after it is not read.
    /// </summary>
    public override bool IsValid => Key != 0;
}

public sealed class LoadExcelSheetTests
{
    private static VWorkbook Book(params string?[][] rows) => new([new VSheet("Item", rows)]);

    [Fact]
    public void A_header_and_three_rows_give_three_records_and_the_rows_line()
    {
        VWorkbook book = Book(["Key", "Name", "Params", "", "", "Far"], ["1", "고인돌", "1,2.5", "", "", "9"], ["2", "토기", "", "", "", "9"], ["3", "도끼", "4", "", "", "9"]);
        using var log = new LogCapture();
        List<SheetRow> rows = [.. VDataInfoManager.LoadExcelSheet<SheetRow>(book, "Item")];
        Assert.Equal([1, 2, 3], rows.Select(r => r.Key));
        Assert.Equal("고인돌", rows[0].Name);
        Assert.Equal(new[] { 1f, 2.5f }, rows[0].Params);
        Assert.Empty(rows[1].Params!); // empty cell: empty array, not null
        Assert.All(rows, r => Assert.Equal(7, r.NotImported));
        Assert.True(log.Has("<color=yellow>[Excel]Load [Item]-3Rows</color>"));
    }

    [Fact]
    public void A_row_whose_record_is_not_valid_ends_the_sheet()
    {
        VWorkbook book = Book(["h"], ["1", "a"], ["0", "stop"], ["3", "never read"]);
        using var log = new LogCapture();
        Assert.Equal([1], VDataInfoManager.LoadExcelSheet<SheetRow>(book, "Item").Select(r => r.Key));
        Assert.True(log.Has("[Excel]Load [Item]-1Rows"));
    }

    /// <summary>
    /// The row has two cells, so columns 2 and 5 are missing. Key and Name are still filled, and
    /// the record is kept.
    /// </summary>
    [Fact]
    public void A_missing_cell_costs_only_its_field_and_is_logged()
    {
        VWorkbook book = Book(["h"], ["5", "짧은 행"]);
        using var log = new LogCapture();
        SheetRow row = Assert.Single(VDataInfoManager.LoadExcelSheet<SheetRow>(book, "Item"));
        Assert.Equal((5, "짧은 행", -1), (row.Key, row.Name, row.Far));
        Assert.True(log.Has("[Exception]Load [Item]-"));
    }

    [Fact]
    public void A_missing_sheet_raises_on_the_first_request()
    {
        // Making the call raises nothing; the missing sheet is noticed only when First asks for a
        // row.
        IEnumerable<SheetRow> rows = VDataInfoManager.LoadExcelSheet<SheetRow>(Book(["h"]), "Story");
        var e = Assert.Throws<KeyNotFoundException>(() => rows.First());
        Assert.Contains("Story", e.Message);
    }
}
