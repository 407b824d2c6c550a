using System.Globalization;
using Vesk;
using Vesk.Relicvale;

namespace Relicvale.Authoring;

/// <summary>
/// The authoring checks a workbook must pass before an image is built from it: every data row has a
/// whole-number key, a stage and level from 1, its required texts, picture paths the resource store can
/// load, a known item kind and numbers in its number lists, and no key is used twice in a sheet. Each fault
/// names the sheet, the row and the column.
/// </summary>
public static class WorkbookRules
{
    private enum Kind { StageOrLevel, Key, Text, OptionalText, Picture, OptionalPicture, ItemType, Count, FloatList }

    private sealed record Column(int Index, string Name, Kind Kind);

    private static readonly Dictionary<string, Column[]> Sheets = new(StringComparer.Ordinal)
    {
        ["Item"] =
        [
            new(0, "Stage", Kind.StageOrLevel), new(1, "Level", Kind.StageOrLevel), new(2, "Key", Kind.Key), new(3, "NameKR", Kind.Text),
            new(4, "NameEn", Kind.OptionalText), new(5, "MaxCount", Kind.Count), new(6, "ItemType", Kind.ItemType),
            new(7, "ImgPath", Kind.Picture), new(8, "RealImgPath", Kind.OptionalPicture), new(9, "Params", Kind.FloatList),
            new(10, "Desc", Kind.Text),
        ],
        ["Help"] = [new(0, "Stage", Kind.StageOrLevel), new(1, "Key", Kind.Key), new(2, "Title", Kind.Text), new(3, "ImgPath", Kind.OptionalPicture), new(4, "Desc", Kind.Text)],
        ["Story"] =
        [
            new(0, "Key", Kind.Key), new(1, "Stage", Kind.StageOrLevel), new(2, "Level", Kind.StageOrLevel), new(3, "Title", Kind.Text),
            new(4, "SubTitle", Kind.OptionalText), new(5, "ImgPath", Kind.OptionalPicture), new(6, "Desc", Kind.Text),
        ],
        ["Wrong"] =
        [
            new(0, "Stage", Kind.StageOrLevel), new(1, "Level", Kind.StageOrLevel), new(2, "Key", Kind.Key), new(3, "Name", Kind.Text),
            new(4, "ImgPath", Kind.OptionalPicture), new(5, "Desc", Kind.Text),
        ],
    };

    /// <summary>Every fault of the workbook, in sheet and row order; empty when it is fit to build.</summary>
    public static List<string> Check(VWorkbook workbook)
    {
        var faults = new List<string>();
        foreach ((string sheetName, Column[] columns) in Sheets)
        {
            VSheet? sheet = workbook.GetSheet(sheetName);
            if (sheet is null) { faults.Add($"The workbook has no sheet \"{sheetName}\"."); continue; }
            var firstRowOfKey = new Dictionary<int, int>();
            for (int r = 1; r < sheet.Rows.Count; r++) // row 0 is the header
            {
                if (sheet.Rows[r].All(string.IsNullOrWhiteSpace)) continue; // blank rows at the end of a sheet
                foreach (Column column in columns)
                {
                    string? fault = CheckCell(sheet.Cell(r, column.Index), column.Kind, out int key);
                    string at = $"Sheet \"{sheetName}\", row {r + 1}, column {XlsxWriter.ColumnName(column.Index)} ({column.Name})";
                    if (fault is not null) faults.Add($"{at}: {fault}");
                    else if (column.Kind == Kind.Key && !firstRowOfKey.TryAdd(key, r + 1))
                        faults.Add($"{at}: the key {key} is already used in row {firstRowOfKey[key]}.");
                }
            }
        }
        return faults;
    }

    private static string? CheckCell(string? text, Kind kind, out int number)
    {
        number = 0;
        bool empty = string.IsNullOrWhiteSpace(text);
        switch (kind)
        {
            case Kind.OptionalText:
                return null;
            case Kind.Text:
                return empty ? "the cell is required but empty." : null;
            case Kind.Picture:
                return empty ? "the cell is required but empty." : ResourcePaths.Fault(text);
            case Kind.OptionalPicture:
                return empty ? null : ResourcePaths.Fault(text);
            case Kind.FloatList:
                if (empty) return null;
                foreach (string part in VDataInfo.SplitSeparator(text))
                    if (part.Length > 0 && !float.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out _))
                        return $"\"{part}\" in \"{text}\" is not a number.";
                return null;
            default:
                if (empty) return "the cell is required but empty.";
                if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out number))
                    return $"\"{text}\" is not a whole number.";
                if (kind == Kind.ItemType && !RvItemTypes.IsItemType(number))
                    return $"{number} is not an item type ({RvItemTypes.Choices}).";
                if (kind == Kind.Count && number < 1) return $"{number} is not a count of at least 1.";
                if (kind == Kind.StageOrLevel && number < 1) return $"{number} is not a stage or level number (they count from 1).";
                return null;
        }
    }
}
