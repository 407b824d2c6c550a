using System.Security.Cryptography;

namespace Vesk.Platform.Desktop;

/// <summary>
/// Rasterised SVG pictures kept on disk between runs, so a start-up after the first needs neither Svg.Skia's
/// slow first use nor the rasterising itself. An entry is named by the SHA-256 of the SVG file and the size
/// asked for, and holds the premultiplied RGBA pixels as they are; an entry of the wrong length (cut off, or
/// from another format) is a miss and is written anew. Entries are written under a temporary name and then
/// renamed, so a reader never sees half a file. Any file-system failure only makes the cache miss: pictures
/// never depend on it. Safe from several threads.
/// </summary>
public sealed class SvgRasterCache(string folder)
{
    /// <summary>Larger pictures are rasterised every time rather than kept (4 megabytes an entry at most).</summary>
    public const int MaxPixels = 1024 * 1024;
    // Changes whenever the rasteriser's output or the entry layout would change.
    private const string Version = "v1";

    public string Folder { get; } = folder;

    /// <summary>Whether the folder holds no entry yet (a first run, or the cache was cleared).</summary>
    public bool IsEmpty
    {
        get
        {
            try { return !Directory.Exists(Folder) || !Directory.EnumerateFiles(Folder, "*.rgba").Any(); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return true; }
        }
    }

    public bool TryGet(byte[] svg, int width, int height, out byte[] rgba)
    {
        rgba = [];
        if (!Fits(width, height)) return false;
        try
        {
            string path = PathFor(svg, width, height);
            if (!File.Exists(path)) return false;
            byte[] bytes = File.ReadAllBytes(path);
            if (bytes.Length != width * height * 4) return false;
            rgba = bytes;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
    }

    public void Put(byte[] svg, int width, int height, byte[] rgba)
    {
        if (!Fits(width, height) || rgba.Length != width * height * 4) return;
        string path = PathFor(svg, width, height);
        string temp = TempFileName.For(path);
        try
        {
            Directory.CreateDirectory(Folder);
            File.WriteAllBytes(temp, rgba);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* left for the next run */ }
        }
    }

    private static bool Fits(int width, int height) => width > 0 && height > 0 && (long)width * height <= MaxPixels;

    private string PathFor(byte[] svg, int width, int height) =>
        Path.Combine(Folder, $"{Convert.ToHexStringLower(SHA256.HashData(svg))}-{width}x{height}-{Version}.rgba");
}
