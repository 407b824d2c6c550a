using Vesk.Platform;

namespace Vesk;

/// <summary>
/// Joins a file name given by a caller to one of the application's folders and refuses every name that would
/// leave that folder: rooted paths, drive letters, ".." segments and names that resolve elsewhere.
/// </summary>
public static class VFolderPath
{
    /// <summary>The full path of <paramref name="fileName"/> inside <paramref name="folder"/>.</summary>
    /// <exception cref="ArgumentException">The name is empty or leaves the folder.</exception>
    public static string Resolve(string folder, string fileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        string? normalized = ContentPath.Normalize(fileName);
        string? full = normalized is null ? null : ContentPath.ToFile(folder, normalized, "");
        return full ?? throw new ArgumentException(
            $"The file name \"{fileName}\" is empty or leaves the folder \"{folder}\".", nameof(fileName));
    }
}
