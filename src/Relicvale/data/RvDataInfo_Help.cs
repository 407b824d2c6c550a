/*
 * Carries help rows into the manager's table, from which pages are picked by stage.
 */
using Vesk;

namespace Vesk.Relicvale;

/// <summary>One help page (sheet "Help").</summary>
[Serializable]
[VExcelSkipRows(0)]
public class RvDataInfo_Help : VDataInfo
{
    [VExcelColumn(0)] public int Stage;
    /// <summary>
    /// Unique across stages, not per stage: import logs and drops a repeat.
    /// </summary>
    [VExcelColumn(1)] public int Key;
    [VExcelColumn(2)] public string? Title;
    [VExcelColumn(3)] public string? ImgPath;
    [VExcelColumn(4)] public string? Desc;
}
