namespace Vesk.Platform;

/// <summary>".wav" and ".ogg" files of the resource store as <see cref="AudioClip"/>s.</summary>
internal sealed class AudioClipLoader : IResourceLoader
{
    public IReadOnlyList<string> Extensions { get; } = [".wav", ".ogg"];
    public bool CanProduce(Type type) => type.IsAssignableFrom(typeof(AudioClip));

    public object Load(string filePath, string resourcePath, Type type, ResourceStore store)
    {
        byte[] bytes = File.ReadAllBytes(filePath);
        AudioClip clip = Decode(Path.GetFileName(resourcePath), bytes, Path.GetExtension(filePath));
        clip.sourcePath = resourcePath + Path.GetExtension(filePath);
        return clip;
    }

    /// <summary>Decodes by extension (".wav" or ".ogg"); faults throw <see cref="InvalidDataException"/> with their location.</summary>
    public static AudioClip Decode(string name, byte[] bytes, string extension) =>
        extension.Equals(".ogg", StringComparison.OrdinalIgnoreCase) ? OggDecoder.Decode(name, bytes) : WavDecoder.Decode(name, bytes);
}
