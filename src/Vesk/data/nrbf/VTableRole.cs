using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.Serialization;

namespace Vesk;

/// <summary>
/// Typed work on a table (a dictionary from int32 to one record class) for a record class known only
/// at run time: unpacking pairs when writing, rebuilding the table when reading.
/// </summary>
internal abstract class VTableRole
{
    private static readonly ConcurrentDictionary<Type, VTableRole> Roles = new();

    public abstract Type TableType { get; }
    public abstract Type PairType { get; }
    public abstract Type PairArrayType { get; }

    public static VTableRole For(Type recordType) =>
        Roles.GetOrAdd(recordType, t => (VTableRole)Activator.CreateInstance(typeof(VTableRole<>).MakeGenericType(t))!);

    public abstract (int Key, object? Value) Unpair(object pair);

    /// <summary>A new table sized from its stored bucket count, filled in pair order, its change counter restored.</summary>
    public abstract object Build(int hashSize, int version, IReadOnlyList<(int Key, object? Value)> pairs);
}

internal sealed class VTableRole<T> : VTableRole where T : class
{
    // The dictionary keeps its change counter in a private field; restoring it lets a read table
    // write back the same bytes. When a runtime names it otherwise the counter is simply not restored.
    private static readonly FieldInfo? VersionField =
        typeof(Dictionary<int, T>).GetField("_version", BindingFlags.Instance | BindingFlags.NonPublic);

    public override Type TableType => typeof(Dictionary<int, T>);
    public override Type PairType => typeof(KeyValuePair<int, T>);
    public override Type PairArrayType => typeof(KeyValuePair<int, T>[]);

    public override (int Key, object? Value) Unpair(object pair)
    {
        var p = (KeyValuePair<int, T>)pair;
        return (p.Key, p.Value);
    }

    public override object Build(int hashSize, int version, IReadOnlyList<(int Key, object? Value)> pairs)
    {
        var table = new Dictionary<int, T>(hashSize);
        foreach ((int key, object? value) in pairs)
            if (!table.TryAdd(key, (T)value!))
                throw new SerializationException($"Table of {typeof(T).Name} holds the key {key} twice.");
        if (VersionField?.FieldType == typeof(int)) VersionField.SetValue(table, version);
        return table;
    }
}
