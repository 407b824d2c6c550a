using System.Text;
using Vesk;
using Vesk.Relicvale;

namespace Relicvale.Tests.data;

/// <summary>Every kind of broken image ends in a clear error and an empty store, never a crash or a foreign type.</summary>
public sealed class ImageBadInputTests : IDisposable
{
    public ImageBadInputTests() => VDataInfoManager.ResetForTests();
    public void Dispose() => VDataInfoManager.ResetForTests();

    internal static byte[] Image(object store)
    {
        var ms = new MemoryStream();
        VSerialization.MakeBinaryFormatter().Serialize(ms, store);
        return ms.ToArray();
    }

    private static byte[] Patch(byte[] image, string find, string replace)
    {
        byte[] from = Encoding.UTF8.GetBytes(find), to = Encoding.UTF8.GetBytes(replace);
        Assert.Equal(from.Length, to.Length);
        byte[] copy = (byte[])image.Clone();
        int count = 0;
        for (int at = copy.AsSpan().IndexOf(from); at >= 0; at = copy.AsSpan().IndexOf(from), count++)
            to.CopyTo(copy, at); // every occurrence, so the image stays consistent with itself
        Assert.True(count > 0, $"'{find}' is not in the image");
        return copy;
    }

    /// <summary>Loads through the game's entry point and checks the store stayed empty with an error logged.</summary>
    private static void AssertRefused(byte[] image)
    {
        using var log = new LogCapture();
        Assert.False(RvDataInfoManager.LoadAll(image));
        Assert.NotNull(RvDataInfoManager.Instance);
        Assert.Empty(RvDataInfoManager.ItemDatas);
        Assert.Empty(RvDataInfoManager.WrongDatas);
        Assert.True(log.Has("RvDataInfoManager::LoadAll - the data table image cannot be read"));
    }

    [Fact]
    public void Every_truncation_of_an_image_is_refused()
    {
        byte[] image = Image(StoreFixtures.Small());
        VDataInfoManager.ResetForTests();
        for (int length = 0; length < image.Length; length++)
            AssertRefused(image[..length]);
    }

    [Fact]
    public void A_good_image_after_a_refused_one_loads_into_the_same_store()
    {
        byte[] image = Image(StoreFixtures.Small());
        VDataInfoManager.ResetForTests();
        AssertRefused(image[..40]);
        RvDataInfoManager? store = RvDataInfoManager.Instance;
        Assert.True(RvDataInfoManager.LoadAll(image));
        Assert.Same(store, RvDataInfoManager.Instance);
        Assert.Equal(3, RvDataInfoManager.ItemDatas.Count);
    }

    [Theory]
    [InlineData("Vesk.Relicvale.RvDataInfo_Item", "System.IO.FileSystemWatcherXYZ")] // a class outside the allow-list
    [InlineData("Vesk.Relicvale.RvDataInfoManager", "Vesk.Relicvale.RvDataInfoManagex")] // root class unknown
    [InlineData("_itemData", "_itemDatb")] // member names do not match the class
    [InlineData("RealImgPath", "RealImgPatx")]
    [InlineData("GenericEqualityComparer", "ObjectEqualityComparerX")] // comparer role
    [InlineData("Relicvale, Version", "Relicvalx, Version")] // library of the game classes
    public void Names_outside_the_allow_list_are_refused(string find, string replace) =>
        AssertRefused(Patch(Image(StoreFixtures.Small()), find, replace));

    [Fact]
    public void A_string_with_invalid_utf8_is_refused()
    {
        byte[] image = Image(StoreFixtures.Small());
        byte[] text = Encoding.UTF8.GetBytes("고인돌");
        int at = image.AsSpan().IndexOf(text);
        image[at] = 0xFF;
        image[at + 1] = 0xFE;
        AssertRefused(image);
    }

    [Fact]
    public void A_root_of_another_store_class_is_refused()
    {
        var other = new RvoDataInfoManager();
        other.ItemTable[1] = new RvoDataInfo_Item { Key = 1, NameKR = "청동 거울" };
        byte[] image = Image(other);
        VDataInfoManager.ResetForTests();
        AssertRefused(image);
    }

    [Fact]
    public void A_table_entry_without_a_record_is_refused()
    {
        RvDataInfoManager store = StoreFixtures.Small();
        store.ItemTable[1102] = null!; // an image can say "no record" where the game expects a row
        byte[] image = Image(store);
        VDataInfoManager.ResetForTests();
        AssertRefused(image);
    }

    [Fact]
    public void A_store_without_one_of_its_tables_is_refused()
    {
        RvDataInfoManager store = StoreFixtures.Small();
        typeof(RvDataInfoManager).GetField("_helpData", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .SetValue(store, null);
        byte[] image = Image(store);
        VDataInfoManager.ResetForTests();
        AssertRefused(image);
        Assert.True(RvDataInfoManager.LoadAll(Image(StoreFixtures.Small()))); // and the store still takes a good image
    }

    [Fact]
    public void A_root_that_is_not_a_store_is_refused()
    {
        var ms = new MemoryStream();
        VSerialization.MakeBinaryFormatter().Serialize(ms, StoreFixtures.Item(5));
        AssertRefused(ms.ToArray());
    }

    [Fact]
    public void A_huge_array_count_is_refused()
    {
        var store = new RvDataInfoManager();
        store.ItemTable[1] = StoreFixtures.Item(1, prms: [1f, 2f]);
        byte[] image = Image(store);
        // single-primitive array record: 0x0F, id, count, primitive type 11 (Single)
        int at = image.AsSpan().IndexOf(new byte[] { 2, 0, 0, 0, 11 });
        Assert.True(at > 0);
        BitConverter.GetBytes(int.MaxValue).CopyTo(image, at);
        AssertRefused(image);
    }

    [Fact]
    public void A_huge_bucket_count_is_refused()
    {
        var store = new RvDataInfoManager();
        store.ItemTable[1] = StoreFixtures.Item(1);
        byte[] image = Image(store);
        // the first table's members after its class record: Version 1, Comparer reference, HashSize 3
        int at = image.AsSpan().IndexOf(new byte[] { 3, 0, 0, 0, 9 });
        Assert.True(at > 0);
        BitConverter.GetBytes(int.MaxValue - 1).CopyTo(image, at);
        AssertRefused(image);
    }

    [Fact]
    public void A_reference_back_to_the_store_from_a_record_is_refused()
    {
        var store = new RvDataInfoManager();
        store.ItemTable[1] = StoreFixtures.Item(1, prms: [1f]);
        byte[] image = Image(store);
        // the Params member reference (0x09 + id) is redirected to the root store (id 1)
        int arrayRecord = Array.IndexOf(image, (byte)0x0F);
        int arrayId = BitConverter.ToInt32(image, arrayRecord + 1);
        byte[] reference = [0x09, .. BitConverter.GetBytes(arrayId)];
        int at = image.AsSpan().IndexOf(reference);
        BitConverter.GetBytes(1).CopyTo(image, at + 1);
        AssertRefused(image);
    }
}
