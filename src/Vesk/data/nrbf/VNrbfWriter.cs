/*
 * Turns an object graph into bytes in one forward pass, never seeking back. Write numbers the root
 * and then drains a queue: arrays go to WriteArray, and everything else goes to WriteObject, which
 * gathers the members, writes a class record and then the values. Writing a value may queue
 * further objects, so the loop ends once nothing new turns up. Gathering members can itself emit
 * library records and take ids, so it has to finish before the class record starts. The id
 * counter, queue, library table and layout table are shared by all these steps, so changing the
 * order of calls changes the numbers in the stream.
 */
using System.Runtime.InteropServices;
using System.Runtime.Serialization;
using System.Text;

namespace Vesk;

/// <summary>
/// Writes one object graph as an [MS-NRBF] stream, record for record as the platform's binary
/// formatter lays it out: one id counter for objects, libraries and inline values (it also moves
/// when an object is met again), referenced objects queued first-in first-out, strings in place at
/// first sight, a library record before the first class record that needs it, and a class's full
/// record only until a compatible one exists.
/// </summary>
internal sealed class VNrbfWriter
{
    private enum RecordType : byte
    {
        SerializedStreamHeader = 0, ClassWithId = 1, SystemClassWithMembersAndTypes = 4, ClassWithMembersAndTypes = 5,
        BinaryObjectString = 6, BinaryArray = 7, MemberReference = 9, ObjectNull = 10, MessageEnd = 11,
        BinaryLibrary = 12, ObjectNullMultiple256 = 13, ObjectNullMultiple = 14, ArraySinglePrimitive = 15, ArraySingleString = 17,
    }

    /// <summary>
    /// The values are cast straight to the tag bytes of the stream, so they are fixed by the format
    /// and cannot be renumbered.
    /// </summary>
    private enum BinaryType : byte { Primitive = 0, String = 1, SystemClass = 3, Class = 4, StringArray = 6, PrimitiveArray = 7 }

    /// <summary>A member's type tag: kind, primitive number or class name and library.</summary>
    private readonly record struct MemberType(BinaryType Kind, VPrimitive Primitive = VPrimitive.None, string? ClassName = null, long LibraryId = 0);

    /// <summary>
    /// Type is the tag written to the stream and may follow the value's runtime class. ClrType is
    /// the type that layouts are compared by and that decides between inline value and reference.
    /// </summary>
    private readonly record struct Member(string Name, MemberType Type, Type ClrType, object? Value);

    /// <summary>A class record already written: later objects with the same members refer back to it.</summary>
    private sealed record ClassLayout(long MetadataId, string[] Names, Type[] Types)
    {
        /// <summary>
        /// Compares names and ClrType in order, not the tags, so a value of another runtime class
        /// does not force a new record. A table with HashSize 0 has three members and one with
        /// buckets has four, so neither fits the other's layout.
        /// </summary>
        public bool Fits(Member[] members)
        {
            if (members.Length != Names.Length) return false;
            for (int i = 0; i < members.Length; i++)
                if (members[i].Name != Names[i] || members[i].ClrType != Types[i]) return false;
            return true;
        }
    }

    private readonly BinaryWriter _out;
    private readonly VSurrogateSelector? _surrogates;
    /// <summary>
    /// Keyed by reference: two equal strings held in different instances get two ids and are both
    /// written out.
    /// </summary>
    private readonly Dictionary<object, long> _ids = new(ReferenceEqualityComparer.Instance);
    private readonly Queue<object> _queue = new();
    private readonly Dictionary<string, long> _libraries = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by class name and holding only the newest full record, which replaces an earlier one
    /// that did not fit.
    /// </summary>
    private readonly Dictionary<string, ClassLayout> _layouts = new(StringComparer.Ordinal);
    /// <summary>
    /// Starts at 1, which leaves 0 free to mean "no library" in LibraryId.
    /// </summary>
    private long _currentId = 1;
    /// <summary>
    /// One-entry memory of the last object numbered, used by GetId so that an immediate repeat
    /// takes no new number.
    /// </summary>
    private object? _previousObj;
    private long _previousId;

