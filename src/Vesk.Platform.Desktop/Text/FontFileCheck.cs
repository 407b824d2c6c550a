using System.Buffers.Binary;

namespace Vesk.Platform.Desktop;

/// <summary>
/// Checks a font file's table directory before the rasteriser sees it. The rasteriser reads the file through raw
/// pointers without bounds checks, so a file that is not a font, or one cut short, would end the process with a
/// memory fault that no handler can catch; such a file must be refused here.
/// </summary>
public static class FontFileCheck
{
    /// <summary>Why the bytes are not a usable single TrueType or OpenType font, or none when the directory is sound.</summary>
    public static string? Problem(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 12) return "is not a readable font (too short for a font header)";
        uint version = BinaryPrimitives.ReadUInt32BigEndian(bytes);
        if (version == 0x74746366) // "ttcf": the rasteriser only reads a single font from the start of the file
            return "is a font collection (.ttc); name a single .ttf or .otf font";
        if (version is not (0x00010000 or 0x74727565 or 0x4F54544F)) // 1.0, "true", "OTTO"
            return "is not a readable TrueType or OpenType font (its first bytes are not a font header)";
        int tables = BinaryPrimitives.ReadUInt16BigEndian(bytes[4..]);
        if (tables == 0) return "has no font tables";
        if (12L + 16L * tables > bytes.Length) return "is cut short (its table directory runs past the end of the file)";
        for (int i = 0; i < tables; i++)
        {
            ReadOnlySpan<byte> record = bytes.Slice(12 + 16 * i, 16);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + length > bytes.Length)
                return $"is cut short (its \"{System.Text.Encoding.ASCII.GetString(record[..4])}\" table runs past the end of the file)";
        }
        return null;
    }
}
