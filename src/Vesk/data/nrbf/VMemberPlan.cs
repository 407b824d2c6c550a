/*
 * Works out how the fields of a class are stored and turns that into an array of plans that a
 * reader or writer can walk without further reflection. Of returns the cached array or has Build
 * make it; Build goes from the class up through its bases, and Plan picks a kind for a field and
 * compiles its accessors. VNrbfReader relies on the kind to choose a mapping and on Set to store
 * the result. The cached arrays are shared by all callers, so they must not be changed.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.Serialization;

namespace Vesk;

/// <summary>How a serialized member is written and read.</summary>
internal enum VMemberKind { Primitive, String, PrimitiveArray, StringArray, Table, Surrogate, Object }

/// <summary>[MS-NRBF] primitive type numbers.</summary>
internal enum VPrimitive : byte
{
    None = 0, Boolean = 1, Byte = 2, Double = 6, Int16 = 7, Int32 = 8, Int64 = 9,
    SByte = 10, Single = 11, UInt16 = 14, UInt32 = 15, UInt64 = 16,
}

/// <summary>One serialized member of a class: its stream name, kind and fast accessors.</summary>
internal sealed class VMemberPlan
{
    public required string Name { get; init; }
    public required Type FieldType { get; init; }
    public required VMemberKind Kind { get; init; }
    /// <summary>
    /// Set for Primitive and, as the element type, for PrimitiveArray; None for the other kinds.
    /// </summary>
    public VPrimitive Primitive { get; init; }
    public required Func<object, object?> Get { get; init; }
    public required Action<object, object?> Set { get; init; }

    /// <summary>
    /// When Build throws, nothing is stored, so a class that cannot be planned fails again on the
    /// next call.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, VMemberPlan[]> Cache = new();

    internal static readonly Dictionary<Type, VPrimitive> Primitives = new()
    {
        [typeof(bool)] = VPrimitive.Boolean, [typeof(byte)] = VPrimitive.Byte, [typeof(double)] = VPrimitive.Double,
        [typeof(short)] = VPrimitive.Int16, [typeof(int)] = VPrimitive.Int32, [typeof(long)] = VPrimitive.Int64,
        [typeof(sbyte)] = VPrimitive.SByte, [typeof(float)] = VPrimitive.Single, [typeof(ushort)] = VPrimitive.UInt16,
        [typeof(uint)] = VPrimitive.UInt32, [typeof(ulong)] = VPrimitive.UInt64,
    };

    /// <summary>
    /// The serialized members of a class: its own instance fields in declaration order, then those of
    /// each serializable base class walking up, prefixed "Base+". Fields marked not serialized are left out.
    /// </summary>
    public static VMemberPlan[] Of(Type type) => Cache.GetOrAdd(type, Build);

    // The image format is defined by the serializable and not-serialized marks, so they are read here.
#pragma warning disable SYSLIB0050
    private static VMemberPlan[] Build(Type type)
    {
        var plans = new List<VMemberPlan>();
        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            // Tested at every level below object, because skipping an unmarked base would silently
            // lose its fields.
            if (!t.IsSerializable)
                throw new SerializationException($"Type '{t.FullName}' is not marked as serializable.");
            // The prefix keeps same-named private fields apart: with B derived from A and a field
            // id in both, the plans of B are named "id" and "A+id".
            string prefix = t == type ? "" : t.Name + "+";
            // DeclaredOnly gives one level at a time. Without it inherited public fields would
            // appear twice, and private fields of a base are only found on the base itself.
            foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsNotSerialized) continue;
                plans.Add(Plan(prefix + f.Name, f));
            }
        }
        return [.. plans];
    }
#pragma warning restore SYSLIB0050

    private static VMemberPlan Plan(string name, FieldInfo field)
    {
        Type ft = field.FieldType;
        VMemberKind kind;
        VPrimitive prim = VPrimitive.None;
        // The order counts. A failed look-up resets prim to None, and the array test fills it
        // again from the element type. Dictionary must come before the class test, which refuses
        // system classes. Enums, char, object and nested arrays reach the final throw.
        if (Primitives.TryGetValue(ft, out prim)) kind = VMemberKind.Primitive;
        else if (ft == typeof(string)) kind = VMemberKind.String;
        else if (ft == typeof(string[])) kind = VMemberKind.StringArray;
        else if (ft.IsSZArray && Primitives.TryGetValue(ft.GetElementType()!, out prim)) kind = VMemberKind.PrimitiveArray;
        else if (ft.IsConstructedGenericType && ft.GetGenericTypeDefinition() == typeof(Dictionary<,>) && ft.GetGenericArguments()[0] == typeof(int))
            kind = VMemberKind.Table;
        else if (ft.IsValueType && !ft.IsEnum && !ft.IsPrimitive) kind = VMemberKind.Surrogate; // needs a surrogate when used
        else if (ft.IsClass && !ft.IsArray && ft != typeof(object) && !VNrbfNames.IsSystem(ft)) kind = VMemberKind.Object;
        else throw new SerializationException($"Member '{name}' of type '{ft.FullName}' cannot be stored in a table image.");
        return new VMemberPlan
        {
            Name = name, FieldType = ft, Kind = kind, Primitive = prim,
            Get = CompileGetter(field), Set = CompileSetter(field),
        };
    }

    private static Func<object, object?> CompileGetter(FieldInfo field)
    {
        ParameterExpression obj = Expression.Parameter(typeof(object));
        Expression body = Expression.Convert(Expression.Field(Expression.Convert(obj, field.DeclaringType!), field), typeof(object));
        return Expression.Lambda<Func<object, object?>>(body, obj).Compile();
    }

    private static Action<object, object?> CompileSetter(FieldInfo field)
    {
        // An assignment expression to a readonly field is rejected when it is built, hence the way
        // out through reflection.
        if (field.IsInitOnly) return field.SetValue; // readonly fields: reflection may still set them
        ParameterExpression obj = Expression.Parameter(typeof(object));
        ParameterExpression value = Expression.Parameter(typeof(object));
        Expression target = Expression.Field(Expression.Convert(obj, field.DeclaringType!), field);
        // The conversion unboxes exactly: a boxed int given to a float field raises an invalid
        // cast, so callers must pass the field's own type.
        Expression body = Expression.Assign(target, Expression.Convert(value, field.FieldType));
        return Expression.Lambda<Action<object, object?>>(body, obj, value).Compile();
    }
}