    public VNrbfWriter(Stream stream, VSurrogateSelector? surrogates)
    {
        // No byte order mark, and malformed UTF-16 throws instead of being replaced. The stream
        // stays open because it belongs to the caller.
        _out = new BinaryWriter(stream, new UTF8Encoding(false, true), leaveOpen: true);
        _surrogates = surrogates;
    }

    public void Write(object graph)
    {
        ArgumentNullException.ThrowIfNull(graph);
        // The root needs its id before the loop starts, since the loop looks up each dequeued
        // object in _ids.
        long rootId = GetId(graph, valueType: false, out _);
        _out.Write((byte)RecordType.SerializedStreamHeader);
        // The header holds the root id, a header id of -1, then format version 1.0 as major and
        // minor.
        _out.Write((int)rootId);
        _out.Write(-1);
        _out.Write(1);
        _out.Write(0);
        _queue.Enqueue(graph);
        while (_queue.Count > 0)
        {
            object obj = _queue.Dequeue();
            long id = _ids[obj];
            if (obj is Array array) WriteArray(array, id);
            else WriteObject(obj, id, queued: true);
        }
        _out.Write((byte)RecordType.MessageEnd);
        _out.Flush();
    }

    // ---- ids ----

    private long GetId(object obj, bool valueType, out bool isNew)
    {
        // Repeating the object just numbered leaves the counter alone; any other repeat uses up a
        // number below.
        if (ReferenceEquals(obj, _previousObj)) { isNew = false; return _previousId; }
        // With the counter at 5 this returns -5 and moves it to 6. The value is not stored in
        // _ids, so nothing can refer back to it by lookup.
        if (valueType) { isNew = false; return -_currentId++; }
        // The number is taken before the lookup, so a known object leaves a gap: with A=1 and B=2,
        // meeting A again returns 1 but burns 3, and the next new object gets 4.
        long candidate = _currentId++;
        if (_ids.TryGetValue(obj, out long id)) isNew = false;
        else { id = candidate; _ids.Add(obj, id); isNew = true; }
        _previousObj = obj;
        _previousId = id;
        return id;
    }

    /// <summary>
    /// Returns the id at once and leaves the record for later, so a reference may come before the
    /// object it points to. Queuing only new objects writes shared ones once and lets cycles end.
    /// </summary>
    private long Schedule(object obj)
    {
        long id = GetId(obj, valueType: false, out bool isNew);
        if (isNew) _queue.Enqueue(obj);
        return id;
    }

    /// <summary>The library id of a class, writing the library record the first time; 0 for system classes.</summary>
    private long LibraryId(Type type)
    {
        if (VNrbfNames.IsSystem(type)) return 0;
        string name = VNrbfNames.LibraryOf(type);
        if (_libraries.TryGetValue(name, out long id)) return id;
        // The text is prefixed into a string just to draw a number from the shared counter. Since
        // _ids compares by reference, it is _libraries that prevents a second record for the same
        // name.
        id = GetId("___AssemblyString___" + name, valueType: false, out _);
        _libraries[name] = id;
        _out.Write((byte)RecordType.BinaryLibrary);
        _out.Write((int)id);
        _out.Write(name);
        return id;
    }

    // ---- objects ----

    private void WriteObject(object obj, long id, bool queued)
    {
        Type type = obj.GetType();
        // An inline value relies on its library having been registered when its owner's member tag
        // was built; if it was not, the lookup throws KeyNotFoundException.
        long libraryId = queued ? LibraryId(type) : (VNrbfNames.IsSystem(type) ? 0 : _libraries[VNrbfNames.LibraryOf(type)]);
        // Must come before WriteClassRecord: tagging a member may write a library record, which
        // would otherwise land in the middle of the class record.
        Member[] members = MembersOf(obj, type);
        WriteClassRecord(id, VNrbfNames.ClassName(type), libraryId, members);
        foreach (Member m in members) WriteValue(m);
    }

