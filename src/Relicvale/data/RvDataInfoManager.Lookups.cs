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
        var list = new List<RvDataInfo_Item>();
        foreach (RvDataInfo_Item item in ItemDatas.Values)
            if (item.Stage == stage && item.Level == level) list.Add(item);
        if (list.Count == 0) Log.Info($"RvDataInfoManager::FindItemsInStage - [stage: {stage}] is not Valid !!");
        return list;
    }

    public static List<RvDataInfo_Story> FindStroyData(int stage, int level)
    {
        var list = new List<RvDataInfo_Story>();
        foreach (RvDataInfo_Story story in StoryDatas.Values)
            if (story.Stage == stage && story.Level == level) list.Add(story);
        if (list.Count == 0) Log.Info($"RvDataInfoManager::StroyDatainf - [stage: {stage}] is not Valid !!");
        return list;
    }

    public static List<RvDataInfo_Wrong> FindWorngData(int DataKey)
    {
        var list = new List<RvDataInfo_Wrong>();
        foreach (RvDataInfo_Wrong wrong in WrongDatas.Values)
            if (wrong.Key == DataKey) list.Add(wrong);
        return list;
    }

    /// <summary>How many item rows a stage has over all its levels (rows are counted, not their counts summed).</summary>
    public static int GetFindItemCountInStage(int stage)
    {
        int count = 0;
        foreach (RvDataInfo_Item item in ItemDatas.Values)
            if (item.Stage == stage) count++;
        return count;
    }

    public static List<RvDataInfo_Help> FindHelpDataInStage(int stage)
    {
        var list = new List<RvDataInfo_Help>();
        foreach (RvDataInfo_Help help in HelpDatas.Values)
            if (help.Stage == stage) list.Add(help);
        return list;
    }
}
