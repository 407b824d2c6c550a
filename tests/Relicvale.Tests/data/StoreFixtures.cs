/*
 * Supplies store tests with sample data and a way to compare results. Histories maps a name to a
 * function that builds a store through a particular run of adds, removals or odd values, and
 * HistoryNames feeds those names to theories. Describe flattens a store to text by reflection, so
 * two stores can be compared as strings, including row order and exact float bits. Constructing a
 * store also makes it the current one, so the functions build one only when called.
 */
using System.Reflection;
using System.Text;
using Vesk.Relicvale;

namespace Relicvale.Tests.data;

/// <summary>Game stores with different histories, and a canonical text of a store's content and order.</summary>
internal static class StoreFixtures
{
    /// <summary>
    /// Leaving out name gives one derived from the key, while leaving out desc gives the default
    /// text and passing null really stores null. ItemType comes from the key, for example 1102 % 4
    /// = 2.
    /// </summary>
    public static RvDataInfo_Item Item(int key, int stage = 1, int level = 1, string? name = null, float[]? prms = null, string? desc = "설명") => new()
    {
        Stage = stage, Level = level, Key = key, NameKR = name ?? $"유물{key}", NameEn = $"Relic{key}", MaxCount = 1,
        ItemType = key % 4, ImgPath = $"Items/{key}", RealImgPath = "", Params = prms, Desc = desc,
    };

    /// <summary>A store of every table kind with a handful of rows.</summary>
    public static RvDataInfoManager Small()
    {
        var s = new RvDataInfoManager();
        s.ItemTable[1101] = Item(1101, name: "고인돌", prms: [1f, 2.5f]);
        s.ItemTable[1102] = Item(1102, name: "빗살무늬 토기");
        // An empty Params array, next to row 1102 whose Params is null, so the two cases must stay
        // distinct.
        s.ItemTable[1201] = Item(1201, level: 2, name: "주먹도끼", prms: []);
        s.HelpTable[1] = new RvDataInfo_Help { Stage = 2, Key = 1, Title = "찾기", ImgPath = "Help/1", Desc = "그림을 눌러요" };
        s.StoryTable[11] = new RvDataInfo_Story { Key = 11, Stage = 1, Level = 1, Title = "선사 시대", SubTitle = "돌의 시대", ImgPath = "Story/11", Desc = "옛날 옛적에" };
        s.WrongTable[9001] = new RvDataInfo_Wrong { Stage = 1, Level = 1, Key = 9001, Name = "스마트폰", ImgPath = "Wrong/9001", Desc = "선사 시대에는 없었어요" };
        return s;
    }

    /// <summary>Named histories: each builds a store that stresses one part of the format.</summary>
    public static readonly Dictionary<string, Func<RvDataInfoManager>> Histories = new()
    {
        ["empty"] = () => new RvDataInfoManager(),
        ["small"] = Small,
        ["removed"] = () =>
        {
            RvDataInfoManager s = Small();
            s.ItemTable.Remove(1102); // frees a slot: the next add lands there, out of insertion order
            s.ItemTable[1301] = Item(1301, stage: 1, level: 3);
            s.HelpTable.Remove(1);
            return s;
        },
        ["cleared"] = () =>
        {
            RvDataInfoManager s = Small();
            // A cleared dictionary has no rows but keeps its capacity, unlike the tables of the
            // "empty" history that never held a row.
            s.StoryTable.Clear();
            s.WrongTable.Clear();
            return s;
        },
        ["shared-and-null-strings"] = () =>
        {
            var s = new RvDataInfoManager();
            string shared = "공유";
            string empty = string.Empty;
            s.ItemTable[1] = Item(1, name: shared, desc: shared);
            // Built from a span, this name equals the shared one in content but is a separate
            // object, whereas row 1 uses one object twice.
            s.ItemTable[2] = Item(2, name: new string("공유".AsSpan()), desc: null);
            // Null and empty strings sit in one record; Describe prints them differently, so
            // mixing them up shows.
            s.ItemTable[3] = new RvDataInfo_Item { Key = 3, NameKR = empty, NameEn = empty, ImgPath = null, RealImgPath = empty };
            s.WrongTable[5] = new RvDataInfo_Wrong { Key = 5, Name = shared, Desc = empty };
            return s;
        },
        ["special-floats"] = () =>
        {
            var s = new RvDataInfoManager();
            // Values that ordinary comparison handles badly: NaN differs from itself and -0f
            // equals 0f, so only their bits tell whether they survived.
            s.ItemTable[7] = Item(7, prms: [float.NaN, float.PositiveInfinity, float.NegativeInfinity, -0f, float.Epsilon, float.MaxValue]);
            return s;
        },
        ["korean-and-4-byte-text"] = () =>
        {
            var s = new RvDataInfoManager();
            s.ItemTable[8] = Item(8, name: "훈민정음 해례본", desc: "𝄞 𠀀 글자 😀 — 4바이트 문자");
            // 300 characters here take 900 bytes in UTF-8, so a length counted in characters and
            // one counted in bytes differ widely.
            s.StoryTable[9] = new RvDataInfo_Story { Key = 9, Title = "세종대왕 🙂", Desc = new string('가', 300) };
            return s;
        },
        ["many-rows"] = () =>
        {
            var s = new RvDataInfoManager();
            // Keys run from 1000 to 1299 over three stages and three levels, and only even rows
            // have parameters. For i = 250 the row is key 1250, stage 3, level 2, with parameters
            // 250 and 125.
            for (int i = 0; i < 300; i++) s.ItemTable[1000 + i] = Item(1000 + i, stage: 1 + i / 100, level: 1 + i % 3, prms: i % 2 == 0 ? [i, i * 0.5f] : null);
            return s;
        },
    };

    /// <summary>
    /// Theories receive the name rather than the store, so each case looks up its builder and gets
    /// a fresh store.
    /// </summary>
    public static IEnumerable<object[]> HistoryNames() => Histories.Keys.Select(k => new object[] { k });

    /// <summary>Every table in order with every record's public fields; floats by their bits.</summary>
    public static string Describe(object store)
    {
        var sb = new StringBuilder();
        // Only non-public instance fields are seen; a table in a public field, or in a private
        // field of a base class, would be missing from the text.
        foreach (FieldInfo table in store.GetType().GetFields(BindingFlags.Instance | BindingFlags.NonPublic))
        {
            sb.Append(table.Name).Append(':');
            if (table.GetValue(store) is not System.Collections.IDictionary dict) { sb.Append("null\n"); continue; }
            // Enumeration order is part of the result: in the "removed" history, 1301 prints
            // between 1101 and 1201 because it took the freed slot.
            foreach (System.Collections.DictionaryEntry e in dict)
            {
                sb.Append(" [").Append(e.Key).Append(']');
                if (e.Value is null) { sb.Append("null"); continue; }
                foreach (FieldInfo f in e.Value.GetType().GetFields())
                {
                    object? v = f.GetValue(e.Value);
                    // Float arrays print as hexadecimal bit patterns, so 2.5f becomes 40200000.
                    sb.Append(f.Name).Append('=').Append(v switch
                    {
                        null => "<null>",
                        float[] a => "{" + string.Join(",", a.Select(x => BitConverter.SingleToInt32Bits(x).ToString("x8"))) + "}",
                        _ => v.ToString(),
                    }).Append(';');
                }
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }
}