    private Member[] MembersOf(object obj, Type type)
    {
        if (type.IsConstructedGenericType)
        {
            Type def = type.GetGenericTypeDefinition();
            if (def == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(int)) return TableMembers(obj);
            if (def == typeof(KeyValuePair<,>) && type.GetGenericArguments()[0] == typeof(int)) return PairMembers(obj, type);
        }
        // Tested before the system class refusal below, which would reject it. The comparer has no
        // members, so its record is only a class name and a zero count.
        if (ReferenceEquals(obj, EqualityComparer<int>.Default)) return [];
        // Also ahead of the refusal, so a system struct is accepted when a surrogate serves it.
        if (type.IsValueType) return SurrogateMembers(obj, type);
        if (VNrbfNames.IsSystem(type))
            throw new SerializationException($"The system class '{type.FullName}' cannot be stored in a table image.");
        VMemberPlan[] plans = VMemberPlan.Of(type);
        var members = new Member[plans.Length];
        for (int i = 0; i < plans.Length; i++)
        {
            VMemberPlan p = plans[i];
            object? value = p.Get(obj);
            // The tag names the value's actual class, or the declared one when the value is null,
            // while ClrType stays the declared field type.
            members[i] = new Member(p.Name, TypeTag(p.Kind, p.Primitive, value?.GetType() ?? p.FieldType), p.FieldType, value);
        }
        return members;
    }

    private MemberType TypeTag(VMemberKind kind, VPrimitive primitive, Type valueType) => kind switch
    {
        VMemberKind.Primitive => new MemberType(BinaryType.Primitive, primitive),
        VMemberKind.String => new MemberType(BinaryType.String),
        VMemberKind.StringArray => new MemberType(BinaryType.StringArray),
        VMemberKind.PrimitiveArray => new MemberType(BinaryType.PrimitiveArray, primitive),
        _ => ClassTag(valueType),
    };

    /// <summary>
    /// Not a pure lookup: the first use of a library writes its record to the stream.
    /// </summary>
    private MemberType ClassTag(Type type)
    {
        long lib = LibraryId(type);
        return new MemberType(lib == 0 ? BinaryType.SystemClass : BinaryType.Class, ClassName: VNrbfNames.ClassName(type), LibraryId: lib);
    }

    /// <summary>A table in the dictionary's own form: Version, Comparer, HashSize and, once it held entries, the pairs.</summary>
    private Member[] TableMembers(object table)
    {
#pragma warning disable SYSLIB0050, SYSLIB0051 // the dictionary's own serialized form, read through its contract
        var info = new SerializationInfo(table.GetType(), new FormatterConverter());
        ((ISerializable)table).GetObjectData(info, default);
#pragma warning restore SYSLIB0050, SYSLIB0051
        object comparer = info.GetValue("Comparer", typeof(object))!;
        // The comparer is stored without any state, so a custom one would be lost.
        if (!ReferenceEquals(comparer, EqualityComparer<int>.Default))
            throw new SerializationException("Only tables with the default key comparer can be stored in a table image.");
        int hashSize = info.GetInt32("HashSize");
        var members = new List<Member>(4)
        {
            new("Version", new MemberType(BinaryType.Primitive, VPrimitive.Int32), typeof(int), info.GetInt32("Version")),
            new("Comparer", ClassTag(comparer.GetType()), comparer.GetType(), comparer),
            new("HashSize", new MemberType(BinaryType.Primitive, VPrimitive.Int32), typeof(int), hashSize),
        };
        // The dictionary adds its pairs only once it has buckets, and asking for a missing entry
        // would throw. A table that was filled and then cleared still has buckets, so it stores an
        // empty pair array.
        if (hashSize != 0)
        {
            Type arrayType = typeof(KeyValuePair<,>).MakeGenericType(typeof(int), table.GetType().GetGenericArguments()[1]).MakeArrayType();
            object pairs = info.GetValue("KeyValuePairs", arrayType)!;
            members.Add(new("KeyValuePairs", ClassTag(arrayType), arrayType, pairs));
        }
        return [.. members];
    }

    private Member[] PairMembers(object pair, Type type)
    {
        Type valueType = type.GetGenericArguments()[1];
        (int key, object? value) = VTableRole.For(valueType).Unpair(pair);
        return
        [
            new("key", new MemberType(BinaryType.Primitive, VPrimitive.Int32), typeof(int), key),
            new("value", ClassTag(value?.GetType() ?? valueType), valueType, value),
        ];
    }

