using System.Collections.Concurrent;
using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Vesk;

/// <summary>
/// Reflection helpers: methods and members by name (instance members, public and not), with a
/// per-class cache of found methods. The field-by-field binary codec is in the other part.
/// </summary>
public static partial class VReflection
{
    private const BindingFlags InstanceMembers = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private const BindingFlags StaticMembers = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    // Class -> method name -> method. Names that are not found are not cached.
    private static readonly ConcurrentDictionary<Type, ConcurrentDictionary<string, MethodInfo>> MethodCache = new();

    /// <summary>Forgets the cached methods (tests only).</summary>
    public static void ResetForTests() => MethodCache.Clear();

    internal static int CachedMethodCount(Type tp) => MethodCache.TryGetValue(tp, out var m) ? m.Count : 0;

    public static MethodInfo? FindMethod(Type tp, string fun_name)
    {
        ArgumentNullException.ThrowIfNull(tp);
        ConcurrentDictionary<string, MethodInfo> byName = MethodCache.GetOrAdd(tp, _ => new(StringComparer.Ordinal));
        if (byName.TryGetValue(fun_name, out MethodInfo? cached)) return cached;
        MethodInfo? found = FirstNamed(tp, fun_name, InstanceMembers);
        if (found is not null) byName[fun_name] = found;
        return found;
    }

    public static object? InvokeMethod(object obj, string methodName, object?[]? argus)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return FindMethod(obj.GetType(), methodName)?.Invoke(obj, argus);
    }

    public static bool HasMethod(object obj, string methodName) => obj is not null && FindMethod(obj.GetType(), methodName) is not null;

    public static MethodInfo? FindStaticMethod(Type type, string method_name) => FirstNamed(type, method_name, StaticMembers);

    public static bool HasStaticMethod(Type type, string method_name) => FindStaticMethod(type, method_name) is not null;

    public static Type[]? GetMethodParameterTypes(Type tp, string fun_name) => GetMethodParameterTypes(FindMethod(tp, fun_name));

    public static Type[]? GetMethodParameterTypes(MethodInfo? mi) => mi?.GetParameters().Select(p => p.ParameterType).ToArray();

    public static string GetParamName(MethodInfo? method, int index)
    {
        if (method is null) return "";
        ParameterInfo[] ps = method.GetParameters();
        return index >= 0 && index < ps.Length ? ps[index].Name ?? "" : "";
    }

    /// <summary>
    /// The method that called the caller. Read from the stack, so the caller and its own caller must be marked
    /// <see cref="MethodImplOptions.NoInlining"/> where the answer matters: optimised code may fold them into their callers.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static MethodBase? GetCurrentMethod() => new StackFrame(2, false).GetMethod();

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static string GetCurrentMethodName() => new StackFrame(2, false).GetMethod()?.Name ?? "";

    public static FieldInfo[] FindAllFields(object target) => TypeOf(target).GetFields(InstanceMembers);

    public static PropertyInfo[] FindAllProperties(object target) => TypeOf(target).GetProperties(InstanceMembers);

    public static MemberInfo[] FindAllMembers(object target) => TypeOf(target).GetMembers(InstanceMembers);

    public static MemberInfo[] FindAllMembers(object target, bool fields, bool properties, bool methods) =>
        [.. FindAllMembers(target).Where(m => m.MemberType switch
        {
            MemberTypes.Field => fields,
            MemberTypes.Property => properties,
            MemberTypes.Method => methods,
            _ => false,
        })];

    public static T GetFieldValue<T>(object? target, string fieldName, T default_value)
    {
        FieldInfo? f = target?.GetType().GetField(fieldName, InstanceMembers);
        return f is null ? default_value : As<T>(f.GetValue(target), fieldName);
    }

    public static T GetPropertyValue<T>(object? target, string prop_name, T default_value)
    {
        PropertyInfo? p = target?.GetType().GetProperty(prop_name, InstanceMembers);
        return p is null || p.GetMethod is null ? default_value : As<T>(p.GetValue(target), prop_name);
    }

    /// <summary>The value as <typeparamref name="T"/>; a null where no null fits is an invalid cast too, not a null dereference.</summary>
    private static T As<T>(object? value, string member) => value switch
    {
        T t => t,
        null when default(T) is null => default!,
        _ => throw new InvalidCastException($"Member '{member}' holds {(value is null ? "null" : "a " + value.GetType().FullName)}, not a {typeof(T).FullName}."),
    };

    public static void SetFieldValue(object? target, string fieldName, object? value) =>
        target?.GetType().GetField(fieldName, InstanceMembers)?.SetValue(target, value);

    public static void SetPropertyValue(object? target, string prop_name, object? value)
    {
        PropertyInfo? p = target?.GetType().GetProperty(prop_name, InstanceMembers);
        if (p?.SetMethod is not null) p.SetValue(target, value);
    }

    private static Type TypeOf(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return target.GetType();
    }

    private static MethodInfo? FirstNamed(Type type, string name, BindingFlags flags)
    {
        foreach (MethodInfo m in type.GetMethods(flags))
            if (m.Name == name) return m;
        return null;
    }
}
