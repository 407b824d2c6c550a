namespace Relicvale.Authoring;

/// <summary>
/// The form of a picture path in the tables: a path in the resource store, relative, folders and a name
/// separated by '/', without an extension (the store finds the file). Anything else would never load,
/// or would reach outside the content folder.
/// </summary>
public static class ResourcePaths
{
    /// <summary>Why <paramref name="path"/> is not a resource path, or null when it is one (or empty).</summary>
    public static string? Fault(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        string[] parts = path.Split('/');
        bool bad = path.Contains('\\') || path.Contains(':')
            || parts.Any(p => p.Length == 0 || p is "." or ".." || p.Trim() != p)
            || parts[^1].Contains('.');
        return bad ? $"\"{path}\" is not a resource path (folders and a name separated by '/', without an extension)." : null;
    }
}
