using System.Reflection;
using System.Runtime.Serialization;

namespace Vesk;

/// <summary>
/// A field-by-field binary codec over the platform's binary reader and writer: the members a class
/// declares itself, ordered by name (culture-invariant), each written with the entry of its type.
/// Reading consumes exactly what writing produced: byte and character arrays carry an int32 count,
/// and only properties that writing covers (a getter and a codec entry) are read.
/// </summary>
public static partial class VReflection
{
    private const BindingFlags DeclaredInstance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static IReadOnlyDictionary<Type, Func<BinaryReader, object>> ReadMethods { get; } = BuildReadMethods();

    public static IReadOnlyDictionary<Type, Action<BinaryWriter, object>> WriteMethods { get; } = BuildWriteMethods();

    public static bool HasReadMethod(Type tp) => ReadMethods.ContainsKey(tp);

    public static bool HasWriteMethod(Type tp) => WriteMethods.ContainsKey(tp);

    /// <summary>One value of type <paramref name="tp"/>, or null when the codec cannot read that type.</summary>
    public static object? Read(BinaryReader reader, Type tp) => ReadMethods.TryGetValue(tp, out var read) ? read(reader) : null;

    /// <summary>Writes one value; false when the codec cannot write that type.</summary>
    public static bool Write(BinaryWriter writer, Type tp, object value)
    {
        if (!WriteMethods.TryGetValue(tp, out var write)) return false;
        write(writer, value);
        return true;
    }

    public static void WriteAllFields(BinaryWriter writer, object? ob)
    {
        if (ob is null) return;
        foreach (FieldInfo f in OrderedFields(ob.GetType()))
        {
            if (!WriteMethods.TryGetValue(f.FieldType, out var write))
                throw new SerializationException("Failed to find write method for type " + f.FieldType.FullName);
            write(writer, NotNull(f.GetValue(ob), f.Name, ob));
        }
    }

    public static void ReadAllFields(BinaryReader reader, object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        foreach (FieldInfo f in OrderedFields(target.GetType()))
            if (ReadMethods.TryGetValue(f.FieldType, out var read)) f.SetValue(target, read(reader));
    }

    public static void WriteAllProperties(BinaryWriter writer, object? ob)
    {
        if (ob is null) return;
        foreach (PropertyInfo p in CodecProperties(ob.GetType()))
            WriteMethods[p.PropertyType](writer, NotNull(p.GetValue(ob), p.Name, ob));
    }

    public static void ReadAllProperties(BinaryReader reader, object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        foreach (PropertyInfo p in CodecProperties(target.GetType()))
        {
            object value = ReadMethods[p.PropertyType](reader); // consumed even when there is no setter
            if (p.SetMethod is not null) p.SetValue(target, value);
        }
    }

    /// <summary>The codec has no form for null (a string or array without a value); say which member it was.</summary>
    private static object NotNull(object? value, string member, object ob) =>
        value ?? throw new SerializationException($"Member '{member}' of {ob.GetType().FullName} is null; the field codec cannot write a null value.");

    private static IEnumerable<FieldInfo> OrderedFields(Type type) =>
        type.GetFields(DeclaredInstance).OrderBy(f => f.Name, StringComparer.InvariantCulture);

    /// <summary>The properties both directions cover: readable, not indexed, with a read and a write entry.</summary>
    private static IEnumerable<PropertyInfo> CodecProperties(Type type) =>
        type.GetProperties(DeclaredInstance)
            .Where(p => p.GetMethod is not null && p.GetIndexParameters().Length == 0 && HasReadMethod(p.PropertyType) && HasWriteMethod(p.PropertyType))
            .OrderBy(p => p.Name, StringComparer.InvariantCulture);

    private static Dictionary<Type, Func<BinaryReader, object>> BuildReadMethods()
    {
        var table = new Dictionary<Type, Func<BinaryReader, object>>();
        foreach (MethodInfo m in typeof(BinaryReader).GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.GetParameters().Length != 0 || m.ReturnType.IsByRefLike || m.Name != "Read" + m.ReturnType.Name) continue;
            MethodInfo method = m;
            table[m.ReturnType] = reader => method.Invoke(reader, BindingFlags.DoNotWrapExceptions, null, null, null)!;
        }
        table[typeof(byte[])] = reader => reader.ReadBytes(CheckedCount(reader, 1));
        table[typeof(char[])] = reader => reader.ReadChars(CheckedCount(reader, 1));
        return table;
    }

    private static Dictionary<Type, Action<BinaryWriter, object>> BuildWriteMethods()
    {
        var table = new Dictionary<Type, Action<BinaryWriter, object>>();
        foreach (MethodInfo m in typeof(BinaryWriter).GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            ParameterInfo[] ps = m.GetParameters();
            if (m.Name != "Write" || ps.Length != 1 || ps[0].ParameterType.IsByRefLike) continue;
            MethodInfo method = m;
            table[ps[0].ParameterType] = (writer, value) => method.Invoke(writer, BindingFlags.DoNotWrapExceptions, null, [value], null);
        }
        table[typeof(byte[])] = (writer, value) => { var a = (byte[])value; writer.Write(a.Length); writer.Write(a); };
        table[typeof(char[])] = (writer, value) => { var a = (char[])value; writer.Write(a.Length); writer.Write(a); };
        return table;
    }

    /// <summary>An array count read from the stream, refused when it is negative or larger than what remains.</summary>
    private static int CheckedCount(BinaryReader reader, int minBytesPerElement)
    {
        int count = reader.ReadInt32();
        Stream s = reader.BaseStream;
        if (count < 0 || (s.CanSeek && (long)count * minBytesPerElement > s.Length - s.Position))
            throw new EndOfStreamException($"An array count of {count} does not fit the stream.");
        return count;
    }
}
