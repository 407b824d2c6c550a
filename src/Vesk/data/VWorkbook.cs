using System.Globalization;
using System.Text;
using ExcelDataReader;

namespace Vesk;

/// <summary>One sheet of a workbook: its rows in order, each a list of cell texts (null for an empty cell).</summary>
public sealed class VSheet(string name, IReadOnlyList<IReadOnlyList<string?>> rows)
{
    public string Name { get; } = name;
    public IReadOnlyList<IReadOnlyList<string?>> Rows { get; } = rows;

    /// <summary>The text of a cell by zero-based row and column; null for a missing or empty cell.</summary>
    public string? Cell(int row, int column) =>
        row < Rows.Count && column >= 0 && column < Rows[row].Count ? Rows[row][column] : null;
}

/// <summary>An opened spreadsheet workbook: sheets by name, rows in order, cell texts by column.</summary>
public sealed class VWorkbook
{
    private readonly Dictionary<string, VSheet> _sheets;

    public VWorkbook(IEnumerable<VSheet> sheets)
    {
        _sheets = new Dictionary<string, VSheet>(StringComparer.Ordinal);
        foreach (VSheet s in sheets) _sheets[s.Name] = s;
    }

    public IEnumerable<string> SheetNames => _sheets.Keys;

    public VSheet? GetSheet(string name) => _sheets.GetValueOrDefault(name);

    /// <summary>Opens an xlsx (or legacy xls) workbook from its bytes. Numbers become invariant-culture texts.</summary>
    public static VWorkbook Open(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance); // legacy workbooks name code pages
        using var stream = new MemoryStream(bytes, writable: false);
        using IExcelDataReader reader = ExcelReaderFactory.CreateReader(stream);
        var sheets = new List<VSheet>();
        do
        {
            var rows = new List<IReadOnlyList<string?>>();
            while (reader.Read())
            {
                var cells = new string?[reader.FieldCount];
                for (int i = 0; i < cells.Length; i++) cells[i] = CellText(reader.GetValue(i));
                rows.Add(cells);
            }
            sheets.Add(new VSheet(reader.Name, rows));
        } while (reader.NextResult());
        return new VWorkbook(sheets);
    }

    private static string? CellText(object? value) => value switch
    {
        null => null,
        string s => s,
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        bool b => b ? "True" : "False",
        DateTime t => t.ToString("O", CultureInfo.InvariantCulture),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString(),
    };
}
