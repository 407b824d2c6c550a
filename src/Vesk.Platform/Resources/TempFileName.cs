namespace Vesk.Platform;

/// <summary>
/// Temporary names for files written whole and then renamed into place (the framework's atomic writes and the
/// desktop's caches share them). Only the start of the target's name is kept, so a target whose name is near the
/// file system's limit (255 bytes; 80 Korean letters are 240) still has a temporary name that fits; the random
/// part keeps it unique.
/// </summary>
public static class TempFileName
{
    /// <summary>Characters of the target's name kept in the temporary name.</summary>
    public const int KeptChars = 32;

    /// <summary>A fresh hidden name in the target's folder (same volume, so the final move is a rename).</summary>
    public static string For(string path)
    {
        string full = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(full) ?? ".";
        string name = Path.GetFileName(full);
        // Never cut a surrogate pair in half: half a character is not a valid file name on every system.
        if (name.Length > KeptChars) name = name[..(char.IsHighSurrogate(name[KeptChars - 1]) ? KeptChars - 1 : KeptChars)];
        return Path.Combine(dir, $".{name}.{Guid.NewGuid():N}.tmp");
    }
}
