/*
 * Compares two implementations of one binary format in both directions. Ours and OurRead go
 * through VSerialization, Peer and PeerRead through BinaryFormatter, and the tests cross them:
 * same bytes, each side reading the other's image, and NrbfDecoder as a third reader. The stores
 * come from StoreFixtures.Histories by name, and StoreFixtures.Describe gives the form in which
 * two stores are compared.
 */
using System.Formats.Nrbf;
using System.Runtime.Serialization.Formatters.Binary;
using Vesk;
using Vesk.Relicvale;

namespace Relicvale.Tests.data;

/// <summary>Our image writer and reader against the platform's binary formatter, the peer the format comes from.</summary>
public sealed class BinaryPeerTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance for each case, so the shared manager state is reset
    /// before and after every one.
    /// </summary>
    public BinaryPeerTests() => VDataInfoManager.ResetForTests();
    public void Dispose() => VDataInfoManager.ResetForTests();

    private static byte[] Ours(object graph)
    {
        var ms = new MemoryStream();
        VSerialization.MakeBinaryFormatter().Serialize(ms, graph);
        return ms.ToArray();
    }

    private static byte[] Peer(object graph)
    {
        var ms = new MemoryStream();
        new BinaryFormatter().Serialize(ms, graph);
        return ms.ToArray();
    }

    private static object PeerRead(byte[] image) => new BinaryFormatter().Deserialize(new MemoryStream(image));

    private static object OurRead(byte[] image) => VSerialization.MakeBinaryFormatter().Deserialize(new MemoryStream(image))!;

    [Theory, MemberData(nameof(StoreFixtures.HistoryNames), MemberType = typeof(StoreFixtures))]
    public void Our_bytes_equal_the_formatters(string history)
    {
        RvDataInfoManager store = StoreFixtures.Histories[history]();
        byte[] ours = Ours(store), peer = Peer(store);
        // The number of equal leading bytes is also the index of the first difference. If one
        // image is the start of the other, it is the shorter length.
        int firstDifference = ours.Zip(peer).TakeWhile(p => p.First == p.Second).Count();
        Assert.True(ours.AsSpan().SequenceEqual(peer),
            $"{history}: {ours.Length} bytes against {peer.Length}; first difference at {firstDifference}");
    }

    [Theory, MemberData(nameof(StoreFixtures.HistoryNames), MemberType = typeof(StoreFixtures))]
    public void The_formatter_reads_our_image_into_an_equal_store(string history)
    {
        RvDataInfoManager store = StoreFixtures.Histories[history]();
        object read = PeerRead(Ours(store));
        Assert.IsType<RvDataInfoManager>(read);
        Assert.Equal(StoreFixtures.Describe(store), StoreFixtures.Describe(read));
    }

    [Theory, MemberData(nameof(StoreFixtures.HistoryNames), MemberType = typeof(StoreFixtures))]
    public void We_read_the_formatters_image_into_an_equal_store_that_writes_the_same_bytes(string history)
    {
        RvDataInfoManager store = StoreFixtures.Histories[history]();
        byte[] peer = Peer(store);
        object read = OurRead(peer);
        Assert.Equal(StoreFixtures.Describe(store), StoreFixtures.Describe(read));
        // Writing the store again must give the peer's bytes, which also catches differences that
        // Describe does not show.
        Assert.Equal(peer, Ours(read));
    }

    [Theory, MemberData(nameof(StoreFixtures.HistoryNames), MemberType = typeof(StoreFixtures))]
    public void The_platform_decoder_decodes_our_image(string history)
    {
        byte[] ours = Ours(StoreFixtures.Histories[history]());
        // Decodes the image into records without creating the store, so the type name and the
        // member order are checked as written.
        ClassRecord root = NrbfDecoder.DecodeClassRecord(new MemoryStream(ours));
        Assert.True(root.TypeNameMatches(typeof(RvDataInfoManager)));
        Assert.Equal(["_itemData", "_helpData", "_storyData", "_wrongData"], root.MemberNames);
    }

    [Fact]
    public void The_second_store_matches_the_formatter_too()
    {
        var store = new RvoDataInfoManager();
        store.ItemTable[1] = new RvoDataInfo_Item { Key = 1, NameKR = "청동 거울", NameEn = "Bronze mirror", Params = [3f], Desc = "청동기 시대" };
        // Sets only the key and the Korean name, so members left at their defaults are compared as
        // well.
        store.ItemTable[2] = new RvoDataInfo_Item { Key = 2, NameKR = "반달 돌칼" };
        Assert.Equal(Peer(store), Ours(store));
        Assert.Equal(StoreFixtures.Describe(store), StoreFixtures.Describe(OurRead(Peer(store))));
    }
}
