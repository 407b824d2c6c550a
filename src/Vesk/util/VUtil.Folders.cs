using Vesk.Platform;

namespace Vesk;

/// <summary>Folders, paths and whole text files.</summary>
public static partial class VUtil
{
    public static void CreateFolder(string folder)
    {
        if (!Directory.Exists(folder)) Directory.CreateDirectory(folder);
    }

    public static bool ExistsFolder(string folder) => Directory.Exists(folder);

    public static void DeleteFolder(string folder, bool recursive)
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive);
    }

    /// <summary>The directory part of a path (empty for a bare name).</summary>
    public static string GetFolderName(string fullname) => Path.GetDirectoryName(fullname) ?? "";

    public static string CombinePath(params string[] paths) => Path.Combine(paths);

    /// <summary>
    /// Copies every file of <paramref name="sourceDirName"/> (overwriting) and, when asked, every subfolder.
    /// A destination inside the source is refused: the copy would never end.
    /// </summary>
    public static void DirectoryCopy(string sourceDirName, string destDirName, bool copySubDirs)
    {
        var source = new DirectoryInfo(sourceDirName);
        if (!source.Exists)
            throw new DirectoryNotFoundException("Source directory does not exist or could not be found: " + sourceDirName);
        string from = Path.TrimEndingDirectorySeparator(source.FullName) + Path.DirectorySeparatorChar;
        string to = Path.TrimEndingDirectorySeparator(Path.GetFullPath(destDirName)) + Path.DirectorySeparatorChar;
        if (copySubDirs && to.StartsWith(from, StringComparison.Ordinal))
            throw new IOException($"DirectoryCopy: the destination \"{destDirName}\" lies inside the source \"{sourceDirName}\".");
        CopyTree(source, destDirName, copySubDirs);
    }

    private static void CopyTree(DirectoryInfo source, string destDirName, bool copySubDirs)
    {
        Directory.CreateDirectory(destDirName);
        foreach (FileInfo file in source.GetFiles()) file.CopyTo(Path.Combine(destDirName, file.Name), overwrite: true);
        if (!copySubDirs) return;
        foreach (DirectoryInfo sub in source.GetDirectories())
        {
            if (sub.LinkTarget is not null) continue;   // a linked folder could lead back up the tree
            CopyTree(sub, Path.Combine(destDirName, sub.Name), copySubDirs: true);
        }
    }

    public static string CurrentDirectory
    {
        get => Directory.GetCurrentDirectory();
        set => Directory.SetCurrentDirectory(value);
    }

    /// <summary>
    /// Where a documents file lives on each player: iOS-style players the data folder minus its last five characters,
    /// its parent, "Documents", then the name; Android the parent of the persistent data folder; others the parent
    /// of the data folder.
    /// </summary>
    /// <exception cref="ArgumentException">The name is empty, rooted or leaves that folder.</exception>
    public static string pathForDocumentsFile(string filename)
    {
        string folder;
        switch (Application.platform)
        {
            case PlatformKind.IPhone:
            {
                string data = Application.dataPath;
                string trimmed = data.Length > 5 ? data[..^5] : "";
                folder = Path.Combine(Parent(trimmed), "Documents");
                break;
            }
            case PlatformKind.Android:
                folder = Parent(Application.persistentDataPath);
                break;
            default:
                folder = Parent(Application.dataPath);
                break;
        }
        return VFolderPath.Resolve(folder, filename);
    }

    private static string Parent(string path) => Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(path)) ?? path;

    public static void WriteAllText(string filename, string text) => VFile.WriteAllText(filename, text);

    public static string ReadAllText(string filename) => VFile.ReadAllText(filename);
}