    private Member[] SurrogateMembers(object value, Type type)
    {
        // Throws both when no selector was given and when the selector returns null for this type.
        IVSerializationSurrogate surrogate = _surrogates?.GetSurrogate(type)
            ?? throw new SerializationException($"The value type '{type.FullName}' has no surrogate.");
        var info = new VSerializationInfo();
        surrogate.GetObjectData(value, info);
        var members = new Member[info.Members.Count];
        for (int i = 0; i < members.Length; i++)
        {
            (string name, object v) = info.Members[i];
            if (!VMemberPlan.Primitives.TryGetValue(v.GetType(), out VPrimitive prim))
                throw new SerializationException($"Surrogate member '{name}' of '{type.FullName}' is not a primitive.");
            members[i] = new Member(name, new MemberType(BinaryType.Primitive, prim), v.GetType(), v);
        }
        return members;
    }

    private void WriteClassRecord(long id, string className, long libraryId, Member[] members)
    {
        // The short form holds just this object's id and the id of the earlier record. That id may
        // be negative: if the first pair was -9, later pairs point to -9.
        if (_layouts.TryGetValue(className, out ClassLayout? layout) && layout.Fits(members))
        {
            _out.Write((byte)RecordType.ClassWithId);
            _out.Write((int)id);
            _out.Write((int)layout.MetadataId);
            return;
        }
        _layouts[className] = new ClassLayout(id, [.. members.Select(m => m.Name)], [.. members.Select(m => m.ClrType)]);
        _out.Write((byte)(libraryId == 0 ? RecordType.SystemClassWithMembersAndTypes : RecordType.ClassWithMembersAndTypes));
        _out.Write((int)id);
        _out.Write(className);
        _out.Write(members.Length);
        // Names, kind bytes and extra type details are three separate runs in the format, so the
        // loops cannot be merged. String and string array members have no details to add.
        foreach (Member m in members) _out.Write(m.Name);
        foreach (Member m in members) _out.Write((byte)m.Type.Kind);
        foreach (Member m in members)
        {
            switch (m.Type.Kind)
            {
                case BinaryType.Primitive or BinaryType.PrimitiveArray: _out.Write((byte)m.Type.Primitive); break;
                case BinaryType.SystemClass: _out.Write(m.Type.ClassName!); break;
                case BinaryType.Class: _out.Write(m.Type.ClassName!); _out.Write((int)m.Type.LibraryId); break;
            }
        }
        if (libraryId != 0) _out.Write((int)libraryId);
    }

    private void WriteValue(in Member m)
    {
        // Primitives are raw bytes with no record byte before them; the reader knows their size
        // from the class record.
        if (m.Type.Kind == BinaryType.Primitive) { WritePrimitive(m.Type.Primitive, m.Value!); return; }
        if (m.Value is null) { _out.Write((byte)RecordType.ObjectNull); return; }
        // Strings are written here and not scheduled, so they do not reach WriteObject through the
        // queue.
        if (m.Value is string s) { WriteString(s); return; }
        if (m.ClrType.IsValueType)
        {
            // Values (pairs, surrogate values) are written inline under a negative id.
            long inlineId = GetId(m.Value, valueType: true, out _);
            WriteObject(m.Value, inlineId, queued: false);
            return;
        }
        _out.Write((byte)RecordType.MemberReference);
        _out.Write((int)Schedule(m.Value));
    }

    private void WriteString(string s)
    {
        long id = GetId(s, valueType: false, out bool isNew);
        if (isNew)
        {
            _out.Write((byte)RecordType.BinaryObjectString);
            _out.Write((int)id);
            _out.Write(s);
        }
        else
        {
            _out.Write((byte)RecordType.MemberReference);
            _out.Write((int)id);
        }
    }

