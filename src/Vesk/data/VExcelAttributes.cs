namespace Vesk;

/// <summary>The zero-based spreadsheet column a record field is imported from.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class VExcelColumnAttribute(int column) : Attribute
{
    public int Column { get; } = column;
}

/// <summary>Zero-based sheet rows a record class never reads (the header row, usually).</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class VExcelSkipRowsAttribute(params int[] rows) : Attribute
{
    public IReadOnlyList<int> Rows { get; } = rows;
}
