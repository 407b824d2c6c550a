using System.Text.Json.Serialization;

namespace Vesk;

/// <summary>
/// Base of a spreadsheet-row record. Concrete records declare their key and columns with
/// <see cref="VExcelColumnAttribute"/>; the text-to-value conversions used by the import are in
/// the other parts of this class.
/// </summary>
[Serializable]
public abstract partial class VDataInfo : VNetData
{
    /// <summary>The list separators used when a list cell names none: '#', ',' and space.</summary>
    public static readonly char[] DefaultSeparators = ['#', ',', ' '];

    /// <summary>Import stops reading a sheet at the first row whose record answers false.</summary>
    [JsonIgnore]
    public virtual bool IsValid => true;

    public virtual bool ParseExcelSheet(IReadOnlyList<string?> row) => true;

    /// <summary>Called by the store on every record once the whole store has been read.</summary>
    public virtual void OnDeserialized() { }

    public virtual bool CheckValidation() => true;
}
