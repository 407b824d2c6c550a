using System.Collections.Concurrent;
using System.Reflection;

namespace Vesk;

/// <summary>Type look-ups by name and small type tests.</summary>
public static partial class VUtil
{
    private static readonly ConcurrentDictionary<string, Type> s_TypeLookup = new(StringComparer.Ordinal);
    private static List<string>? s_LoadedAssemblies;

    /// <summary>The type of that full name, searched in every loaded assembly when the ordinary look-up fails.</summary>
    public static Type? GetType(string? type_name)
    {
        if (string.IsNullOrEmpty(type_name))
        {
            VLogger.Write_ERROR("[ERROR] type_name is null.");
            return null;
        }
        Type? t = TryGetType(type_name);
        if (t is not null) return t;
        foreach (Assembly a in AppDomain.CurrentDomain.GetAssemblies())
        {
            t = TryGetType(a, type_name);
            if (t is not null) return t;
        }
        return null;
    }

    public static Type? StringToType(string? type_name) => GetType(type_name);

    /// <summary>As <see cref="GetType(string?)"/>, trying the name qualified with each loaded assembly; hits are cached.</summary>
    public static Type? GetGlobalType(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            VLogger.Write_ERROR("[ERROR] type_name is null.");
            return null;
        }
        if (s_TypeLookup.TryGetValue(name, out Type? cached)) return cached;
        Type? t = TryGetType(name);
        if (t is null)
        {
            s_LoadedAssemblies ??= [.. AppDomain.CurrentDomain.GetAssemblies().Select(a => a.FullName ?? "")];
            foreach (string module in s_LoadedAssemblies.ToArray())
            {
                t = TryGetType(name + "," + module);
                if (t is not null) break;
            }
            t ??= GetType(name);   // assemblies loaded after the list was taken
        }
        if (t is not null) s_TypeLookup[name] = t;
        return t;
    }

    /// <summary>The first type in any loaded assembly whose short name is <paramref name="typeName"/>.</summary>
    public static Type? NameToType(string? typeName)
    {
        if (string.IsNullOrEmpty(typeName)) return null;
        foreach (Assembly a in AppDomain.CurrentDomain.GetAssemblies())
        {
            Type[] types;
            try { types = a.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = [.. e.Types.OfType<Type>()]; }
            foreach (Type t in types) if (t.Name == typeName) return t;
        }
        return null;
    }

    public static Type? FindTypeByName(string? typeName) => NameToType(typeName);

    /// <summary>The element type of an array or of a generic collection; none for other types.</summary>
    public static Type? GetCollectionType(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type.IsArray) return type.GetElementType();
        if (!type.IsGenericType) return null;
        Type[] args = type.GetGenericArguments();
        if (args.Length == 1) return args[0];
        Type[] enumerables = [.. type.GetInterfaces().Where(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IEnumerable<>))];
        return enumerables.Length == 1 ? enumerables[0].GetGenericArguments()[0] : null;
    }

    /// <summary>Whether the object's type is <paramref name="parent_type"/> or derives from it.</summary>
    public static bool IsSubclassOf(object? obj, Type parent_type) =>
        obj is not null && (obj.GetType() == parent_type || obj.GetType().IsSubclassOf(parent_type));

    public static bool IsSameType(Type t1, Type t2) => t1.IsAssignableFrom(t2) || t2.IsAssignableFrom(t1);

    /// <summary>The enumeration value of that name, or none when the name is not defined.</summary>
    public static object? ParseEnum(Type type, string? str_enum) =>
        !string.IsNullOrEmpty(str_enum) && Enum.TryParse(type, str_enum, ignoreCase: false, out object? v) && Enum.IsDefined(type, v!) ? v : null;

    /// <summary>The enumeration value of that name; <paramref name="defaultValue"/> for an empty or undefined name.</summary>
    public static T ParseEnum<T>(string? str_enum, T defaultValue = default) where T : struct, Enum =>
        ParseEnum(typeof(T), str_enum) is T v ? v : defaultValue;

    /// <summary>A new instance of the type of <paramref name="property_name"/> (searched in the type and its bases); none when abstract or absent.</summary>
    public static object? CreatePropertyInstance(Type type, string property_name)
    {
        for (Type? t = type; t is not null; t = t.BaseType)
        {
            PropertyInfo? p = t.GetProperty(property_name, BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (p is null) continue;
            Type pt = p.PropertyType;
            if (pt.IsAbstract || pt.IsInterface) return null;
            if (pt == typeof(string)) return "";
            bool constructible = pt.IsValueType || pt.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;
            return constructible ? Activator.CreateInstance(pt, nonPublic: true) : null;
        }
        return null;
    }

    // A malformed name (an invalid assembly part, an unknown assembly) still throws with throwOnError false; such a
    // name names no type.
    private static Type? TryGetType(string name)
    {
        try { return Type.GetType(name, throwOnError: false); }
        catch (Exception e) when (IsBadTypeName(e)) { return null; }
    }

    private static Type? TryGetType(Assembly assembly, string name)
    {
        try { return assembly.GetType(name, throwOnError: false); }
        catch (Exception e) when (IsBadTypeName(e)) { return null; }
    }

    private static bool IsBadTypeName(Exception e) =>
        e is FileLoadException or FileNotFoundException or BadImageFormatException or ArgumentException or TypeLoadException;

    /// <summary>Empties the type caches (tests).</summary>
    internal static void ResetTypeCachesForTests()
    {
        s_TypeLookup.Clear();
        s_LoadedAssemblies = null;
    }
}