    private void WritePrimitive(VPrimitive prim, object value)
    {
        switch (prim)
        {
            case VPrimitive.Boolean: _out.Write((bool)value); break;
            case VPrimitive.Byte: _out.Write((byte)value); break;
            case VPrimitive.SByte: _out.Write((sbyte)value); break;
            case VPrimitive.Int16: _out.Write((short)value); break;
            case VPrimitive.UInt16: _out.Write((ushort)value); break;
            case VPrimitive.Int32: _out.Write((int)value); break;
            case VPrimitive.UInt32: _out.Write((uint)value); break;
            case VPrimitive.Int64: _out.Write((long)value); break;
            case VPrimitive.UInt64: _out.Write((ulong)value); break;
            case VPrimitive.Single: _out.Write((float)value); break;
            case VPrimitive.Double: _out.Write((double)value); break;
            default: throw new SerializationException($"Primitive type {prim} is not supported.");
        }
    }

    // ---- arrays ----

    private void WriteArray(Array array, long id)
    {
        Type elementType = array.GetType().GetElementType()!;
        if (array.Rank != 1 || array.GetLowerBound(0) != 0)
            throw new SerializationException("Only zero-based single-dimension arrays can be stored in a table image.");
        if (VMemberPlan.Primitives.TryGetValue(elementType, out VPrimitive prim))
        {
            _out.Write((byte)RecordType.ArraySinglePrimitive);
            _out.Write((int)id);
            _out.Write(array.Length);
            _out.Write((byte)prim);
            WritePrimitiveElements(array);
        }
        else if (elementType == typeof(string)) WriteStringArray((string?[])array, id);
        else if (elementType.IsConstructedGenericType && elementType.GetGenericTypeDefinition() == typeof(KeyValuePair<,>))
            WritePairArray(array, id, elementType);
        else throw new SerializationException($"Arrays of '{elementType.FullName}' cannot be stored in a table image.");
    }

    private void WritePrimitiveElements(Array array)
    {
        // The format is little-endian. On such machines the array's memory is written as one
        // block, for example 12 bytes for int[3]; otherwise each element is boxed and written
        // through BinaryWriter.
        if (!BitConverter.IsLittleEndian)
        {
            foreach (object v in array) WritePrimitive(VMemberPlan.Primitives[v.GetType()], v);
            return;
        }
        _out.Write(MemoryMarshal.CreateReadOnlySpan(ref MemoryMarshal.GetArrayDataReference(array), Buffer.ByteLength(array)));
    }

    private void WriteStringArray(string?[] array, long id)
    {
        _out.Write((byte)RecordType.ArraySingleString);
        _out.Write((int)id);
        _out.Write(array.Length);
        // Nulls are counted and written as one run before the next string. ["a", null, null, "b"]
        // gives a string, a run of 2 and a string, while the length above still says 4.
        int nulls = 0;
        foreach (string? s in array)
        {
            if (s is null) { nulls++; continue; }
            FlushNulls(ref nulls);
            WriteString(s);
        }
        // Writes the run left over when the array ends in nulls.
        FlushNulls(ref nulls);
    }

    /// <summary>
    /// Picks the shortest record: one null needs no count, 2 to 255 use a byte count, and 256 or
    /// more an int. The count is reset so the next run starts at zero.
    /// </summary>
    private void FlushNulls(ref int nulls)
    {
        if (nulls == 0) return;
        if (nulls == 1) _out.Write((byte)RecordType.ObjectNull);
        else if (nulls < 256) { _out.Write((byte)RecordType.ObjectNullMultiple256); _out.Write((byte)nulls); }
        else { _out.Write((byte)RecordType.ObjectNullMultiple); _out.Write(nulls); }
        nulls = 0;
    }

    private void WritePairArray(Array pairs, long id, Type pairType)
    {
        _out.Write((byte)RecordType.BinaryArray);
        _out.Write((int)id);
        _out.Write((byte)0); // single
        _out.Write(1); // rank
        _out.Write(pairs.Length);
        _out.Write((byte)BinaryType.SystemClass);
        _out.Write(VNrbfNames.ClassName(pairType));
        foreach (object pair in pairs)
        {
            // Pairs and the records they refer to draw on one counter: with the library already
            // written and the counter at 9, the first pair is -9, its new record 10 and the next
            // pair -11.
            long inlineId = GetId(pair, valueType: true, out _);
            WriteObject(pair, inlineId, queued: false);
        }
    }
}
