/*
 * Inspects a loaded RvDataInfoManager and returns its faults as readable lines; an empty list
 * means that none was found. Check compares keys in the four tables, then looks at single rows,
 * and last at what must fit together across rows and tables. The helpers append to one shared list
 * instead of throwing, so a single run reports many faults. KeysMatch reports missing rows, and
 * the later steps skip them.
 */
using Vesk.Relicvale;

namespace Relicvale.Authoring;

/// <summary>
/// Checks of a read image's content: every row is filed under its own key, item rows are sound, picture paths
/// can be loaded, every stage's levels run from 1 without a gap, every level has its story page, and the help
/// panel has pages to show.
/// </summary>
public static class ImageRules
{
    /// <summary>The help panel shows the pages of this stage, whatever stage is played.</summary>
    internal const int HelpStage = 2;

    public static List<string> Check(RvDataInfoManager store)
    {
        var faults = new List<string>();
        KeysMatch(faults, "Item", store.ItemTable, r => r.Key);
        KeysMatch(faults, "Help", store.HelpTable, r => r.Key);
        KeysMatch(faults, "Story", store.StoryTable, r => r.Key);
        KeysMatch(faults, "Wrong", store.WrongTable, r => r.Key);
        foreach ((int key, RvDataInfo_Item item) in store.ItemTable)
        {
            // KeysMatch has already reported this row as missing.
            if (item is null) continue;
            if (item.FindReadFault() is { } fault) faults.Add($"Item {key}: {fault}");
            if (item.MaxCount < 1) faults.Add($"Item {key}: the count to find is {item.MaxCount}.");
            if (string.IsNullOrWhiteSpace(item.NameKR)) faults.Add($"Item {key}: no Korean name.");
            Picture(faults, $"Item {key}", "ImgPath", item.ImgPath);
            Picture(faults, $"Item {key}", "RealImgPath", item.RealImgPath);
        }
        foreach ((int key, RvDataInfo_Help page) in store.HelpTable) if (page is not null) Picture(faults, $"Help {key}", "ImgPath", page.ImgPath);
        foreach ((int key, RvDataInfo_Story page) in store.StoryTable) if (page is not null) Picture(faults, $"Story {key}", "ImgPath", page.ImgPath);
        foreach ((int key, RvDataInfo_Wrong note) in store.WrongTable) if (note is not null) Picture(faults, $"Wrong {key}", "ImgPath", note.ImgPath);
        LevelsAndStories(faults, store);
        // A missing row gives null here, which does not equal the stage number, so it neither
        // counts as a page nor throws. An empty table is reported too.
        if (!store.HelpTable.Values.Any(h => h?.Stage == HelpStage))
            faults.Add($"Help: no page of stage {HelpStage}, the pages the help panel shows.");
        return faults;
    }

    /// <summary>
    /// Walks each stage from level 1 to its highest. With items in levels 1 and 3, level 2 is
    /// reported as having no items, and story pages are looked up for 1 and 3.
    /// </summary>
    private static void LevelsAndStories(List<string> faults, RvDataInfoManager store)
    {
        var storyLevels = store.StoryTable.Values.Where(s => s is not null).Select(s => (s.Stage, s.Level)).ToHashSet();
        foreach (IGrouping<int, RvDataInfo_Item> stage in store.ItemTable.Values.Where(i => i is not null).GroupBy(i => i.Stage).OrderBy(g => g.Key))
        {
            // Sorted ascending, so the last entry is the highest level; a group holds at least one
            // item, so that entry exists.
            int[] levels = [.. stage.Select(i => i.Level).Distinct().Order()];
            for (int level = 1; level <= levels[^1]; level++)
            {
                // A level without items gets this one line; its story page is not asked for as
                // well.
                if (!levels.Contains(level)) faults.Add($"Item: stage {stage.Key} has no items in level {level}, though it has a level {levels[^1]}.");
                else if (!storyLevels.Contains((stage.Key, level))) faults.Add($"Story: no page for stage {stage.Key}, level {level}.");
            }
        }
    }

    /// <summary>
    /// Fault gives null for an acceptable path, otherwise the text that completes the sentence
    /// after the field name.
    /// </summary>
    private static void Picture(List<string> faults, string row, string field, string? path)
    {
        if (ResourcePaths.Fault(path) is { } fault) faults.Add($"{row}: {field} {fault}");
    }

    /// <summary>
    /// The caller passes the key reader because T itself promises no Key member. A row stored under
    /// 5 whose own key is 7 is reported with both numbers.
    /// </summary>
    private static void KeysMatch<T>(List<string> faults, string table, Dictionary<int, T> rows, Func<T, int> key) where T : class
    {
        foreach ((int k, T? row) in rows)
        {
            if (row is null) faults.Add($"{table} {k}: the row is missing.");
            else if (key(row) != k) faults.Add($"{table} {k}: the row is filed under {k} but its key is {key(row)}.");
        }
    }
}
