using Vesk.Relicvale;

namespace Relicvale.Authoring;

/// <summary>
/// The content of the authoring workbook: four stages of Korean history with their levels, the items to find
/// in each level, the help pages, a story page per level and the notes of the decoys. The committed workbook
/// is written from this with <c>make-workbook</c>, and the shipped image is built from that workbook.
/// <para>Keys and pictures follow one pattern, so that level content and pictures can be matched to rows:
/// an item is stage × 1000 + level × 100 + n with its icon at "Items/StageSS/name" and its photograph (when
/// there is one) at "Real/StageSS/name"; a story page is stage × 10 + level; a decoy note is
/// 9000 + stage × 100 + level × 10 + n with its picture at "Wrong/name".</para>
/// </summary>
public static partial class WorkbookContent
{
    public static readonly object?[] ItemHeader = ["Stage", "Level", "Key", "NameKR", "NameEn", "MaxCount", "ItemType", "ImgPath", "RealImgPath", "Params", "Desc"];
    public static readonly object?[] HelpHeader = ["Stage", "Key", "Title", "ImgPath", "Desc"];
    public static readonly object?[] StoryHeader = ["Key", "Stage", "Level", "Title", "SubTitle", "ImgPath", "Desc"];
    public static readonly object?[] WrongHeader = ["Stage", "Level", "Key", "Name", "ImgPath", "Desc"];

    // Item kinds as the ItemType column holds them: what the thing is (a person, an object, a building, one shown
    // in a series of pictures). The stage objects of a level carry their own kind for how a tap behaves; an object
    // that counts for an item must not behave as a Structure there, because a Structure stage object is only ever
    // opened, never found.
    private const int People = (int)eItemType.People, Thing = (int)eItemType.Item,
        Structure = (int)eItemType.Structure, ChangeImage = (int)eItemType.ChangeImage;

    public static IReadOnlyList<XlsxWriter.Sheet> Sheets() =>
    [
        new("Item", [ItemHeader, .. ItemRows()]),
        new("Help", [HelpHeader, .. HelpRows()]),
        new("Story", [StoryHeader, .. StoryRows()]),
        new("Wrong", [WrongHeader, .. WrongRows()]),
    ];

    /// <summary>An item row; <paramref name="photo"/> says whether a photograph of the real thing ships.</summary>
    private static object?[] Item(int stage, int level, int n, string nameKr, string nameEn, int count, int kind, string picture, bool photo, string desc) =>
    [
        stage, level, stage * 1000 + level * 100 + n, nameKr, nameEn, count, kind,
        $"Items/Stage{stage:00}/{picture}", photo ? $"Real/Stage{stage:00}/{picture}" : "", "", desc,
    ];

    private static object?[] Story(int stage, int level, string title, string subTitle, string desc) =>
        [stage * 10 + level, stage, level, title, subTitle, $"Story/story{stage:00}{level:00}", desc];

    private static object?[] Wrong(int stage, int level, int n, string name, string picture, string desc) =>
        [stage, level, 9000 + stage * 100 + level * 10 + n, name, $"Wrong/{picture}", desc];

    /// <summary>Help pages: the help panel shows the pages filed under one stage, whatever the stage.</summary>
    private static object?[] Help(int key, string title, string desc) => [ImageRules.HelpStage, key, title, $"Help/help{key:00}", desc];
}
