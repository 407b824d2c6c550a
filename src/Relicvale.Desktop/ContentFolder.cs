using Vesk.Platform;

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

    /// <summary>Why the scene cannot be shown from the content folder (a refused path or no such template), or none.</summary>
    public static string? SceneProblem(string contentRoot, string scene)
    {
        string? normalized = ContentPath.Normalize(scene);
        if (normalized is null)
            return $"The scene \"{scene}\" is not a path inside the content folder (it is empty, absolute or climbs out with \"..\").";
        string? file = ContentPath.ToFile(contentRoot, normalized, ".tpl.json");
        if (file is null || !File.Exists(file))
            return $"The scene \"{scene}\" does not exist: there is no \"{normalized}.tpl.json\" in the content folder \"{contentRoot}\".";
        return null;
    }
}
