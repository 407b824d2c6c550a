/*
 * Finds the width and height of PNG, JPEG and SVG data by reading only as far as the place that
 * states them. ReadSize picks the reader by format name, and each reader returns null instead of
 * throwing when the data is malformed or a size is not positive.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Xml;

namespace Vesk.Platform;

/// <summary>Reads a picture's pixel size from its header, without decoding it (the headless host never decodes).</summary>
public static class PictureHeader
{
    public static (int width, int height)? ReadSize(byte[] data, string format) => format switch
    {
        "png" => Png(data),
        "jpg" => Jpeg(data),
        "svg" => Svg(data),
        _ => null,
    };

    private static (int, int)? Png(byte[] d)
    {
        ReadOnlySpan<byte> sig = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        // 33 bytes cover the 8-byte signature and the whole IHDR chunk (4 length, 4 type, 13 data,
        // 4 checksum), so the fixed offsets below stay in range.
        if (d.Length < 33 || !d.AsSpan(0, 8).SequenceEqual(sig)) return null;
        if (d[12] != 'I' || d[13] != 'H' || d[14] != 'D' || d[15] != 'R') return null;
        int w = BinaryPrimitives.ReadInt32BigEndian(d.AsSpan(16)), h = BinaryPrimitives.ReadInt32BigEndian(d.AsSpan(20));
        // A stored size above int.MaxValue reads as negative and is refused by the same test as
        // zero.
        return w > 0 && h > 0 && w <= 16384 && h <= 16384 ? (w, h) : null;
    }

    private static (int, int)? Jpeg(byte[] d)
    {
        if (d.Length < 4 || d[0] != 0xFF || d[1] != 0xD8) return null;
        int i = 2;
        while (i + 9 < d.Length)
        {
            if (d[i] != 0xFF) return null;
            byte marker = d[i + 1];
            // Extra 0xFF bytes may pad the space before a marker, so move on by one and look
            // again.
            if (marker == 0xFF) { i++; continue; }
            int len = (d[i + 2] << 8) | d[i + 3];
            // C0 to CF are frame headers holding the size, except C4 (Huffman tables), C8
            // (reserved) and CC (arithmetic conditioning).
            bool sof = marker is >= 0xC0 and <= 0xCF && marker is not (0xC4 or 0xC8 or 0xCC);
            if (sof)
            {
                int h = (d[i + 5] << 8) | d[i + 6], w = (d[i + 7] << 8) | d[i + 8];
                return w > 0 && h > 0 ? (w, h) : null;
            }
            if (len < 2) return null;
            // The length counts its own two bytes but not the marker's: a segment at 2 with length
            // 16 puts the next marker at 20.
            i += 2 + len;
        }
        return null;
    }

    private static (int, int)? Svg(byte[] d)
    {
        try
        {
            using var reader = XmlReader.Create(new MemoryStream(d), new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
            while (reader.Read())
            {
                if (reader.NodeType != XmlNodeType.Element) continue;
                if (reader.LocalName != "svg") return null;
                float w = Length(reader.GetAttribute("width")), h = Length(reader.GetAttribute("height"));
                // Both sizes come from the viewBox if either is missing: width="48" with viewBox
                // "0 0 24 24" gives 24 x 24.
                if ((w <= 0 || h <= 0) && reader.GetAttribute("viewBox") is { } vb)
                {
                    string[] p = vb.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
                    if (p.Length == 4 && float.TryParse(p[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float vw)
                        && float.TryParse(p[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float vh)) { w = vw; h = vh; }
                }
                return w > 0 && h > 0 ? ((int)MathF.Ceiling(w), (int)MathF.Ceiling(h)) : null;
            }
        }
        catch (XmlException) { }
        return null;
    }

    private static float Length(string? s)
    {
        if (string.IsNullOrEmpty(s)) return 0;
        s = s.Trim();
        if (s.EndsWith("px", StringComparison.Ordinal)) s = s[..^2];
        // Units other than px, such as "100%", fail to parse and give 0, which sends Svg to the
        // viewBox.
        return float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : 0;
    }
}
