/*
 * Checks how item kinds pass through the binary image, the JSON text and the workbook refresh.
 * Out-of-range numbers are planted by ImageWithKind, which sets the raw ItemType of row 1102
 * before writing, and FaultFor gives the exact message the reader must then produce. The refusal
 * tests also check that the tables of the global store are unchanged, so validation has to come
 * before any replacement. ImageWithKind resets the global store, so a test must call it before
 * building the store it wants to keep.
 */
using System.Formats.Nrbf;
using Vesk;
using Vesk.Relicvale;

namespace Relicvale.Tests.data;

/// <summary>
/// The item kind: stored as a plain int32 in the image (as its peers read it), seen as <see cref="eItemType"/>
/// in code; a stored number outside the kinds refuses the whole image with the table, row and field named.
/// </summary>
public sealed class ItemKindTests : IDisposable
{
    /// <summary>
    /// Field initializers run once per test instance, so a test gets its own empty folder, which
    /// Dispose deletes with its contents.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("relicvale-kind-").FullName;

    public ItemKindTests() => VDataInfoManager.ResetForTests();

    public void Dispose()
    {
        VDataInfoManager.ResetForTests();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>An image of the small store whose item 1102 holds <paramref name="storedKind"/>; no global store left behind.</summary>
    private static byte[] ImageWithKind(int storedKind)
    {
        RvDataInfoManager store = StoreFixtures.Small();
        // The plain int property takes a number that the enum has no name for, and writing the
        // image does not reject it, so the check under test is the one on reading.
        store.ItemTable[1102].ItemType = storedKind;
        byte[] image = ImageBadInputTests.Image(store);
        // StoreFixtures.Small made its store global. Left in place, its three rows would still be
        // there after a refused load and the empty-table assertion would fail.
        VDataInfoManager.ResetForTests();
        return image;
    }

    /// <summary>
    /// The row number is fixed because ImageWithKind alters only row 1102. A change to the reader's
    /// wording or to the list of kinds must be repeated here.
    /// </summary>
    private static string FaultFor(int storedKind) =>
        $"RvDataInfoManager._itemData, row 1102: ItemType holds {storedKind}, which is not an item type (0 People, 1 Item, 2 Structure, 3 ChangeImage).";

    [Fact]
    public void Every_kind_round_trips_through_an_image_as_an_int32_member()
    {
        var store = new RvDataInfoManager();
        foreach (eItemType kind in new[] { eItemType.People, eItemType.Item, eItemType.Structure, eItemType.ChangeImage })
        {
            // Keys run from 100 to 103 with the kind as the last digit, so row 102 holds
            // Structure, stored as 2.
            RvDataInfo_Item item = StoreFixtures.Item(100 + (int)kind);
            item.ItemKind = kind;
            store.ItemTable[item.Key] = item;
        }
        byte[] image = ImageBadInputTests.Image(store);

        // The independent decoder sees a primitive Int32 member, the form the format's other readers expect.
        ClassRecord root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(image), out var records);
        ClassRecord record = records.Values.OfType<ClassRecord>().First(r => r.TypeName.FullName == typeof(RvDataInfo_Item).FullName);
        // The raw value is a boxed int only if the member was written as a primitive. An
        // enum-typed member would decode to a record instead.
        Assert.Equal(typeof(int), record.GetRawValue("ItemType")!.GetType());
        Assert.NotNull(root);

        VDataInfoManager.ResetForTests();
        Assert.True(RvDataInfoManager.LoadAll(image));
        Assert.Equal([eItemType.People, eItemType.Item, eItemType.Structure, eItemType.ChangeImage],
            RvDataInfoManager.ItemDatas.Values.Select(i => i.ItemKind));
        Assert.Equal(2, RvDataInfoManager.FindItem(102)!.ItemType);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4)] // Max counts the kinds; it is not one
    [InlineData(99)]
    [InlineData(int.MinValue)]
    public void A_stored_number_outside_the_kinds_is_refused_naming_table_row_and_field(int storedKind)
    {
        // The image is built before the log capture starts, so only messages from the load are
        // captured. The cases -1 and 4 sit just outside the valid range of 0 to 3.
        byte[] image = ImageWithKind(storedKind);
        using var log = new LogCapture();
        Assert.False(RvDataInfoManager.LoadAll(image));
        Assert.True(log.Has(FaultFor(storedKind)), string.Join("\n", log.Sink.Messages()));
        Assert.Empty(RvDataInfoManager.ItemDatas);
    }

    [Fact]
    public void A_refused_image_leaves_the_tables_the_global_store_had()
    {
        byte[] bad = ImageWithKind(7);
        RvDataInfoManager store = StoreFixtures.Small();
        // Called directly, the read throws with the fault text, whereas LoadAll turns the same
        // fault into false and a log entry.
        var e = Assert.Throws<System.Runtime.Serialization.SerializationException>(() => store.ReadAllBinaryDataInfos(bad));
        Assert.Equal(FaultFor(7), e.Message);
        Assert.Same(store, RvDataInfoManager.Instance);
        Assert.Equal(eItemType.Structure, RvDataInfoManager.FindItem(1102)!.ItemKind); // the fixture's kind, 1102 % 4
    }

    [Fact]
    public void The_json_form_carries_the_stored_number_and_refuses_one_outside_the_kinds()
    {
        RvDataInfoManager store = StoreFixtures.Small();
        store.ItemTable[1102].ItemKind = eItemType.Structure;
        string json = store.ToJsonText();
        Assert.Contains("\"ItemType\": 2", json);
        Assert.DoesNotContain("ItemKind", json);

        // The live row is changed after the JSON was taken, so it differs from both the written 2
        // and the patched 5. Finding People afterwards proves that the refused text touched
        // nothing.
        store.ItemTable[1102].ItemKind = eItemType.People;
        var e = Assert.Throws<System.Runtime.Serialization.SerializationException>(() => store.ReadAllJsonText(json.Replace("\"ItemType\": 2", "\"ItemType\": 5")));
        Assert.Equal(FaultFor(5), e.Message);
        Assert.Equal(eItemType.People, RvDataInfoManager.FindItem(1102)!.ItemKind);
    }

    [Fact]
    public async Task The_workbook_refresh_checks_kinds_before_it_clears_the_store()
    {
        // One byte is enough because the refresh only needs the workbook to exist. The rows come
        // from the image.
        File.WriteAllBytes(Path.Combine(_folder, "Relicvale.xlsx"), [1]);
        File.WriteAllBytes(Path.Combine(_folder, "BinData.bytes"), ImageWithKind(8));
        // Built after ImageWithKind, whose reset would otherwise remove this store as the global
        // one. Row 5 is the marker that must survive.
        var store = new RvDataInfoManager();
        store.ItemTable[5] = StoreFixtures.Item(5);
        using var log = new LogCapture();
        Assert.False(await VUtil.LoadExcelDataInfos("Relicvale.xlsx", "BinData.bytes", store, _folder));
        Assert.True(log.Has(FaultFor(8)));
        Assert.Equal([5], RvDataInfoManager.ItemDatas.Keys);
    }
}
