/*
 * Turns a stream into live objects in two stages: Read decodes all records, then MapRoot walks
 * them from the root. MapClass creates an object and fills it by its VMemberPlan array, with
 * MapMember sending each member on to the array, table, surrogate or class mapping, which may lead
 * back to MapClass. Classes, arrays and tables are entered in _made under their record id, so a
 * record referred to twice yields one object. Read sets _made and the size limit anew, and the
 * mapping methods depend on both, so one reader must not serve two reads at once.
 */
using System.Formats.Nrbf;
using System.Reflection.Metadata;
using System.Runtime.CompilerServices;
using System.Runtime.Serialization;
using System.Text;

namespace Vesk;

/// <summary>
/// Reads one object graph from an [MS-NRBF] stream. The records are decoded by the platform's safe
/// decoder and then mapped onto our classes: only classes on the allow-list are created (without
/// running their constructors), tables and their pairs only over allowed record classes, values only
/// through a surrogate; every other name is refused before anything is created.
/// </summary>
internal sealed class VNrbfReader
{
    /// <summary>
    /// Both names serve error messages only; the actual checks compare decoded names with real
    /// types through Is.
    /// </summary>
    private const string TableName = "System.Collections.Generic.Dictionary`2";
    private const string ComparerName = "System.Collections.Generic.GenericEqualityComparer`1";

    private static readonly PayloadOptions Options = new();

    private readonly VTypeAllowList _allowed;
    /// <summary>
    /// May be null; then any member that needs a surrogate is refused in MapSurrogate.
    /// </summary>
    private readonly VSurrogateSelector? _surrogates;
    /// <summary>
    /// Record id to finished or still filling object. It preserves shared references and lets
    /// cycles between class objects end.
    /// </summary>
    private Dictionary<SerializationRecordId, object> _made = [];
    // Records of one class share one decoded name: each name is checked once per read.
    private readonly Dictionary<TypeName, Type?> _resolved = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Holds successful matches only, whereas _resolved also remembers a refusal, as null. Both
    /// compare name objects by reference, which avoids comparing long generic names again.
    /// </summary>
    private readonly Dictionary<TypeName, Type> _matched = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Bytes left in the stream when the read began: length 1000 at position 200 gives 800. It is a
    /// ceiling for each single claim, not a running total, and int.MaxValue when the stream cannot
    /// seek.
    /// </summary>
    private long _budget;

    public VNrbfReader(VTypeAllowList allowed, VSurrogateSelector? surrogates)
    {
        _allowed = allowed;
        _surrogates = surrogates;
    }

    /// <summary>
    /// Returns the mapped root and leaves the stream open for its owner. Failures in decoding or
    /// mapping are turned into SerializationException, so that callers such as
    /// VUtil.LoadExcelDataInfos can catch one type for a bad image.
    /// </summary>
    public object? Read(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        // Counts and sizes in an image can never exceed the bytes it has: that bounds every allocation.
        _budget = stream.CanSeek ? Math.Max(0, stream.Length - stream.Position) : int.MaxValue;
        SerializationRecord root;
        try
        {
            // The record map is used only for its count, to size _made before mapping starts.
            root = NrbfDecoder.Decode(stream, out IReadOnlyDictionary<SerializationRecordId, SerializationRecord> records, Options, leaveOpen: true);
            _made = new Dictionary<SerializationRecordId, object>(records.Count);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new SerializationException("The data table image cannot be decoded: " + e.Message, e);
        }
        // Only the exceptions that mismatching data is expected to raise are wrapped. A
        // SerializationException thrown by the mapping itself passes through with its own message.
        try
        {
            return MapRoot(root);
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or InvalidCastException
                                      or ArgumentException or FormatException or OverflowException or NotSupportedException or DecoderFallbackException)
        {
            throw new SerializationException("The data table image does not match its classes: " + e.Message, e);
        }
    }

    /// <summary>
    /// The string array arm must stand before the general array arm, since a string array record is
    /// also an ArrayRecord and MapPrimitiveArray has no case for strings. A class root is expected
    /// to be just an object, so the allow-list alone decides which class it may be.
    /// </summary>
    private object? MapRoot(SerializationRecord root) => root switch
    {
        PrimitiveTypeRecord p => p.Value,
        ClassRecord c => MapClass(c, typeof(object)),
        SZArrayRecord<string> s => s.GetArray(),
        ArrayRecord a => MapPrimitiveArray(a, null),
        _ => throw new SerializationException($"The image root is a {root.RecordType} record, which is not supported."),
    };

