/*
 * Turns content files into engine values through three IResourceLoader classes. Each one names its
 * extensions, answers whether a requested type fits, and builds the value in Load from the whole
 * file, keeping no state between calls. Read and parse failures leave Load as exceptions.
 */
namespace Vesk.Platform;

/// <summary>".tpl.json": a stored template.</summary>
internal sealed class TemplateLoader : IResourceLoader
{
    public IReadOnlyList<string> Extensions { get; } = [".tpl.json"];
    public bool CanProduce(Type type) => type.IsAssignableFrom(typeof(Template));
    public object Load(string filePath, string resourcePath, Type type, ResourceStore store) =>
        Template.Parse(File.ReadAllText(filePath), resourcePath, store);
}

/// <summary>".bytes", ".txt", ".json": a text asset.</summary>
internal sealed class TextAssetLoader : IResourceLoader
{
    public IReadOnlyList<string> Extensions { get; } = [".bytes", ".txt", ".json"];
    public bool CanProduce(Type type) => type.IsAssignableFrom(typeof(TextAsset));
    public object Load(string filePath, string resourcePath, Type type, ResourceStore store) =>
        new TextAsset(Path.GetFileName(resourcePath), File.ReadAllBytes(filePath));
}

/// <summary>".png", ".jpg", ".jpeg", ".svg": a texture, or a sprite of the whole texture (pivot at the centre).</summary>
internal sealed class PictureLoader : IResourceLoader
{
    public IReadOnlyList<string> Extensions { get; } = [".png", ".jpg", ".jpeg", ".svg"];
    /// <summary>
    /// A request for a base type such as object passes the first test and gets a Texture; a Sprite
    /// comes only from asking for exactly that type.
    /// </summary>
    public bool CanProduce(Type type) => type.IsAssignableFrom(typeof(Texture)) || type == typeof(Sprite);

    public object Load(string filePath, string resourcePath, Type type, ResourceStore store)
    {
        byte[] bytes = File.ReadAllBytes(filePath);
        string format = Path.GetExtension(filePath).TrimStart('.').ToLowerInvariant();
        // PictureHeader.ReadSize and PictureAlpha match only "jpg", so the longer spelling must be
        // folded before either sees it.
        if (format == "jpeg") format = "jpg";
        (int w, int h) = PictureHeader.ReadSize(bytes, format)
            ?? throw new InvalidDataException($"not a readable {format.ToUpperInvariant()} picture");
        var tex = new Texture(Path.GetFileName(resourcePath), w, h, bytes, format);
        return type == typeof(Sprite) ? Sprite.FromTexture(tex, store.DefaultPixelsPerUnit) : tex;
    }
}
