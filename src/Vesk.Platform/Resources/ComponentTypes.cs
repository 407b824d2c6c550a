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
        return IsProgramAssemblyName(a.GetName().Name ?? "");
    }

    private static bool IsProgramAssemblyName(string n) =>
        n == "Relicvale" || n.StartsWith("Vesk", StringComparison.Ordinal) || n.StartsWith("Relicvale.", StringComparison.Ordinal);

    /// <summary>The allowed component class of that full name, or none (with the reason).</summary>
    public static Type? Resolve(string fullName, out string? reason)
    {
        reason = null;
        Type? t = Cache.GetOrAdd(fullName, static n => Find(n) ?? (LoadReferencedProgramAssemblies() ? Find(n) : null));
        if (t is null) { reason = $"unknown or disallowed component type \"{fullName}\" (only the program's own component classes can be named)"; return null; }
        if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract || t.IsGenericTypeDefinition)
        {
            reason = $"\"{fullName}\" is not a concrete component class";
            return null;
        }
        return t;
    }

    private static Type? Find(string fullName)
    {
        foreach (Assembly a in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (!IsProgramAssembly(a)) continue;
            Type? found = a.GetType(fullName, false);
            if (found is not null) return found;
        }
        return null;
    }

    // The runtime loads an assembly only when code first touches it, and the compiler drops references that no
    // code uses, so a scene can name a component of a program assembly (the framework, the game) that is not loaded
    // yet. Load the program assemblies shipped beside the application; true when one was added.
    private static bool LoadReferencedProgramAssemblies()
    {
        var loaded = new HashSet<string>(AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name ?? ""), StringComparer.Ordinal);
        bool added = false;
        string[] files;
        try { files = Directory.GetFiles(AppContext.BaseDirectory, "*.dll"); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
        foreach (string file in files)
        {
            string name = Path.GetFileNameWithoutExtension(file);
            if (loaded.Contains(name) || !IsProgramAssemblyName(name)) continue;
            try { Assembly.Load(AssemblyName.GetAssemblyName(file)); added = true; }
            catch (Exception ex) when (ex is FileNotFoundException or FileLoadException or BadImageFormatException) { }
        }
        return added;
    }
}
