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

    /// <summary>
    /// What makes a record read from an image or a JSON text unusable (a number outside its enumeration, say),
    /// or null when it is sound. The store refuses an image with such a record before adopting anything.
    /// </summary>
    public virtual string? FindReadFault() => null;

    public virtual bool CheckValidation() => FindReadFault() is null;
}
