namespace Relicvale.Authoring.Tests;

/// <summary>Picture paths in the tables: relative resource-store paths without an extension, and nothing else.</summary>
public sealed class ResourcePathsTests
{
    [Theory]
    [InlineData("Items/Stage01/hand_axe")]
    [InlineData("02. Levels/GameLevel01")] // a dot inside a folder name is not an extension
    [InlineData("")]                       // an empty optional cell
    public void Store_paths_pass(string path) => Assert.Null(ResourcePaths.Fault(path));

    [Theory]
    [InlineData("Items/hand_axe.png")]     // the store finds the file; the path names no extension
    [InlineData("/Items/hand_axe")]        // rooted
    [InlineData("Items//hand_axe")]        // empty folder
    [InlineData("Items/../../etc/passwd")] // leaves the content folder
    [InlineData("./Items/hand_axe")]
    [InlineData("Items\\hand_axe")]
    [InlineData("C:/Items/hand_axe")]
    [InlineData("Items/hand_axe ")]        // a trailing blank never matches a file
    public void Other_paths_are_refused_with_the_path_named(string path) =>
        Assert.StartsWith($"\"{path}\" is not a resource path", ResourcePaths.Fault(path));
}
