using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Metadata;

namespace Vesk;

/// <summary>
/// The classes an image may name. A reader creates only these (plus the table, pair and comparer
/// roles over them, and values served by surrogates); any other class name is refused before
/// anything is created.
/// </summary>
public sealed class VTypeAllowList
{
    private readonly ConcurrentDictionary<string, Type> _byName = new(StringComparer.Ordinal);

    /// <summary>Allows one serializable class (not its members' classes).</summary>
    public void Allow(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!type.IsClass || type.IsAbstract || type.IsArray || type.IsGenericType || VNrbfNames.IsSystem(type))
            throw new ArgumentException($"Only concrete non-generic classes of the program can be allowed, not '{type.FullName}'.", nameof(type));
        _byName[type.FullName!] = type;
    }

    /// <summary>Allows a table store class and the record class of each of its tables.</summary>
    public void AllowStore(Type storeType)
    {
        Allow(storeType);
        for (Type? t = storeType; t is not null && t != typeof(object); t = t.BaseType)
            foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                Type ft = f.FieldType;
                if (ft.IsConstructedGenericType && ft.GetGenericTypeDefinition() == typeof(Dictionary<,>) && ft.GetGenericArguments()[0] == typeof(int))
                    Allow(ft.GetGenericArguments()[1]);
            }
    }

    public bool IsAllowed(Type type) => type.FullName is { } n && _byName.TryGetValue(n, out Type? t) && t == type;

    /// <summary>The allowed class a decoded name stands for, or null.</summary>
    public Type? Resolve(TypeName name)
    {
        if (name.IsArray || name.IsConstructedGenericType || name.IsPointer || name.IsByRef) return null;
        return _byName.TryGetValue(name.FullName, out Type? t) && VNrbfNames.Matches(name, t) ? t : null;
    }
}
