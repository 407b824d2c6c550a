/*
 * Pins what loading an image does to the one process-wide store slot. With the slot free, the
 * store that was read takes it; with a store of the same class, that object stays and its tables
 * are replaced; with a store of the game class, the load throws before touching the tables.
 * Constructing a store fills the slot, so it is reset around each test.
 */
using Vesk;
using Vesk.Relicvale;

namespace Relicvale.Tests.data;

/// <summary>The second store: adoption without creating or clearing first.</summary>
public sealed class RvoDataInfoManagerTests : IDisposable
{
    public RvoDataInfoManagerTests() => VDataInfoManager.ResetForTests();
    public void Dispose() => VDataInfoManager.ResetForTests();

    /// <summary>
    /// The store built here takes the global slot too, so the reset has to follow serialising;
    /// otherwise the no-store test would start with a store.
    /// </summary>
    private static byte[] Image()
    {
        var store = new RvoDataInfoManager();
        store.ItemTable[1] = new RvoDataInfo_Item { Key = 1, NameKR = "청동 거울", Params = [3f] };
        byte[] image = ImageBadInputTests.Image(store);
        VDataInfoManager.ResetForTests();
        return image;
    }

    [Fact]
    public void With_no_store_the_read_store_becomes_global()
    {
        RvoDataInfoManager.LoadAll(Image());
        Assert.NotNull(RvoDataInfoManager.Instance);
        Assert.Equal("청동 거울", RvoDataInfoManager.FindItem(1)!.NameKR);
        Assert.Null(RvDataInfoManager.Instance); // the game's look-ups see no store of their class
        Assert.Empty(RvDataInfoManager.FindItemsInStage(1, 1));
    }

    [Fact]
    public void With_a_store_of_its_class_the_tables_are_taken_over_and_the_store_kept()
    {
        // The image comes first because Image() empties the slot and would drop a store made
        // earlier.
        byte[] image = Image();
        var store = new RvoDataInfoManager();
        store.ItemTable[9] = new RvoDataInfo_Item { Key = 9 };
        RvoDataInfoManager.LoadAll(new Vesk.Platform.TextAsset("RvoData", image));
        Assert.Same(store, RvoDataInfoManager.Instance);
        // Key 9 was only in the old tables, so its absence shows replacement, not merging.
        Assert.Null(RvoDataInfoManager.FindItem(9));
        Assert.NotNull(RvoDataInfoManager.FindItem(1));
    }

    [Fact]
    public void With_a_store_of_the_game_class_it_raises_invalid_cast_and_keeps_the_tables()
    {
        byte[] image = Image();
        RvDataInfoManager game = StoreFixtures.Small();
        Assert.Throws<InvalidCastException>(() => RvoDataInfoManager.LoadAll(image));
        Assert.Equal(3, game.ItemTable.Count);
    }
}
