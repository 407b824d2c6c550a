using Vesk.Platform;

namespace Vesk.Relicvale;

/// <summary>
/// The game's table store: items to find per stage and level, help pages, story pages and wrong-pick
/// notes. Loaded once at start from the data table image; read-only afterwards. The class-wide
/// look-ups search the global store and hand out the stored records themselves.
/// </summary>
[Serializable]
public partial class RvDataInfoManager : VDataInfoManager, IDataInfoManager
{
    private Dictionary<int, RvDataInfo_Item> _itemData = [];
    private Dictionary<int, RvDataInfo_Help> _helpData = [];
    private Dictionary<int, RvDataInfo_Story> _storyData = [];
    private Dictionary<int, RvDataInfo_Wrong> _wrongData = [];

    static RvDataInfoManager() => RvDataTypes.Allow();

    internal Dictionary<int, RvDataInfo_Item> ItemTable => _itemData;
    internal Dictionary<int, RvDataInfo_Help> HelpTable => _helpData;
    internal Dictionary<int, RvDataInfo_Story> StoryTable => _storyData;
    internal Dictionary<int, RvDataInfo_Wrong> WrongTable => _wrongData;

    /// <summary>Creates the four empty tables, then becomes the global store.</summary>
    public RvDataInfoManager() { }

    /// <summary>The global store if it is the game's store, else null.</summary>
    public static new RvDataInfoManager? Instance => VDataInfoManager.Instance as RvDataInfoManager;

    public static IReadOnlyDictionary<int, RvDataInfo_Item> ItemDatas => Instance?._itemData ?? Empty<RvDataInfo_Item>.Table;
    public static IReadOnlyDictionary<int, RvDataInfo_Help> HelpDatas => Instance?._helpData ?? Empty<RvDataInfo_Help>.Table;
    public static IReadOnlyDictionary<int, RvDataInfo_Story> StoryDatas => Instance?._storyData ?? Empty<RvDataInfo_Story>.Table;
    public static IReadOnlyDictionary<int, RvDataInfo_Wrong> WrongDatas => Instance?._wrongData ?? Empty<RvDataInfo_Wrong>.Table;

    /// <summary>
    /// Loads the game tables from the data table image (the game root's <c>BinData</c>, the text asset
    /// "Data/BinData" of the resource store).
    /// The global store object is created once and keeps its identity. A bad image is logged and
    /// leaves the store empty; the game then runs without rows instead of stopping.
    /// </summary>
    public static bool LoadAll(TextAsset jsonText)
    {
        ArgumentNullException.ThrowIfNull(jsonText);
        return LoadAll(jsonText.bytes);
    }

    /// <inheritdoc cref="LoadAll(TextAsset)"/>
    public static bool LoadAll(byte[] image)
    {
        ArgumentNullException.ThrowIfNull(image);
        RvDataInfoManager store = Instance ?? new RvDataInfoManager();
        store.Clear();
        try
        {
            store.ReadAllBinaryDataInfos(image);
            return true;
        }
        catch (Exception e) when (e is System.Runtime.Serialization.SerializationException or InvalidCastException)
        {
            Log.Error("RvDataInfoManager::LoadAll - the data table image cannot be read: " + e.Message);
            return false;
        }
    }

    public override void Clear()
    {
        base.Clear();
        _itemData.Clear();
        _helpData.Clear();
        _storyData.Clear();
        _wrongData.Clear();
    }

    public override void OnLoad()
    {
        foreach (RvDataInfo_Item r in _itemData.Values) r.OnDeserialized();
        foreach (RvDataInfo_Help r in _helpData.Values) r.OnDeserialized();
        foreach (RvDataInfo_Story r in _storyData.Values) r.OnDeserialized();
        foreach (RvDataInfo_Wrong r in _wrongData.Values) r.OnDeserialized();
    }

    public override void CloneDataInfos(VDataInfoManager src)
    {
        RvDataInfoManager from = RequireSameStore<RvDataInfoManager>(src);
        _itemData = from._itemData;
        _helpData = from._helpData;
        _storyData = from._storyData;
        _wrongData = from._wrongData;
    }

    public override void ImportExcelDatas(VWorkbook workBook)
    {
        Import(workBook, "Item", _itemData, r => r.Key, r => r.NameKR);
        Import(workBook, "Help", _helpData, r => r.Key, r => r.Title);
        Import(workBook, "Story", _storyData, r => r.Key, r => r.Title);
        Import(workBook, "Wrong", _wrongData, r => r.Key, r => r.Name);
    }

    /// <summary>Files each row under its key; on a repeated key the first row stays and the repeat is logged.</summary>
    private static void Import<T>(VWorkbook workBook, string sheet, Dictionary<int, T> table, Func<T, int> key, Func<T, string?> name)
        where T : VDataInfo, new()
    {
        foreach (T record in LoadExcelSheet<T>(workBook, sheet))
            if (!table.TryAdd(key(record), record))
                Log.Error($"RvDataInfoManager::ImportExcelDatas - [{sheet} Key: {key(record)} | Name: {name(record)}] is duplicated !!");
    }

    private static class Empty<T>
    {
        public static readonly IReadOnlyDictionary<int, T> Table = new Dictionary<int, T>();
    }
}
