using System.Text.Json.Serialization;
using Vesk;

namespace Vesk.Relicvale;

/// <summary>One thing to find in one level (sheet "Item").</summary>
[Serializable]
[VExcelSkipRows(0)]
public class RvDataInfo_Item : VDataInfo
{
    [VExcelColumn(0)] public int Stage;
    [VExcelColumn(1)] public int Level;
    [VExcelColumn(2)] public int Key;
    [VExcelColumn(3)] public string? NameKR;
    [VExcelColumn(4)] public string? NameEn;
    [VExcelColumn(5)] public int MaxCount;
    /// <summary>
    /// The item's kind as stored: the image and the workbook carry it as a plain int32 (its peers read it so);
    /// <see cref="ItemKind"/> is the typed view. A read image whose value is not a kind is refused.
    /// </summary>
    [VExcelColumn(6)] public int ItemType;
    [VExcelColumn(7)] public string? ImgPath;
    /// <summary>Photograph of the real object; empty when there is none.</summary>
    [VExcelColumn(8)] public string? RealImgPath;
    /// <summary>Spare numeric parameters; carried, not read by the game.</summary>
    [VExcelColumn(9)] public float[]? Params;
    [VExcelColumn(10)] public string? Desc;

    /// <summary>The stored <see cref="ItemType"/> as its enumeration.</summary>
    [JsonIgnore]
    public eItemType ItemKind
    {
        get => (eItemType)ItemType;
        set => ItemType = (int)value;
    }

    public override string? FindReadFault() => RvItemTypes.IsItemType(ItemType)
        ? null
        : $"ItemType holds {ItemType}, which is not an item type ({RvItemTypes.Choices}).";
}
