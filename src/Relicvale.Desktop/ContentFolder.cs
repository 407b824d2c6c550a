namespace Relicvale.Desktop;

/// <summary>Finds the content folder: the one asked for, else "content" beside the program or above the working folder.</summary>
public static class ContentFolder
{
    public static string? Find(string? asked)
    {
        if (asked is not null) return Directory.Exists(asked) ? Path.GetFullPath(asked) : null;
        foreach (string start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (DirectoryInfo? d = new(start); d is not null; d = d.Parent)
            {
                string candidate = Path.Combine(d.FullName, "content");
                if (Directory.Exists(Path.Combine(candidate, "Scenes"))) return candidate;
            }
        }
        return null;
    }

    /// <summary>The scene to show: the one asked for, else the game's main scene, else the smoke scene until the game scenes exist.</summary>
    public static string ChooseScene(string contentRoot, string? asked)
    {
        if (asked is not null) return asked;
        return File.Exists(Path.Combine(contentRoot, "Scenes", "Main.tpl.json")) ? "Scenes/Main" : "Scenes/Smoke";
    }
}
