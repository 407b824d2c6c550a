using System.Collections.Concurrent;
using System.Reflection;

namespace Vesk.Platform;

/// <summary>
/// The component classes templates may name: concrete components from the program's own assemblies
/// (names beginning "Vesk" or "Relicvale", plus any registered with <see cref="Allow"/>). Content never names
/// any other type.
/// </summary>
public static class ComponentTypes
{
    private static readonly ConcurrentDictionary<string, Type?> Cache = new();
    private static readonly ConcurrentDictionary<Assembly, bool> Extra = new();

    public static void Allow(Assembly assembly) { Extra[assembly] = true; Cache.Clear(); }

    public static bool IsProgramAssembly(Assembly a)
    {
        if (Extra.ContainsKey(a)) return true;
        string n = a.GetName().Name ?? "";
        return n == "Relicvale" || n.StartsWith("Vesk", StringComparison.Ordinal) || n.StartsWith("Relicvale.", StringComparison.Ordinal);
    }

    /// <summary>The allowed component class of that full name, or none (with the reason).</summary>
    public static Type? Resolve(string fullName, out string? reason)
    {
        reason = null;
        Type? t = Cache.GetOrAdd(fullName, static n =>
        {
            foreach (Assembly a in AppDomain.CurrentDomain.GetAssemblies())
            {
                if (!IsProgramAssembly(a)) continue;
                Type? found = a.GetType(n, false);
                if (found is not null) return found;
            }
            return null;
        });
        if (t is null) { reason = $"unknown or disallowed component type \"{fullName}\" (only the program's own component classes can be named)"; return null; }
        if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract || t.IsGenericTypeDefinition)
        {
            reason = $"\"{fullName}\" is not a concrete component class";
            return null;
        }
        return t;
    }
}
