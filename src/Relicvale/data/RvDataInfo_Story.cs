/*
 * Holds one row of story text, each field bound to a column by position, so moving a workbook
 * column means changing its number here.
 */
using Vesk;

namespace Vesk.Relicvale;

/// <summary>The story page of one level (sheet "Story").</summary>
[Serializable]
[VExcelSkipRows(0)]
public class RvDataInfo_Story : VDataInfo
{
    [VExcelColumn(0)] public int Key;
    [VExcelColumn(1)] public int Stage;
    [VExcelColumn(2)] public int Level;
    [VExcelColumn(3)] public string? Title;
    [VExcelColumn(4)] public string? SubTitle;
    [VExcelColumn(5)] public string? ImgPath;
    [VExcelColumn(6)] public string? Desc;
}
