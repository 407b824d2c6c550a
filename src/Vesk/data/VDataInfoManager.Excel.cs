using System.Collections.Concurrent;
using System.Reflection;

namespace Vesk;

/// <summary>Spreadsheet import: fetching a workbook and reading a sheet row by row into records.</summary>
public partial class VDataInfoManager
{
    /// <summary>How long a workbook fetch may take before it is given up.</summary>
    public static TimeSpan ExcelFetchTimeout { get; set; } = TimeSpan.FromSeconds(30);

    private static readonly ConcurrentDictionary<Type, (FieldInfo Field, int Column)[]> ColumnFields = new();

    /// <summary>Fetches and opens a workbook, blocking the caller. A failed or timed-out fetch raises an error naming the path.</summary>
    public static VWorkbook LoadExcel(string fullExcelPath) => LoadExcelAsync(fullExcelPath).GetAwaiter().GetResult();

    /// <summary>Fetches (a local path, a file URL or an http(s) URL) and opens a workbook.</summary>
    public static async Task<VWorkbook> LoadExcelAsync(string fullExcelPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(fullExcelPath);
        byte[] bytes = await VWorkbookFetch.FetchAsync(fullExcelPath, ExcelFetchTimeout).ConfigureAwait(false);
        return VWorkbook.Open(bytes);
    }

    /// <summary>
    /// The records of one sheet, read lazily: one record per row (rows the record class skips left
    /// out), each field with a column filled by <see cref="VDataInfo.AutoConvert"/>; reading ends at
    /// the first record that is not valid. A missing sheet raises on the first request.
    /// </summary>
    public static IEnumerable<T> LoadExcelSheet<T>(VWorkbook workBook, string sheetName) where T : VDataInfo, new()
    {
        ArgumentNullException.ThrowIfNull(workBook);
        VSheet sheet = workBook.GetSheet(sheetName)
            ?? throw new KeyNotFoundException($"The workbook has no sheet named \"{sheetName}\".");
        IReadOnlyList<int> skip = typeof(T).GetCustomAttribute<VExcelSkipRowsAttribute>()?.Rows ?? [];
        (FieldInfo Field, int Column)[] fields = ColumnFields.GetOrAdd(typeof(T), FindColumnFields);
        int count = 0;
        try
        {
            for (int rowIndex = 0; rowIndex < sheet.Rows.Count; rowIndex++)
            {
                if (skip.Contains(rowIndex)) continue;
                IReadOnlyList<string?> row = sheet.Rows[rowIndex];
                var record = new T();
                foreach ((FieldInfo field, int column) in fields)
                {
                    try
                    {
                        if (column >= row.Count) throw new IndexOutOfRangeException($"row {rowIndex + 1} has no column {column}");
                        object? value = VDataInfo.AutoConvert(field.FieldType, row[column]);
                        if (value is not null) field.SetValue(record, value);
                    }
                    catch (Exception e) when (e is not OutOfMemoryException)
                    {
                        VLogger.Write_NOTICE($"[Exception]Load [{sheetName}]-{e.Message}");
                    }
                }
                if (!record.IsValid) break;
                count++;
                yield return record;
            }
        }
        finally
        {
            VLogger.Write_NOTICE($"[Excel]Load [{sheetName}]-{count}Rows");
        }
    }

    private static (FieldInfo, int)[] FindColumnFields(Type type) =>
        [.. type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Select(f => (f, f.GetCustomAttribute<VExcelColumnAttribute>()?.Column ?? -1))
            .Where(p => p.Item2 >= 0)];
}
