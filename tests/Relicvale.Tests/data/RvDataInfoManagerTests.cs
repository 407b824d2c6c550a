/*
 * Covers the life of the game store: which object is global after a read, what a failed read
 * leaves behind, and what the static look-ups return and log. Constructing a store makes it global
 * at once. A read decodes a separate store, and if a global store exists that object stays and
 * takes over the decoded tables, otherwise the decoded store becomes global. Tests therefore have
 * to create images and stores in the right order, and SmallImage resets the global state after
 * writing. SpyStore exposes the decoded store, which a caller does not otherwise get to see.
 */
using Vesk;
using Vesk.Relicvale;

namespace Relicvale.Tests.data;

/// <summary>Loading the game store from an image, adoption into the global store, and the look-ups.</summary>
public sealed class RvDataInfoManagerTests : IDisposable
{
    public RvDataInfoManagerTests() => VDataInfoManager.ResetForTests();
    public void Dispose() => VDataInfoManager.ResetForTests();

    private static byte[] SmallImage()
    {
        byte[] image = ImageBadInputTests.Image(StoreFixtures.Small());
        // Without this reset the fixture's store would stay global, and a test could find the
        // expected rows without having read anything.
        VDataInfoManager.ResetForTests();
        return image;
    }

    /// <summary>
    /// The null-forgiving operator only silences the compiler. For a key that was not loaded the
    /// result is null and the caller's member access throws.
    /// </summary>
    private static RvDataInfo_Item Loaded(int key) => RvDataInfoManager.FindItem(key)!;

    [Fact]
    public void Reading_with_no_global_store_makes_the_read_store_global()
    {
        byte[] image = SmallImage();
        // Skips the constructor, which would have made the reader global. This is how the test
        // gets an instance to call the read on while no global store exists.
        var reader = (RvDataInfoManager)System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(typeof(RvDataInfoManager));
        reader.ReadAllBinaryDataInfos(image);
        Assert.NotNull(RvDataInfoManager.Instance);
        Assert.NotSame(reader, RvDataInfoManager.Instance); // the decoded store, not the object asked to read
        Assert.Equal("고인돌", Loaded(1101).NameKR);
    }

    [Fact]
    public void LoadAll_keeps_the_existing_global_store_object_and_replaces_its_tables()
    {
        byte[] image = SmallImage();
        var store = new RvDataInfoManager();
        // Row 5 is not in the image, so it must be gone after the load, while the store object
        // around it stays the same.
        store.ItemTable[5] = StoreFixtures.Item(5);
        Assert.True(RvDataInfoManager.LoadAll(image));
        Assert.Same(store, RvDataInfoManager.Instance);
        Assert.Null(RvDataInfoManager.FindItem(5));
        Assert.Equal(3, RvDataInfoManager.ItemDatas.Count);
    }

    [Fact]
    public void Constructing_a_store_after_a_read_replaces_the_global_store_with_an_empty_one()
    {
        RvDataInfoManager.LoadAll(SmallImage());
        // The constructor replaces the global store without a check, so code that builds a store
        // after loading loses sight of the loaded rows.
        var fresh = new RvDataInfoManager();
        Assert.Same(fresh, RvDataInfoManager.Instance);
        Assert.Empty(RvDataInfoManager.ItemDatas);
    }

    [Fact]
    public void Records_read_from_an_image_have_guid_zero_and_share_nothing_with_the_writer()
    {
        RvDataInfoManager source = StoreFixtures.Small();
        // A non-zero value in the source makes the later 0 meaningful: Guid is not carried through
        // the image.
        source.ItemTable[1101].Guid = 777;
        byte[] image = ImageBadInputTests.Image(source);
        VDataInfoManager.ResetForTests();
        RvDataInfoManager.LoadAll(image);
        Assert.Equal(0, Loaded(1101).Guid);
        Assert.NotSame(source.ItemTable[1101], Loaded(1101));
    }

    [Fact]
    public void Reading_an_image_of_another_store_class_raises_invalid_cast_and_keeps_the_tables()
    {
        var other = new RvoDataInfoManager();
        other.ItemTable[1] = new RvoDataInfo_Item { Key = 1 };
        byte[] image = ImageBadInputTests.Image(other);
        var store = new RvDataInfoManager();
        store.ItemTable[5] = StoreFixtures.Item(5);
        // The image itself decodes, but its root is not an RvDataInfoManager. The cast fails
        // before the tables are replaced, so row 5 is still found. LoadAll reports such an image
        // as false instead.
        Assert.Throws<InvalidCastException>(() => store.ReadAllBinaryDataInfos(image));
        Assert.NotNull(RvDataInfoManager.FindItem(5));
    }

