/*
 * Gives a test its own temporary folder, deleted with its contents on Dispose; both Write
 * overloads create missing subfolders, replace an existing file and return the fixture for
 * chaining.
 */
namespace Vesk.Platform.Tests.Resources;

/// <summary>A throw-away content folder; files are written by the test that needs them.</summary>
public sealed class ContentFixture : IDisposable
{
    public string Root { get; } = Directory.CreateTempSubdirectory("relicvale-content-").FullName;

    public ContentFixture Write(string relativePath, string text)
    {
        string full = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    public ContentFixture Write(string relativePath, byte[] bytes)
    {
        string full = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        return this;
    }

    public void Dispose()
    {
        // An IOException, such as from a file still in use, is swallowed so that clean-up does not
        // fail the test.
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
