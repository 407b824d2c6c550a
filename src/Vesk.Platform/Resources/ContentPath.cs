namespace Vesk.Platform;

/// <summary>Resource paths: forward slashes, no extension, always inside the content root.</summary>
public static class ContentPath
{
    /// <summary>
    /// Normalises a resource path ("02. Levels\\GameLevel01" -> "02. Levels/GameLevel01"), or returns none when it is
    /// absolute, has a drive letter, or would leave the root through "..".
    /// </summary>
    public static string? Normalize(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        string p = path.Replace('\\', '/');
        if (p.StartsWith('/') || (p.Length >= 2 && p[1] == ':') || p.Contains('\0')) return null;
        var parts = new List<string>();
        foreach (string part in p.Split('/'))
        {
            if (part.Length == 0 || part == ".") continue;
            if (part == "..") return null; // never climb, even when it would stay inside
            parts.Add(part);
        }
        return parts.Count == 0 ? null : string.Join("/", parts);
    }

    /// <summary>The full file-system path of a normalised resource path plus extension, checked to stay under the root.</summary>
    public static string? ToFile(string root, string normalized, string extension)
    {
        string fullRoot = Path.GetFullPath(root);
        string full = Path.GetFullPath(Path.Combine(fullRoot, normalized + extension));
        string prefix = fullRoot.EndsWith(Path.DirectorySeparatorChar) ? fullRoot : fullRoot + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }
}
