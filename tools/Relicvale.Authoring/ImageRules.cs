using Vesk.Relicvale;

namespace Relicvale.Authoring;

/// <summary>Checks of a read image's content: every row is filed under its own key and item rows are sound.</summary>
public static class ImageRules
{
    public static List<string> Check(RvDataInfoManager store)
    {
        var faults = new List<string>();
        KeysMatch(faults, "Item", store.ItemTable, r => r.Key);
        KeysMatch(faults, "Help", store.HelpTable, r => r.Key);
        KeysMatch(faults, "Story", store.StoryTable, r => r.Key);
        KeysMatch(faults, "Wrong", store.WrongTable, r => r.Key);
        foreach ((int key, RvDataInfo_Item item) in store.ItemTable)
        {
            if (item is null) continue;
            if (item.FindReadFault() is { } fault) faults.Add($"Item {key}: {fault}");
            if (item.MaxCount < 1) faults.Add($"Item {key}: the count to find is {item.MaxCount}.");
            if (string.IsNullOrWhiteSpace(item.NameKR)) faults.Add($"Item {key}: no Korean name.");
        }
        return faults;
    }

    private static void KeysMatch<T>(List<string> faults, string table, Dictionary<int, T> rows, Func<T, int> key) where T : class
    {
        foreach ((int k, T? row) in rows)
        {
            if (row is null) faults.Add($"{table} {k}: the row is missing.");
            else if (key(row) != k) faults.Add($"{table} {k}: the row is filed under {k} but its key is {key(row)}.");
        }
    }
}
