/*
 * Builds stores in code, writes them with ImageBadInputTests.Image and reads the bytes back with
 * NrbfDecoder, so the assertions look at the serialized records and not at loaded objects. Decode
 * returns the root class record plus a map of the records by id, and FirstItem walks from that
 * root to one item row. One test also loads its image through LoadAll to compare both views.
 * Constructing a store makes it the global one, so the state is reset before and after every test.
 */
using System.Formats.Nrbf;
using Vesk;
using Vesk.Relicvale;

namespace Relicvale.Tests.data;

/// <summary>What the image holds, seen through the platform's decoder: tables, comparer, strings, arrays.</summary>
public sealed class ImageShapeTests : IDisposable
{
    public ImageShapeTests() => VDataInfoManager.ResetForTests();
    public void Dispose() => VDataInfoManager.ResetForTests();

    private static ClassRecord Decode(RvDataInfoManager store, out IReadOnlyDictionary<SerializationRecordId, SerializationRecord> records) =>
        (ClassRecord)NrbfDecoder.Decode(new MemoryStream(ImageBadInputTests.Image(store)), out records);

    /// <summary>
    /// Follows _itemData, then KeyValuePairs, then the value of the pair at index 0, so the table
    /// must hold at least one row. In these tests that is the row added first.
    /// </summary>
    private static ClassRecord FirstItem(ClassRecord root) =>
        ((SZArrayRecord<SerializationRecord>)root.GetClassRecord("_itemData")!.GetArrayRecord("KeyValuePairs")!).GetArray()[0] is ClassRecord pair
            ? pair.GetClassRecord("value")! : throw new InvalidOperationException();

    [Fact]
    public void A_table_that_never_held_a_row_has_three_members_and_an_emptied_one_keeps_its_buckets()
    {
        RvDataInfoManager store = StoreFixtures.Small();
        // Clear drops the rows but not the buckets, so the emptied table still writes a positive
        // HashSize and a KeyValuePairs array of length 0. A table that was never filled writes
        // HashSize 0 and no KeyValuePairs member.
        store.StoryTable.Clear();
        ClassRecord root = Decode(store, out _);
        Assert.Equal(["Version", "Comparer", "HashSize", "KeyValuePairs"], root.GetClassRecord("_itemData")!.MemberNames);
        ClassRecord emptied = root.GetClassRecord("_storyData")!;
        Assert.True(emptied.GetInt32("HashSize") > 0);
        Assert.Equal(0, ((ArrayRecord)emptied.GetArrayRecord("KeyValuePairs")!).Lengths[0]);
        ClassRecord fresh = Decode(new RvDataInfoManager(), out _).GetClassRecord("_wrongData")!;
        Assert.Equal(["Version", "Comparer", "HashSize"], fresh.MemberNames);
        Assert.Equal(0, fresh.GetInt32("HashSize"));
    }

    [Fact]
    public void The_four_tables_share_one_comparer_object()
    {
        ClassRecord root = Decode(StoreFixtures.Small(), out _);
        SerializationRecordId[] comparers = [.. new[] { "_itemData", "_helpData", "_storyData", "_wrongData" }
            .Select(t => root.GetClassRecord(t)!.GetClassRecord("Comparer")!.Id)];
        // Equal record ids mean that the four Comparer members lead to the same record, so one
        // distinct id proves the sharing.
        Assert.Single(comparers.Distinct());
    }

    [Fact]
    public void A_shared_string_is_written_once_and_equal_strings_that_are_different_objects_twice()
    {
        string shared = "공유";
        var store = new RvDataInfoManager();
        store.ItemTable[1] = StoreFixtures.Item(1, name: shared, desc: shared);
        // Copying through a span makes a new string object with equal text. Row 1 uses one object
        // for both name and desc, which gives one record, and this copy gives the second, hence
        // the count of 2.
        store.ItemTable[2] = StoreFixtures.Item(2, name: new string(shared.AsSpan()), desc: "다른");
        ClassRecord root = Decode(store, out var records);
        Assert.Equal(2, records.Values.OfType<PrimitiveTypeRecord>().Count(r => Equals(r.Value, shared)));
        Assert.Equal(shared, FirstItem(root).GetString("Desc"));
    }

    [Fact]
    public void A_null_float_array_stays_null_and_an_empty_one_stays_empty()
    {
        var store = new RvDataInfoManager();
        store.ItemTable[1] = StoreFixtures.Item(1, prms: null);
        store.ItemTable[2] = StoreFixtures.Item(2, prms: []);
        ClassRecord root = Decode(store, out _);
        Assert.Null(FirstItem(root).GetArrayRecord("Params"));
        // The reset drops the global store, but the local variable still holds its tables, so the
        // image below is written from the same rows and loaded with no global store present.
        VDataInfoManager.ResetForTests();
        Assert.True(RvDataInfoManager.LoadAll(ImageBadInputTests.Image(store)));
        Assert.Null(RvDataInfoManager.FindItem(1)!.Params);
        Assert.Empty(RvDataInfoManager.FindItem(2)!.Params!);
    }

    [Fact]
    public void The_game_library_has_one_record_and_system_classes_name_the_classic_core_library()
    {
        byte[] image = ImageBadInputTests.Image(StoreFixtures.Small());
        // Most of the image is not text, and bytes that are not valid UTF-8 become replacement
        // characters, but the ASCII type and library names survive and can be searched.
        string text = System.Text.Encoding.UTF8.GetString(image);
        Assert.Equal(1, CountLibraryRecords(image));
        Assert.Contains("System.Int32, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089", text);
        Assert.DoesNotContain("System.Private.CoreLib", text);
    }

    private static int CountLibraryRecords(byte[] image)
    {
        NrbfDecoder.Decode(new MemoryStream(image), out var records);
        return records.Values.Count(r => r.RecordType == SerializationRecordType.BinaryLibrary);
    }
}
