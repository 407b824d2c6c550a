using Vesk.Platform;

namespace Vesk.Relicvale;

/// <summary>The look-ups the stage level, stage objects and screens ask of the game tables.</summary>
public partial class RvDataInfoManager
{
    public static RvDataInfo_Item? FindItem(int itemKey)
    {
        if (ItemDatas.TryGetValue(itemKey, out RvDataInfo_Item? item)) return item;
        Log.Info($"RvDataInfoManager::FindItem - [ItemKey: {itemKey}] is not Valid !!");
        return null;
    }

    /// <summary>The note of a decoy's wrong key, or null.</summary>
    public static RvDataInfo_Wrong? FindWorngItem(int itemKey)
    {
        if (WrongDatas.TryGetValue(itemKey, out RvDataInfo_Wrong? wrong)) return wrong;
        Log.Info($"RvDataInfoManager::FindWorngItem - [WrongKey: {itemKey}] is not Valid !!");
        return null;
    }

    /// <summary>The items of one level in workbook row order.</summary>
    public static List<RvDataInfo_Item> FindItemsInStage(int stage, int level)
    {
        List<RvDataInfo_Item> list = Matching(ItemDatas, i => i.Stage == stage && i.Level == level);
        if (list.Count == 0) Log.Info($"RvDataInfoManager::FindItemsInStage - [stage: {stage}] is not Valid !!");
        return list;
    }

    public static List<RvDataInfo_Story> FindStroyData(int stage, int level)
    {
        List<RvDataInfo_Story> list = Matching(StoryDatas, s => s.Stage == stage && s.Level == level);
        if (list.Count == 0) Log.Info($"RvDataInfoManager::StroyDatainf - [stage: {stage}] is not Valid !!");
        return list;
    }

    public static List<RvDataInfo_Wrong> FindWorngData(int DataKey) => Matching(WrongDatas, w => w.Key == DataKey);

    /// <summary>How many item rows a stage has over all its levels (rows are counted, not their counts summed).</summary>
    public static int GetFindItemCountInStage(int stage) => ItemDatas.Values.Count(i => i.Stage == stage);

    public static List<RvDataInfo_Help> FindHelpDataInStage(int stage) => Matching(HelpDatas, h => h.Stage == stage);

    /// <summary>One walk over a table, keeping matching records in table order.</summary>
    private static List<T> Matching<T>(IReadOnlyDictionary<int, T> table, Func<T, bool> match)
    {
        var list = new List<T>();
        foreach (T record in table.Values)
            if (match(record)) list.Add(record);
        return list;
    }
}
