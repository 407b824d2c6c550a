/*
 * Keeps one table of item records by key, filled either from a serialized image adopted as the
 * global store or from a workbook's "Item" sheet. Static lookups go through the base class's
 * Instance, so they find records only while that instance is of this type. The static constructor
 * registers the stores with the image reader before either LoadAll runs.
 */
using Vesk.Platform;

namespace Vesk.Relicvale;

/// <summary>The second, smaller store with one item table. Part of the code; the game never loads it.</summary>
[Serializable]
public class RvoDataInfoManager : VDataInfoManager
{
    private Dictionary<int, RvoDataInfo_Item> _itemData = [];

    static RvoDataInfoManager() => RvDataTypes.Allow();

    internal Dictionary<int, RvoDataInfo_Item> ItemTable => _itemData;

    public RvoDataInfoManager() { }

    public static new RvoDataInfoManager? Instance => VDataInfoManager.Instance as RvoDataInfoManager;

    /// <summary>
    /// Yields a new empty dictionary when the current store is absent or of another type, so
    /// FindItem then logs and returns null.
    /// </summary>
    public static IReadOnlyDictionary<int, RvoDataInfo_Item> ItemDatas =>
        Instance?._itemData ?? (IReadOnlyDictionary<int, RvoDataInfo_Item>)new Dictionary<int, RvoDataInfo_Item>();

    public static RvoDataInfo_Item? FindItem(int itemKey)
    {
        if (ItemDatas.TryGetValue(itemKey, out RvoDataInfo_Item? item)) return item;
        Log.Info($"RvoDataInfoManager::FindItem - [ItemKey: {itemKey}] is not Valid !!");
        return null;
    }

    /// <summary>Adopts a text asset's image into the global store without creating or clearing anything first.</summary>
    public static void LoadAll(TextAsset jsonText)
    {
        ArgumentNullException.ThrowIfNull(jsonText);
        LoadAll(jsonText.bytes);
    }

    /// <inheritdoc cref="LoadAll(TextAsset)"/>
    public static void LoadAll(byte[] image)
    {
        AdoptImage(image, typeof(RvoDataInfoManager));
    }

    public override void Clear()
    {
        base.Clear();
        _itemData.Clear();
    }

    public override void OnLoad()
    {
        foreach (RvoDataInfo_Item r in _itemData.Values) r.OnDeserialized();
    }

    /// <summary>
    /// Assigns the dictionary reference without copying entries, so Clear on either store then
    /// empties both.
    /// </summary>
    public override void CloneDataInfos(VDataInfoManager src) => _itemData = RequireSameStore<RvoDataInfoManager>(src)._itemData;

    public override void ImportExcelDatas(VWorkbook workBook)
    {
        // The first row with a key wins: a second row with key 7 is logged and dropped, and the
        // import continues.
        foreach (RvoDataInfo_Item record in LoadExcelSheet<RvoDataInfo_Item>(workBook, "Item"))
            if (!_itemData.TryAdd(record.Key, record))
                Log.Error($"RvoDataInfoManager::ImportExcelDatas - [ItemKey: {record.Key} | ItemName: {record.NameKR}] !!");
    }
}
