namespace Vesk.Platform;

/// <summary>
/// Loads one kind of file of the resource store. Loaders only read files and build values: they may run on a
/// worker thread for asynchronous loads, so they must not touch the scene.
/// </summary>
public interface IResourceLoader
{
    /// <summary>File extensions with the leading dot, longest first where they overlap (".tpl.json" before ".json").</summary>
    IReadOnlyList<string> Extensions { get; }

    /// <summary>Whether this loader can produce a value assignable to <paramref name="type"/>.</summary>
    bool CanProduce(Type type);

    /// <summary>Loads the file as <paramref name="type"/>; errors are thrown and reported by the store with the file.</summary>
    object Load(string filePath, string resourcePath, Type type, ResourceStore store);
}
