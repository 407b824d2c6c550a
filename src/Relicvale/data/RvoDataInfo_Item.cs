using Vesk;

namespace Vesk.Relicvale;

/// <summary>An item of the second, smaller store (sheet "Item" of its own workbook).</summary>
[Serializable]
[VExcelSkipRows(0)]
public class RvoDataInfo_Item : VDataInfo
{
    [VExcelColumn(0)] public int Key;
    [VExcelColumn(1)] public string? NameKR;
    [VExcelColumn(2)] public string? NameEn;
    [VExcelColumn(3)] public float[]? Params;
    [VExcelColumn(4)] public string? Desc;
}