    // ---- classes ----

    private object MapClass(ClassRecord record, Type expected)
    {
        // An object made earlier is reused, but it must still fit this place: the same record may
        // be referred to from members of different types.
        if (_made.TryGetValue(record.Id, out object? known))
            return expected.IsInstanceOfType(known) ? known
                : throw new SerializationException($"Object {record.Id} is a {known.GetType().Name}, not a {expected.Name}.");
        Type type = Resolve(record.TypeName)
            ?? throw new SerializationException($"The class '{record.TypeName.AssemblyQualifiedName}' is not allowed in a table image.");
        // A derived class may stand in for the field's class, provided the allow-list resolves it.
        if (!expected.IsAssignableFrom(type))
            throw new SerializationException($"A {type.FullName} stands where a {expected.FullName} is expected.");
        VMemberPlan[] plans = VMemberPlan.Of(type);
        // The equal count and the look-up of each planned name together prove that the member sets
        // are the same. With three plans, an image with four members fails here, and one with
        // three members but a renamed one fails in GetRawValue.
        RequireMembers(record, plans.Length, type.FullName!);
        // No constructor or field initializer runs, so fields marked not serialized stay zero or
        // null after reading.
        object obj = RuntimeHelpers.GetUninitializedObject(type);
        // Entered before the members are mapped: if A refers to B and B back to A, the second
        // visit finds A here. Entered later, the recursion would not end.
        _made[record.Id] = obj;
        foreach (VMemberPlan p in plans) p.Set(obj, MapMember(record, p)); // a missing member name raises KeyNotFound
        return obj;
    }

    private Type? Resolve(TypeName name)
    {
        // A refused name is stored as null and so is not looked up again either.
        if (!_resolved.TryGetValue(name, out Type? type)) _resolved[name] = type = _allowed.Resolve(name);
        return type;
    }

    /// <summary>Whether a decoded name names exactly <paramref name="type"/>; remembered per name object.</summary>
    private bool Is(TypeName name, Type type)
    {
        // A name that matched one type cannot match another, so a remembered type settles the
        // answer both ways.
        if (_matched.TryGetValue(name, out Type? known)) return known == type;
        if (!VNrbfNames.Matches(name, type)) return false;
        _matched[name] = type;
        return true;
    }

    private static void RequireMembers(ClassRecord record, int count, string className)
    {
        if (record.MemberNames.Count() != count)
            throw new SerializationException($"Class '{className}' in the image has {record.MemberNames.Count()} members, expected {count}.");
    }