    [Fact]
    public void Reading_a_missing_file_raises_and_keeps_the_tables()
    {
        var store = new RvDataInfoManager();
        store.ItemTable[5] = StoreFixtures.Item(5);
        // A fresh Guid in the name ensures that the file does not exist.
        Assert.Throws<FileNotFoundException>(() => store.ReadAllBinaryDataInfos(Path.Combine(Path.GetTempPath(), Guid.NewGuid() + ".bytes")));
        Assert.NotNull(RvDataInfoManager.FindItem(5));
    }

    [Fact]
    public void Writing_then_reading_a_file_round_trips_and_logs_both_steps()
    {
        string file = Path.Combine(Path.GetTempPath(), Guid.NewGuid() + ".bytes");
        try
        {
            using var log = new LogCapture();
            StoreFixtures.Small().WriteAllBinaryDataInfos(file);
            // A new empty store becomes global here, so the three rows counted below can only have
            // come from the file.
            var store = new RvDataInfoManager();
            store.ReadAllBinaryDataInfos(file);
            Assert.Equal(3, RvDataInfoManager.ItemDatas.Count);
            Assert.True(log.Has("<color=yellow>[DataInfoManager] WriteAllBinaryDataInfos:" + file + "</color>"));
            Assert.True(log.Has("<color=yellow>[DataInfoManager] ReadAllBinaryDataInfos:" + file + "</color>"));
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void A_write_that_cannot_open_its_file_raises_and_logs_no_success()
    {
        using var log = new LogCapture();
        string file = Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString(), "missing-folder", "x.bytes");
        // Assert.Throws accepts only the exact type. The folder is missing, yet a
        // DirectoryNotFoundException would fail this test although it derives from IOException.
        Assert.Throws<IOException>(() => StoreFixtures.Small().WriteAllBinaryDataInfos(file));
        Assert.False(log.Has("[DataInfoManager] WriteAllBinaryDataInfos:"));
        Assert.True(log.Has("WriteAllBinaryDataInfos failed:" + file));
    }

    /// <summary>A game store whose load hook reports the store it ran on and the records it visited.</summary>
    [Serializable]
    private sealed class SpyStore : RvDataInfoManager
    {
        /// <summary>
        /// Static because the store that the hook runs on is created inside the read and is not
        /// returned, so an instance field would be out of the test's reach.
        /// </summary>
        public static (SpyStore Store, List<RvDataInfo_Item> Records)? LastLoad;

        public override void OnLoad()
        {
            base.OnLoad();
            // Copies the references into a list, which fixes the set of visited records even if
            // the table changes later. The records themselves are not copied, so they can be
            // compared by identity.
            LastLoad = (this, [.. ItemTable.Values]);
        }
    }

    [Fact]
    public void The_load_hook_of_the_read_store_reaches_the_records_the_global_store_hands_out()
    {
        // The reader accepts only listed types, so the nested spy class must be registered before
        // its image is read.
        VSerialization.AllowedTypes.AllowStore(typeof(SpyStore));
        var written = new SpyStore();
        written.ItemTable[1] = StoreFixtures.Item(1);
        written.ItemTable[2] = StoreFixtures.Item(2);
        byte[] image = ImageBadInputTests.Image(written);
        var global = new SpyStore();
        // Clears any earlier report, so a value found afterwards must come from the read on the
        // next line.
        SpyStore.LastLoad = null;
        global.ReadAllBinaryDataInfos(image);
        Assert.Same(global, RvDataInfoManager.Instance);
        (SpyStore hookStore, List<RvDataInfo_Item> visited) = SpyStore.LastLoad!.Value;
        Assert.NotSame(global, hookStore); // the hook ran on the decoded store...
        Assert.Same(visited[0], RvDataInfoManager.FindItem(1)); // ...and reached the very records the global store now holds
        Assert.Same(visited[1], RvDataInfoManager.FindItem(2));
    }

    [Fact]
    public void Items_of_a_level_come_in_row_order_and_an_unknown_stage_is_logged()
    {
        var store = new RvDataInfoManager();
        // Keys are added as 3, 1, 2 to tell insertion order from key order. The look-up must
        // return them as added.
        foreach (int key in new[] { 3, 1, 2 }) store.ItemTable[key] = StoreFixtures.Item(key, stage: 1, level: 1);
        store.ItemTable[4] = StoreFixtures.Item(4, stage: 1, level: 2);
        store.ItemTable[5] = StoreFixtures.Item(5, stage: 2, level: 1);
        store.ItemTable[1].MaxCount = 3; // rows are counted, their counts to find are not summed
        Assert.Equal([3, 1, 2], RvDataInfoManager.FindItemsInStage(1, 1).Select(i => i.Key));
        // Rows 3, 1, 2 and 4 belong to stage 1 across both levels, which gives 4. Summing MaxCount
        // would let the 3 set on row 1 raise the result.
        Assert.Equal(4, RvDataInfoManager.GetFindItemCountInStage(1));
        Assert.Equal(1, RvDataInfoManager.GetFindItemCountInStage(2));
        using var log = new LogCapture();
        Assert.Empty(RvDataInfoManager.FindItemsInStage(9, 1));
        Assert.True(log.Has("RvDataInfoManager::FindItemsInStage - [stage: 9] is not Valid !!"));
    }

    [Fact]
    public void Single_look_ups_log_missing_keys()
    {
        // The discarded object is still in use: its constructor makes it the global store, which
        // gives the look-ups empty tables to search.
        _ = new RvDataInfoManager();
        using var log = new LogCapture();
        Assert.Null(RvDataInfoManager.FindItem(42));
        Assert.Null(RvDataInfoManager.FindWorngItem(43));
        Assert.Empty(RvDataInfoManager.FindStroyData(3, 4));
        Assert.True(log.Has("RvDataInfoManager::FindItem - [ItemKey: 42] is not Valid !!"));
        Assert.True(log.Has("43"));
        Assert.True(log.Has("RvDataInfoManager::StroyDatainf - [stage: 3] is not Valid !!"));
    }

    [Fact]
    public void Story_wrong_and_help_look_ups_filter_by_their_keys()
    {
        RvDataInfoManager store = StoreFixtures.Small();
        // Shares stage 1 with row 11 and differs only in level, so the look-up must test both to
        // return 11 alone.
        store.StoryTable[12] = new RvDataInfo_Story { Key = 12, Stage = 1, Level = 2, Title = "둘째" };
        // This help row is in stage 1 while the fixture's row 1 is in stage 2, so asking for stage
        // 2 must leave it out.
        store.HelpTable[2] = new RvDataInfo_Help { Stage = 1, Key = 2 };
        Assert.Equal([11], RvDataInfoManager.FindStroyData(1, 1).Select(s => s.Key));
        Assert.Equal([9001], RvDataInfoManager.FindWorngData(9001).Select(w => w.Key));
        Assert.Empty(RvDataInfoManager.FindWorngData(9002));
        Assert.Equal([1], RvDataInfoManager.FindHelpDataInStage(2).Select(h => h.Key));
        Assert.Same(store.WrongTable[9001], RvDataInfoManager.FindWorngItem(9001));
    }

    [Fact]
    public void Clear_empties_the_tables_but_keeps_the_table_objects()
    {
        RvDataInfoManager store = StoreFixtures.Small();
        var items = store.ItemTable;
        store.Clear();
        // Code that kept a reference to a table sees it emptied, and does not go on holding the
        // old rows.
        Assert.Same(items, store.ItemTable);
        Assert.Empty(items);
        Assert.Empty(RvDataInfoManager.HelpDatas);
    }

    [Fact]
    public void Clone_of_a_record_shares_its_arrays()
    {
        RvDataInfo_Item item = StoreFixtures.Item(1, prms: [1f, 2f]);
        var clone = (RvDataInfo_Item)item.Clone();
        // The clone is shallow, so writing to its array also changes the original record. Assign a
        // new array where a copy must be independent.
        clone.Params![0] = 9f;
        Assert.Equal(9f, item.Params![0]);
        Assert.Same(item.NameKR, clone.NameKR);
    }

    [Fact]
    public void The_base_store_imports_nothing_from_a_workbook_file()
    {
        RvDataInfoManager store = StoreFixtures.Small();
        // Even with the force flag the base method returns false and leaves the three rows in
        // place.
        Assert.False(store.LoadExcelDataInfos("Relicvale.xlsx", forceImportExcel: true));
        Assert.Equal(3, store.ItemTable.Count);
    }

    [Fact]
    public void Cloning_tables_from_a_store_of_another_class_raises_invalid_cast()
    {
        var store = new RvDataInfoManager();
        // The parameter type lets the other store class through at compile time, so the mismatch
        // only shows as a failed cast when the call runs.
        Assert.Throws<InvalidCastException>(() => store.CloneDataInfos(new RvoDataInfoManager()));
    }
}
