using Vesk;
using Vesk.Relicvale;

namespace Relicvale.Authoring;

/// <summary>Builds the data table image from a workbook and reads images back for inspection.</summary>
public static class DataImage
{
    /// <summary>The image of a workbook, or the workbook's faults (and no image).</summary>
    public static (byte[]? Image, List<string> Faults) Build(byte[] workbookBytes)
    {
        VWorkbook workbook;
        try { workbook = VWorkbook.Open(workbookBytes); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return (null, [$"The workbook cannot be opened: {e.Message}"]);
        }
        List<string> faults = WorkbookRules.Check(workbook);
        if (faults.Count > 0) return (null, faults);

        var store = new RvDataInfoManager();
        store.ImportExcelDatas(WithoutBlankRows(workbook));
        var buffer = new MemoryStream();
        VSerialization.MakeBinaryFormatter().Serialize(buffer, store);
        return (buffer.ToArray(), faults);
    }

    /// <summary>
    /// The checks pass over blank rows (spreadsheet programs keep formatted empty rows); the import would
    /// read each as a record with key 0, so they are left out before importing. The first row is the header
    /// and always stays, blank or not, so no data row moves into its place.
    /// </summary>
    private static VWorkbook WithoutBlankRows(VWorkbook workbook) =>
        new(workbook.SheetNames.Select(name => workbook.GetSheet(name)!).Select(sheet =>
            new VSheet(sheet.Name, [.. sheet.Rows.Where((row, index) => index == 0 || !row.All(string.IsNullOrWhiteSpace))])));

    /// <summary>Reads an image into a store of the game's class without adopting it.</summary>
    public static RvDataInfoManager Read(byte[] image)
    {
        VSerialization.AllowedTypes.AllowStore(typeof(RvDataInfoManager));
        object? root = VSerialization.MakeBinaryFormatter().Deserialize(new MemoryStream(image, writable: false));
        return root as RvDataInfoManager
            ?? throw new InvalidCastException($"The image holds a {root?.GetType().FullName ?? "null"} root, not the game's table store.");
    }
}
