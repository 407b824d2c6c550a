namespace Relicvale.Authoring.Tests;

/// <summary>Files of the repository the tests run in (found by walking up to the solution file).</summary>
internal static class RepositoryFiles
{
    public static string Root { get; } = FindRoot();

    public static string PathOf(params string[] parts) => Path.Combine([Root, .. parts]);

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Relicvale.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("The repository root (Relicvale.slnx) was not found above the test folder.");
    }
}
