using Vesk;

namespace Vesk.Relicvale;

/// <summary>The note shown when the pupil taps a decoy that carries this key (sheet "Wrong").</summary>
[Serializable]
[VExcelSkipRows(0)]
public class RvDataInfo_Wrong : VDataInfo
{
    [VExcelColumn(0)] public int Stage;
    [VExcelColumn(1)] public int Level;
    [VExcelColumn(2)] public int Key;
    [VExcelColumn(3)] public string? Name;
    [VExcelColumn(4)] public string? ImgPath;
    [VExcelColumn(5)] public string? Desc;
}
