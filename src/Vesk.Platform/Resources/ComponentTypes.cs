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
        return IsProgramName(a.GetName().Name ?? "");
    }

    private static Type? Search(string fullName)
    {
        foreach (Assembly a in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (!IsProgramAssembly(a)) continue;
            Type? found = a.GetType(fullName, false);
            if (found is not null) return found;
        }
        return null;
    }

    // The runtime loads an assembly on first use of one of its types, so an executable whose code never names a
    // framework or game class would not find them. On the first miss, the program's assemblies of the application's
    // own dependency list (never files found elsewhere) are loaded.
    private static readonly Lazy<bool> ProgramAssembliesLoaded = new(LoadProgramAssemblies);

    private static bool LoadProgramAssemblies()
    {
        if (AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES") is not string list) return true;
        var loaded = new HashSet<string>(AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name ?? ""), StringComparer.Ordinal);
        foreach (string file in list.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string name = Path.GetFileNameWithoutExtension(file);
            if (!IsProgramName(name) || loaded.Contains(name)) continue;
            try { Assembly.Load(new AssemblyName(name)); }
            catch (Exception ex) when (ex is FileNotFoundException or FileLoadException or BadImageFormatException)
            {
                Log.Warning($"Templates: the program assembly {name} cannot be loaded: {ex.Message}");
            }
        }
        return true;
    }

    private static bool IsProgramName(string n) =>
        n == "Relicvale" || n.StartsWith("Vesk", StringComparison.Ordinal) || n.StartsWith("Relicvale.", StringComparison.Ordinal);

    /// <summary>The allowed component class of that full name, or none (with the reason).</summary>
    public static Type? Resolve(string fullName, out string? reason)
    {
        reason = null;
        Type? t = Cache.GetOrAdd(fullName, static n => Search(n) ?? (ProgramAssembliesLoaded.Value ? Search(n) : null));
        if (t is null) { reason = $"unknown or disallowed component type \"{fullName}\" (only the program's own component classes can be named)"; return null; }
        if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract || t.IsGenericTypeDefinition)
        {
            reason = $"\"{fullName}\" is not a concrete component class";
            return null;
        }
        return t;
    }
}
