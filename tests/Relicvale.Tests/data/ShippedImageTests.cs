/*
 * Loads the real content file end to end: the resource store yields a text asset, LoadAll turns it
 * into the global game store, and the static look-ups read from that. The store slot is
 * process-wide, hence the reset before and after the test.
 */
using Vesk;
using Vesk.Platform;
using Vesk.Relicvale;

namespace Relicvale.Tests.data;

/// <summary>The image shipped in the content folder, loaded the way the game root loads it.</summary>
public sealed class ShippedImageTests : IDisposable
{
    public ShippedImageTests() => VDataInfoManager.ResetForTests();
    public void Dispose() => VDataInfoManager.ResetForTests();

    /// <summary>
    /// Climbs from the test binaries' folder until the solution file appears, so the result does
    /// not depend on the working directory.
    /// </summary>
    private static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Relicvale.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("The repository root was not found above the test folder.");
    }

    [Fact]
    public void The_resource_store_text_asset_loads_into_the_game_store()
    {
        TextAsset? asset = new ResourceStore(ContentRoot()).Load<TextAsset>("Data/BinData");
        Assert.NotNull(asset);
        Assert.True(RvDataInfoManager.LoadAll(asset));
        List<RvDataInfo_Item> level = RvDataInfoManager.FindItemsInStage(1, 1);
        Assert.Equal("주먹도끼", level[0].NameKR);
        // Spot checks on three look-ups; changing these rows in the shipped data fails the test.
        Assert.Contains(RvDataInfoManager.ItemDatas.Values, i => i.ItemKind == eItemType.People);
        Assert.NotNull(RvDataInfoManager.FindWorngItem(9111));
    }
}