    /// <summary>
    /// Checks the raw value against the planned kind before converting it. Null is accepted for
    /// strings, arrays and class references, but refused for primitives, tables and surrogate
    /// values.
    /// </summary>
    private object? MapMember(ClassRecord record, VMemberPlan p)
    {
        object? raw = record.GetRawValue(p.Name);
        switch (p.Kind)
        {
            case VMemberKind.Primitive:
                // The type must be exactly the same, with no widening: an Int32 in the image does
                // not fill a float field, and the compiled setter could not unbox it.
                return raw is not null && raw.GetType() == p.FieldType ? raw : throw NotA(p, raw);
            case VMemberKind.String:
                return raw is null or string ? raw : throw NotA(p, raw);
            case VMemberKind.PrimitiveArray:
                return raw is null ? null : MapPrimitiveArray(raw as ArrayRecord ?? throw NotA(p, raw), p.FieldType);
            case VMemberKind.StringArray:
                return raw is null ? null : MapStringArray(raw as SZArrayRecord<string> ?? throw NotA(p, raw));
            case VMemberKind.Table:
                // A store always has its tables (its constructor makes them); a missing one would break every look-up.
                return MapTable(raw as ClassRecord ?? throw NotA(p, raw), p.FieldType);
            case VMemberKind.Surrogate:
                return MapSurrogate(raw as ClassRecord ?? throw NotA(p, raw), p.FieldType);
            default:
                return raw is null ? null : MapClass(raw as ClassRecord ?? throw NotA(p, raw), p.FieldType);
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that it can be used in throw expressions.
    /// </summary>
    private static SerializationException NotA(VMemberPlan p, object? raw) =>
        new($"Member '{p.Name}' holds {Describe(raw)}, not a {p.FieldType.Name}.");

    private static string Describe(object? raw) => raw switch
    {
        null => "null",
        SerializationRecord r => "a " + r.RecordType + " record",
        _ => "a " + raw.GetType().Name,
    };

    // ---- arrays ----

    private Array MapPrimitiveArray(ArrayRecord record, Type? expected)
    {
        // A null expected type, as passed for an array at the root, accepts any of the element
        // types listed below.
        if (_made.TryGetValue(record.Id, out object? known))
            return known is Array a && (expected is null || expected.IsInstanceOfType(a)) ? a
                : throw new SerializationException($"Object {record.Id} is not a {expected?.Name ?? "primitive array"}.");
        if (record.Rank != 1) throw new SerializationException("Only single-dimension arrays are supported.");
        // Each arm ties the record's element type to the expected array type, so a float array
        // cannot fill an int[] field. The size is checked before GetArray, because that call
        // allocates the elements.
        Array array = record switch
        {
            SZArrayRecord<float> r when expected is null || expected == typeof(float[]) => Checked(r, 4).GetArray(),
            SZArrayRecord<int> r when expected is null || expected == typeof(int[]) => Checked(r, 4).GetArray(),
            SZArrayRecord<byte> r when expected is null || expected == typeof(byte[]) => Checked(r, 1).GetArray(),
            SZArrayRecord<bool> r when expected is null || expected == typeof(bool[]) => Checked(r, 1).GetArray(),
            SZArrayRecord<long> r when expected is null || expected == typeof(long[]) => Checked(r, 8).GetArray(),
            SZArrayRecord<double> r when expected is null || expected == typeof(double[]) => Checked(r, 8).GetArray(),
            SZArrayRecord<short> r when expected is null || expected == typeof(short[]) => Checked(r, 2).GetArray(),
            SZArrayRecord<ushort> r when expected is null || expected == typeof(ushort[]) => Checked(r, 2).GetArray(),
            SZArrayRecord<uint> r when expected is null || expected == typeof(uint[]) => Checked(r, 4).GetArray(),
            SZArrayRecord<ulong> r when expected is null || expected == typeof(ulong[]) => Checked(r, 8).GetArray(),
            SZArrayRecord<sbyte> r when expected is null || expected == typeof(sbyte[]) => Checked(r, 1).GetArray(),
            _ => throw new SerializationException($"The array {record.Id} is not a {expected?.Name ?? "primitive array"}."),
        };
        _made[record.Id] = array;
        return array;
    }

    private SZArrayRecord<T> Checked<T>(SZArrayRecord<T> record, int elementSize)
    {
        // The product is taken as long: 600,000,000 floats need 2,400,000,000 bytes, which would
        // wrap to a negative int and pass the test.
        if ((long)record.Length * elementSize > _budget)
            throw new SerializationException($"The array {record.Id} claims {record.Length} elements, more than the image holds.");
        return record;
    }

    private string?[] MapStringArray(SZArrayRecord<string> record)
    {
        if (_made.TryGetValue(record.Id, out object? known))
            return known as string?[] ?? throw new SerializationException($"Object {record.Id} is not a string array.");
        // Strings have no fixed size, so one byte per element is counted. Elements may be null.
        string?[] array = Checked(record, 1).GetArray();
        _made[record.Id] = array;
        return array;
    }

    // ---- tables ----

    private object MapTable(ClassRecord record, Type tableType)
    {
        if (_made.TryGetValue(record.Id, out object? known))
            return tableType.IsInstanceOfType(known) ? known : throw new SerializationException($"Object {record.Id} is not a {tableType.Name}.");
        // The plan gives the Table kind only to Dictionary fields with int keys, so the second
        // argument is the record class.
        Type recordType = tableType.GetGenericArguments()[1];
        VTableRole role = VTableRole.For(recordType);
        // Two conditions: the record class must be on the allow-list, and the image must name
        // exactly the table type of that class, not merely a similar one.
        if (!_allowed.IsAllowed(recordType) || !Is(record.TypeName, role.TableType))
            throw new SerializationException($"The class '{record.TypeName.FullName}' is not a table of {recordType.FullName}.");
        int version = record.GetInt32("Version");
        int hashSize = record.GetInt32("HashSize");
        // Checked before role.Build receives it, so a forged or damaged count is refused before
        // any table is made.
        if (hashSize < 0 || hashSize > _budget)
            throw new SerializationException($"Table {record.Id} claims a bucket count of {hashSize}.");
        RequireComparer(record.GetClassRecord("Comparer"));
        List<(int, object?)> pairs;
        // A table with bucket count zero is stored without its KeyValuePairs member: three members
        // (Version, Comparer, HashSize) instead of four.
        if (hashSize == 0)
        {
            RequireMembers(record, 3, TableName);
            pairs = [];
        }
        else
        {
            RequireMembers(record, 4, TableName);
            if (record.GetArrayRecord("KeyValuePairs") is not SZArrayRecord<SerializationRecord> array
                || !Is(array.TypeName, role.PairArrayType))
                throw new SerializationException($"Table {record.Id} has no pair array of {recordType.Name}.");
            // Must precede the list and GetArray, which both allocate by this length.
            if (array.Length > _budget) throw new SerializationException($"Table {record.Id} claims {array.Length} pairs.");
            pairs = new List<(int, object?)>(array.Length);
            foreach (SerializationRecord? element in array.GetArray())
                pairs.Add(MapPair(element as ClassRecord ?? throw new SerializationException($"Table {record.Id} holds a pair that is not a pair."), role, recordType));
        }
        // The pairs are fully mapped by now, so the table is built in one go from its bucket
        // count, version and pairs in image order.
        object table = role.Build(hashSize, version, pairs);
        _made[record.Id] = table;
        return table;
    }

    private void RequireComparer(ClassRecord? comparer)
    {
        // The comparer is only checked, never created from the image. It must be present, be of
        // the runtime's default type for int and carry no members.
        if (comparer is null || !Is(comparer.TypeName, EqualityComparer<int>.Default.GetType()) || comparer.MemberNames.Any())
            throw new SerializationException($"A table's comparer must be the default integer comparer ({ComparerName}).");
    }

    /// <summary>
    /// Gives the key and its mapped record. The pair itself is not entered in _made, but its record
    /// is, through MapClass, so two pairs may share one record.
    /// </summary>
    private (int, object?) MapPair(ClassRecord pair, VTableRole role, Type recordType)
    {
        if (!Is(pair.TypeName, role.PairType))
            throw new SerializationException($"The class '{pair.TypeName.FullName}' is not a pair of {recordType.Name}.");
        RequireMembers(pair, 2, pair.TypeName.FullName);
        int key = pair.GetInt32("key");
        object? value = pair.GetRawValue("value") switch
        {
            // A table row is a record; the stores and their look-ups never expect a hole.
            null => throw new SerializationException($"The pair of key {key} holds no {recordType.Name} record."),
            ClassRecord c => MapClass(c, recordType),
            var other => throw new SerializationException($"The pair of key {key} holds {Describe(other)}."),
        };
        return (key, value);
    }

    // ---- values ----

    private object MapSurrogate(ClassRecord record, Type valueType)
    {
        // A missing selector and a missing surrogate end in the same error, raised when such a
        // member is read and not when its class is planned.
        IVSerializationSurrogate surrogate = _surrogates?.GetSurrogate(valueType)
            ?? throw new SerializationException($"The value type '{valueType.FullName}' has no surrogate.");
        if (!Is(record.TypeName, valueType))
            throw new SerializationException($"The class '{record.TypeName.FullName}' is not a {valueType.FullName}.");
        var info = new VSerializationInfo();
        foreach (string name in record.MemberNames)
        {
            object? raw = record.GetRawValue(name);
            // Only the types in VMemberPlan.Primitives may pass, so strings, nested records and
            // nulls never reach a surrogate.
            if (raw is null || !VMemberPlan.Primitives.ContainsKey(raw.GetType()))
                throw new SerializationException($"Member '{name}' of '{valueType.FullName}' holds {Describe(raw)}.");
            // Names are not compared with a plan here; the getters of VSerializationInfo raise an
            // error when a requested member is missing or of another type.
            info.AddRaw(name, raw);
        }
        // The value comes back boxed, and the field's setter unboxes it, so the surrogate must
        // return exactly the field's type.
        return surrogate.SetObjectData(info);
    }
}
