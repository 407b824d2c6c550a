namespace Vesk;

public static partial class VUtil
{
    /// <summary>
    /// Refreshes a store from its image when the authoring workbook is present: the image file is
    /// checked and decoded before the store is cleared, so a missing or broken image costs no data.
    /// Both names are taken relative to <paramref name="folder"/> (the streaming-assets folder).
    /// </summary>
    public static Task<bool> LoadExcelDataInfos(string excelFilename, string binaryFilename, IDataInfoManager manager, string folder)
    {
        ArgumentNullException.ThrowIfNull(manager);
        string excelPath = Path.Combine(folder, excelFilename);
        string imagePath = Path.Combine(folder, binaryFilename);
        if (!File.Exists(excelPath))
        {
            VLogger.Write_ERROR("[Error]File Not Found." + excelFilename);
            return Task.FromResult(false);
        }
        if (!File.Exists(imagePath))
        {
            VLogger.Write_ERROR("[Error]File Not Found." + binaryFilename);
            return Task.FromResult(false);
        }
        if (manager is VDataInfoManager store) VSerialization.AllowedTypes.AllowStore(store.GetType());
        try
        {
            // Decoding first: an image that cannot be read leaves the store as it was.
            VDataInfoManager decoded = ReadAllBinaryDataInfos(imagePath) as VDataInfoManager
                ?? throw new InvalidCastException($"'{binaryFilename}' does not hold a table store.");
            decoded.CheckReadRecords();
        }
        catch (Exception e) when (e is System.Runtime.Serialization.SerializationException or InvalidCastException or IOException)
        {
            VLogger.Write_ERROR($"[Error]Cannot read {binaryFilename}: {e.Message}");
            return Task.FromResult(false);
        }
        manager.Clear();
        manager.ReadAllBinaryDataInfos(imagePath);
        return Task.FromResult(true);
    }
}
