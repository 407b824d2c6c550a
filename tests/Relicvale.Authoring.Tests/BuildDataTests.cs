/*
 * Tests the path of the game's tables from workbook to binary image and back into the store. Most
 * tests take the rows of WorkbookContent, write them with XlsxWriter, then call DataImage directly
 * or run the command-line tool in process through Run and read its exit code and error text.
 * SeedWith supplies the variants with one changed cell, while the check-data tests of odd rows
 * fill a store by hand. RvDataInfoManager.LoadAll fills a static store that the lookups read, so
 * it is reset around each test. The tests of shipped files fail as soon as content source,
 * workbook and image disagree.
 */
using Vesk;
using Vesk.Relicvale;

namespace Relicvale.Authoring.Tests;

/// <summary>The workbook round trip: xlsx written, read, checked, imported and imaged; the shipped image stays in step.</summary>
public sealed class BuildDataTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, theory rows included, so no case sees files
    /// left by another.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("relicvale-authoring-").FullName;

    public BuildDataTests() => VDataInfoManager.ResetForTests();

    /// <summary>
    /// Clears the static store again, so the tables a test loaded do not reach whatever runs next
    /// in the process.
    /// </summary>
    public void Dispose()
    {
        VDataInfoManager.ResetForTests();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Copies the seed sheets and overwrites one cell. Row and column count from 0 and row 0 is the
    /// header, so ("Item", 2, 2) is the second data row, which the tool reports as row 3, column C.
    /// </summary>
    private static List<XlsxWriter.Sheet> SeedWith(string sheet, int row, int column, object? value)
    {
        // ToArray gives every row a fresh array: the write below stays out of the content source,
        // and the cast to object?[] holds.
        var sheets = WorkbookContent.Sheets().Select(s => new XlsxWriter.Sheet(s.Name, s.Rows.Select(r => (IReadOnlyList<object?>)r.ToArray()).ToList())).ToList();
        // Single throws on a misspelt sheet name, so a test cannot go on with an unchanged
        // workbook.
        XlsxWriter.Sheet target = sheets.Single(s => s.Name == sheet);
        var cells = (object?[])target.Rows[row];
        cells[column] = value;
        return sheets;
    }

    /// <summary>
    /// Runs the tool without starting a process. The tests below expect code 0 for success, 1 for
    /// faulty data and 2 for an unknown command.
    /// </summary>
    private (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void The_shipped_image_equals_a_fresh_build_of_the_shipped_workbook()
    {
        (byte[]? image, List<string> faults) = DataImage.Build(File.ReadAllBytes(RepositoryFiles.PathOf("content", "Data", "Relicvale.xlsx")));
        Assert.Empty(faults);
        // The comparison is byte for byte, so the build has to give the same bytes for the same
        // workbook, and a workbook edit needs a rebuilt image beside it.
        Assert.Equal(File.ReadAllBytes(RepositoryFiles.PathOf("content", "Data", "BinData.bytes")), image);
    }

    [Fact]
    public void The_shipped_workbook_holds_what_make_workbook_writes_from_the_content_source()
    {
        // Both workbooks are opened and compared by cell text, so differences in how the xlsx
        // files are packed do not count.
        VWorkbook shipped = VWorkbook.Open(File.ReadAllBytes(RepositoryFiles.PathOf("content", "Data", "Relicvale.xlsx")));
        VWorkbook fresh = VWorkbook.Open(XlsxWriter.Write(WorkbookContent.Sheets()));
        // Comparing the names first, order included, means the loop over the fresh names also
        // covers each shipped sheet.
        Assert.Equal(fresh.SheetNames, shipped.SheetNames);
        foreach (string name in fresh.SheetNames)
            Assert.Equal(fresh.GetSheet(name)!.Rows, shipped.GetSheet(name)!.Rows);
    }

    [Fact]
    public void The_shipped_image_loads_into_the_game_store()
    {
        Assert.True(RvDataInfoManager.LoadAll(File.ReadAllBytes(RepositoryFiles.PathOf("content", "Data", "BinData.bytes"))));
        Assert.NotEmpty(RvDataInfoManager.FindItemsInStage(1, 1));
        Assert.NotEmpty(RvDataInfoManager.FindHelpDataInStage(2)); // the help panel asks for stage 2
        Assert.NotEmpty(RvDataInfoManager.FindStroyData(1, 1));
        // A first real set: at least three stages of several levels, each level with things to find.
        var levelsPerStage = RvDataInfoManager.ItemDatas.Values.GroupBy(i => i.Stage).ToDictionary(g => g.Key, g => g.Select(i => i.Level).Distinct().Count());
        // Counts distinct levels, not items: a stage with ten items in two levels gives 2 and
        // fails. The message lists the stage and level counts.
        Assert.True(levelsPerStage.Count >= 3 && levelsPerStage.Values.All(n => n >= 3), string.Join(", ", levelsPerStage));
        Assert.Equal(0, Run("check-data", RepositoryFiles.PathOf("content", "Data", "BinData.bytes")).Code);
    }

    [Fact]
    public void A_workbook_round_trips_through_the_tool_into_records_in_row_order()
    {
        string xlsx = Path.Combine(_folder, "book.xlsx"), image = Path.Combine(_folder, "out.bytes");
        // Row 3, column 9 is the Params cell of the third data row, which is seedItems[2] once the
        // header is skipped below.
        List<XlsxWriter.Sheet> sheets = SeedWith("Item", 3, 9, "1,2.5"); // one row with spare numbers
        File.WriteAllBytes(xlsx, XlsxWriter.Write(sheets));
        Assert.Equal(0, Run("build-data", xlsx, image).Code);
        Assert.True(RvDataInfoManager.LoadAll(File.ReadAllBytes(image)));

        object?[][] seedItems = [.. sheets[0].Rows.Skip(1).Select(r => r.ToArray())];
        // The casts unbox, so the seed must hold its keys as int; a long or double there would
        // throw.
        Assert.Equal(seedItems.Select(r => (int)r[2]!), RvDataInfoManager.ItemDatas.Keys); // table order is row order
        foreach (object?[] row in seedItems)
        {
            RvDataInfo_Item item = RvDataInfoManager.FindItem((int)row[2]!)!;
            // The range ..9 takes columns 0 to 8. Column 9, Params, is parsed into numbers and
            // checked separately below, and column 10 is Desc.
            Assert.Equal(row[..9], new object?[] { item.Stage, item.Level, item.Key, item.NameKR, item.NameEn, item.MaxCount, (int)item.ItemKind, item.ImgPath, item.RealImgPath });
            Assert.Equal(row[10], item.Desc);
        }
        (int stage, int level) = ((int)seedItems[0][0]!, (int)seedItems[0][1]!);
        Assert.Equal(seedItems.Where(r => (int)r[0]! == stage && (int)r[1]! == level).Select(r => (int)r[2]!),
            RvDataInfoManager.FindItemsInStage(stage, level).Select(i => i.Key));
        RvDataInfo_Item withParams = RvDataInfoManager.FindItem((int)seedItems[2][2]!)!;
        Assert.Equal(new[] { 1f, 2.5f }, withParams.Params);
        // An empty Params cell must load as an empty list; null would fail this assertion too.
        Assert.Empty(RvDataInfoManager.FindItem((int)seedItems[0][2]!)!.Params!);
        Assert.Equal(0, Run("check-data", image).Code);
        // The name must stand in the dump as it is, so writing non-ASCII letters as escapes would
        // break this.
        Assert.Contains($"\"NameKR\": \"{withParams.NameKR}\"", Run("dump-data", image).Out);
    }

    /// <summary>
    /// Numbers come back as text in invariant form (2.5 as "2.5"), a null cell keeps its place so
    /// later cells do not shift, and markup characters survive the XML.
    /// </summary>
    [Fact]
    public void Cell_texts_read_back_as_written()
    {
        byte[] bytes = XlsxWriter.Write([new("S", [["키", 12, 2.5, null, "a & <b>"]])]);
        VSheet sheet = VWorkbook.Open(bytes).GetSheet("S")!;
        Assert.Equal(["키", "12", "2.5", null, "a & <b>"], sheet.Rows[0]);
    }

    /// <summary>
    /// Expected texts are matched as substrings, so the path cases stop before the end of the
    /// message. A duplicate key is reported at the later row and points back to the first: 1101 put
    /// in row 3 names row 2. ItemType takes the number, so "People" is refused although it is a
    /// kind's name.
    /// </summary>
    [Theory]
    [InlineData("Item", 2, 2, "abc", "Sheet \"Item\", row 3, column C (Key): \"abc\" is not a whole number.")]
    [InlineData("Item", 2, 2, 1101, "Sheet \"Item\", row 3, column C (Key): the key 1101 is already used in row 2.")]
    [InlineData("Item", 1, 3, null, "Sheet \"Item\", row 2, column D (NameKR): the cell is required but empty.")]
    [InlineData("Item", 1, 6, 7, "Sheet \"Item\", row 2, column G (ItemType): 7 is not an item type (0 People, 1 Item, 2 Structure, 3 ChangeImage).")]
    [InlineData("Item", 1, 9, "1,x", "Sheet \"Item\", row 2, column J (Params): \"x\" in \"1,x\" is not a number.")]
    [InlineData("Help", 1, 0, "2.5", "Sheet \"Help\", row 2, column A (Stage): \"2.5\" is not a whole number.")]
    [InlineData("Story", 3, 0, 11, "Sheet \"Story\", row 4, column A (Key): the key 11 is already used in row 2.")]
    [InlineData("Wrong", 1, 2, null, "Sheet \"Wrong\", row 2, column C (Key): the cell is required but empty.")]
    [InlineData("Item", 1, 7, "Items/../../secret", "Sheet \"Item\", row 2, column H (ImgPath): \"Items/../../secret\" is not a resource path")]
    [InlineData("Item", 1, 8, "Real/Stage01/hand_axe.png", "Sheet \"Item\", row 2, column I (RealImgPath): \"Real/Stage01/hand_axe.png\" is not a resource path")]
    [InlineData("Wrong", 1, 4, "/Wrong/car", "Sheet \"Wrong\", row 2, column E (ImgPath): \"/Wrong/car\" is not a resource path")]
    [InlineData("Story", 1, 2, 0, "Sheet \"Story\", row 2, column C (Level): 0 is not a stage or level number (they count from 1).")]
    [InlineData("Item", 1, 6, "People", "Sheet \"Item\", row 2, column G (ItemType): \"People\" is not a whole number.")]
    public void A_bad_row_is_named_by_sheet_row_and_column_and_no_image_is_written(string sheet, int row, int column, object? value, string expected)
    {
        string xlsx = Path.Combine(_folder, "bad.xlsx"), image = Path.Combine(_folder, "bad.bytes");
        File.WriteAllBytes(xlsx, XlsxWriter.Write(SeedWith(sheet, row, column, value)));
        (int code, _, string err) = Run("build-data", xlsx, image);
        Assert.Equal(1, code);
        Assert.Contains(expected, err);
        // The folder is new for this case, so a file here could only come from this run; faults
        // have to be found before anything is written.
        Assert.False(File.Exists(image));
    }

    [Theory]
    [InlineData(false)] // blank rows left at the end of a sheet
    [InlineData(true)]  // a blank row between two data rows
    public void Blank_rows_pass_the_checks_and_make_no_records(bool between)
    {
        // Only the outer lists are copied and the row objects stay shared with the source, which
        // is enough because rows are added but not changed.
        var sheets = WorkbookContent.Sheets().Select(s => new XlsxWriter.Sheet(s.Name, s.Rows.ToList())).ToList();
        object?[] blank = new object?[WorkbookContent.ItemHeader.Length];
        // Sheets 0 and 1 are the ones counted against ItemTable and HelpTable below, so their
        // order in WorkbookContent matters here.
        foreach (int i in new[] { 0, 1 })
        {
            var rows = (List<IReadOnlyList<object?>>)sheets[i].Rows;
            // Index 2 lies between the first data row (1) and the second, after the header at 0.
            if (between) rows.Insert(2, blank);
            else rows.AddRange([blank, blank]);
        }
        (byte[]? image, List<string> faults) = DataImage.Build(XlsxWriter.Write(sheets));
        Assert.Empty(faults);
        RvDataInfoManager store = DataImage.Read(image!);
        // A blank row taken as a record would appear under key 0, the default of an int; the
        // counts below also catch it under another key.
        Assert.DoesNotContain(0, store.ItemTable.Keys);
        Assert.DoesNotContain(0, store.HelpTable.Keys);
        // Minus one for the header row.
        Assert.Equal(WorkbookContent.Sheets()[0].Rows.Count - 1, store.ItemTable.Count);
        Assert.Equal(WorkbookContent.Sheets()[1].Rows.Count - 1, store.HelpTable.Count);
    }

    [Fact]
    public void A_workbook_without_a_sheet_or_that_is_no_workbook_is_refused()
    {
        string xlsx = Path.Combine(_folder, "thin.xlsx");
        File.WriteAllBytes(xlsx, XlsxWriter.Write([.. WorkbookContent.Sheets().Where(s => s.Name != "Wrong")]));
        Assert.Contains("The workbook has no sheet \"Wrong\".", Run("build-data", xlsx, Path.Combine(_folder, "x.bytes")).Err);
        // Replaces the same file with text that is not a zip package, so opening it fails before
        // any sheet is looked up.
        File.WriteAllText(xlsx, "<html>404</html>");
        Assert.Contains("cannot be opened", Run("build-data", xlsx, Path.Combine(_folder, "x.bytes")).Err);
    }

    [Fact]
    public void Checking_an_image_with_a_row_filed_under_another_key_names_the_row()
    {
        // Filling the store by hand goes round the workbook checks, which would refuse such rows,
        // so check-data is tested on its own.
        var store = new RvDataInfoManager();
        store.ItemTable[1101] = new RvDataInfo_Item { Key = 1102, NameKR = "고인돌", MaxCount = 1, ItemType = 2 };
        // Two faults in one row, and both are expected below: the check must not stop at the
        // first.
        store.ItemTable[1103] = new RvDataInfo_Item { Key = 1103, NameKR = "움집", MaxCount = 0, ItemType = 9 };
        string image = Path.Combine(_folder, "odd.bytes");
        store.WriteAllBinaryDataInfos(image);
        (int code, _, string err) = Run("check-data", image);
        Assert.Equal(1, code);
        Assert.Contains("Item 1101: the row is filed under 1101 but its key is 1102.", err);
        Assert.Contains("Item 1103: ItemType holds 9, which is not an item type (0 People, 1 Item, 2 Structure, 3 ChangeImage).", err);
        Assert.Contains("Item 1103: the count to find is 0.", err);
    }

    [Fact]
    public void Checking_an_image_names_gaps_in_levels_missing_story_and_help_pages_and_bad_picture_paths()
    {
        var store = new RvDataInfoManager();
        store.ItemTable[1101] = new RvDataInfo_Item { Stage = 1, Level = 1, Key = 1101, NameKR = "주먹도끼", MaxCount = 1, ImgPath = "Items/Stage01/hand_axe" };
        // One row causes three faults: a bad path, a gap at level 2, and a level 3 without a story
        // page, since the only story is for level 1.
        store.ItemTable[1301] = new RvDataInfo_Item { Stage = 1, Level = 3, Key = 1301, NameKR = "고인돌", MaxCount = 1, ImgPath = "Items\\dolmen.png" };
        store.StoryTable[11] = new RvDataInfo_Story { Key = 11, Stage = 1, Level = 1, Title = "구석기 시대" };
        store.HelpTable[1] = new RvDataInfo_Help { Stage = 1, Key = 1, Title = "찾기", ImgPath = "Help/../help01" };
        string image = Path.Combine(_folder, "thin.bytes");
        store.WriteAllBinaryDataInfos(image);
        (int code, _, string err) = Run("check-data", image);
        Assert.Equal(1, code);
        string[] expected =
        [
            "Item 1301: ImgPath \"Items\\dolmen.png\" is not a resource path",
            "Help 1: ImgPath \"Help/../help01\" is not a resource path",
            "Item: stage 1 has no items in level 2, though it has a level 3.",
            "Story: no page for stage 1, level 3.",
            "Help: no page of stage 2, the pages the help panel shows.",
        ];
        Assert.All(expected, e => Assert.Contains(e, err));
        // One line per fault, so the count proves that nothing beyond the five expected faults is
        // reported.
        Assert.Equal(expected.Length, err.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [Fact]
    public void Checking_a_broken_image_fails_with_its_name()
    {
        string image = Path.Combine(_folder, "broken.bytes");
        // Keeps the first 100 bytes, so the image breaks off in the middle of its data.
        File.WriteAllBytes(image, File.ReadAllBytes(RepositoryFiles.PathOf("content", "Data", "BinData.bytes"))[..100]);
        (int code, _, string err) = Run("check-data", image);
        Assert.Equal(1, code);
        Assert.StartsWith(image + ": ", err);
        // A wrong command gives 2, which lets a caller tell misuse from bad data.
        Assert.Equal(2, Run("unknown").Code);
    }
}
