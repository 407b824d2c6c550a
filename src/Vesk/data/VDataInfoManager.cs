using System.Reflection;
using System.Runtime.Serialization;

namespace Vesk;

/// <summary>
/// Base of a table store: an object whose fields are tables (dictionaries from an int32 key to one
/// record class). There is one global store, <see cref="Instance"/>: the store constructed last, or
/// the store adopted by a read when none existed.
/// <para>Lifecycle: construct (becomes global) → fill by import or adopt an image (tables replaced,
/// <see cref="OnLoad"/> runs on the read records) → read-only while the game runs.</para>
/// </summary>
[Serializable]
public partial class VDataInfoManager
{
    private static VDataInfoManager? s_instance;

    /// <summary>The global store, or null before any store exists.</summary>
    public static VDataInfoManager? Instance => s_instance;

    /// <summary>Derived stores create their empty tables first (field initialisers), then this makes the store global.</summary>
    protected VDataInfoManager()
    {
        s_instance = this;
    }

    /// <summary>Forgets the global store (tests only).</summary>
    public static void ResetForTests() => s_instance = null;

    /// <summary>Empties every table; the table objects themselves stay.</summary>
    public virtual void Clear() { }

    /// <summary>Fills the tables from the named sheets of a workbook.</summary>
    public virtual void ImportExcelDatas(VWorkbook workBook) { }

    /// <summary>Runs the records' <see cref="VDataInfo.OnDeserialized"/> after a read.</summary>
    public virtual void OnLoad() { }

    /// <summary>Takes over the tables of <paramref name="src"/> (a store of the same class) by reference.</summary>
    public virtual void CloneDataInfos(VDataInfoManager src) { }

    /// <summary>The base store imports nothing from a workbook file.</summary>
    public virtual bool LoadExcelDataInfos(string excelFilename, bool forceImportExcel) => false;

    /// <summary>Writes this store as a data table image; throws when the file cannot be written.</summary>
    public void WriteAllBinaryDataInfos(string filename)
    {
        if (!VUtil.SerializeBinary(filename, this))
        {
            VLogger.Write_ERROR("[DataInfoManager] WriteAllBinaryDataInfos failed:" + filename);
            throw new IOException($"Could not write the data table image '{filename}'.");
        }
        VLogger.Write_NOTICE("[DataInfoManager] WriteAllBinaryDataInfos:" + filename);
    }

    /// <summary>Reads an image file and adopts it. A missing file or a bad image throws and changes nothing.</summary>
    public void ReadAllBinaryDataInfos(string filename)
    {
        byte[] data = File.ReadAllBytes(filename);
        Adopt(DecodeImage(data, GetType()));
        VLogger.Write_NOTICE("[DataInfoManager] ReadAllBinaryDataInfos:" + filename);
    }

    /// <summary>Adopts an image held in memory. A bad image throws and changes nothing.</summary>
    public void ReadAllBinaryDataInfos(byte[] data)
    {
        AdoptImage(data, GetType());
    }

    /// <summary>
    /// Adopts an image held in memory into the global store (or makes the read store global when
    /// there is none). <paramref name="storeType"/> is the store class the caller expects to be readable.
    /// </summary>
    protected static void AdoptImage(byte[] data, Type storeType)
    {
        ArgumentNullException.ThrowIfNull(data);
        Adopt(DecodeImage(data, storeType));
        VLogger.Write_NOTICE("[DataInfoManager] ReadAllBinaryDataInfos:");
    }

    private static VDataInfoManager DecodeImage(byte[] data, Type storeType)
    {
        VSerialization.AllowedTypes.AllowStore(storeType);
        object? root = VSerialization.MakeBinaryFormatter().Deserialize(new MemoryStream(data, writable: false));
        return root as VDataInfoManager
            ?? throw new InvalidCastException($"The data table image holds a {root?.GetType().FullName ?? "null"} root, not a table store.");
    }

    /// <summary>
    /// Makes a decoded store the data of the global store: the global object keeps its identity and
    /// shares the read tables, so <see cref="OnLoad"/> on the read store reaches the records it now holds.
    /// </summary>
    protected static void Adopt(VDataInfoManager read)
    {
        read.CheckReadRecords();
        VDataInfoManager? global = s_instance;
        if (global is null) s_instance = read;
        else if (!ReferenceEquals(global, read)) global.CloneDataInfos(read);
        read.OnLoad();
    }

    /// <summary>
    /// Refuses a decoded store holding a record that cannot be used (<see cref="VDataInfo.FindReadFault"/>):
    /// the error names the table, the row's key and the fault, and nothing has been adopted yet.
    /// </summary>
    public void CheckReadRecords()
    {
        foreach (FieldInfo table in TableFields(GetType()))
        {
            if (table.GetValue(this) is not System.Collections.IDictionary rows) continue;
            foreach (System.Collections.DictionaryEntry row in rows)
                if (row.Value is VDataInfo record && record.FindReadFault() is { } fault)
                    throw new SerializationException($"{GetType().Name}.{table.Name}, row {row.Key}: {fault}");
        }
    }

    /// <summary>Raises the invalid-cast error a store gives for a source of another class.</summary>
    protected static T RequireSameStore<T>(VDataInfoManager src) where T : VDataInfoManager
    {
        ArgumentNullException.ThrowIfNull(src);
        return src as T ?? throw new InvalidCastException(
            $"Cannot take the tables of a {src.GetType().FullName} into a {typeof(T).FullName}.");
    }
}
