using System.Buffers.Binary;

namespace Vesk.Platform;

/// <summary>
/// Walks the pages of an Ogg file and checks each page's capture pattern, length and checksum, so a truncated or
/// damaged file is refused with the page and byte offset instead of decoding into silence or noise. The map it
/// returns tells which page holds a given sample, to locate faults the decoder finds later.
/// </summary>
internal static class OggPages
{
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static OggPageMap Validate(ReadOnlySpan<byte> bytes)
    {
        var offsets = new List<int>();
        var granules = new List<long>();
        if (bytes.Length < 27 || !bytes[..4].SequenceEqual("OggS"u8)) throw Bad(0, 0, "not an Ogg file");
        int pos = 0, page = 0;
        bool lastHadEnd = false;
        while (pos < bytes.Length)
        {
            if (bytes.Length - pos < 27) throw Bad(page, pos, "page header is truncated");
            if (!bytes.Slice(pos, 4).SequenceEqual("OggS"u8)) throw Bad(page, pos, "page does not start with \"OggS\"");
            int segments = bytes[pos + 26];
            if (bytes.Length - pos < 27 + segments) throw Bad(page, pos, "segment table is truncated");
            int bodyLength = 0;
            for (int i = 0; i < segments; i++) bodyLength += bytes[pos + 27 + i];
            int pageLength = 27 + segments + bodyLength;
            if (bytes.Length - pos < pageLength) throw Bad(page, pos, $"page of {pageLength} bytes runs past the end of the file (truncated)");
            ReadOnlySpan<byte> pageBytes = bytes.Slice(pos, pageLength);
            uint stored = BinaryPrimitives.ReadUInt32LittleEndian(pageBytes[22..]);
            if (Crc(pageBytes) != stored) throw Bad(page, pos, "checksum mismatch (damaged data)");
            lastHadEnd = (pageBytes[5] & 0x04) != 0;
            offsets.Add(pos);
            granules.Add(BinaryPrimitives.ReadInt64LittleEndian(pageBytes[6..]));
            pos += pageLength;
            page++;
        }
        if (!lastHadEnd) throw Bad(page - 1, pos, "the last page is not marked as the end of the stream (truncated)");
        return new OggPageMap([.. offsets], [.. granules]);
    }

    // The Ogg checksum: CRC-32, polynomial 0x04C11DB7, not reflected, computed with the checksum field as zero.
    private static uint Crc(ReadOnlySpan<byte> page)
    {
        uint crc = 0;
        for (int i = 0; i < page.Length; i++)
        {
            byte b = i is >= 22 and < 26 ? (byte)0 : page[i];
            crc = (crc << 8) ^ CrcTable[((crc >> 24) ^ b) & 0xFF];
        }
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint r = i << 24;
            for (int k = 0; k < 8; k++) r = (r & 0x80000000) != 0 ? (r << 1) ^ 0x04C11DB7 : r << 1;
            t[i] = r;
        }
        return t;
    }

    private static InvalidDataException Bad(int page, int offset, string what) => new($"Ogg: page {page}: {what} (at byte {offset})");
}

/// <summary>Where each page of a checked Ogg file starts and the sample position (granule) its last packet ends at.</summary>
internal sealed class OggPageMap(int[] offsets, long[] granules)
{
    /// <summary>Where the packet that decodes into <paramref name="sample"/> lies: "page N (byte B, granule G)".</summary>
    public string Locate(long sample)
    {
        for (int i = HeaderPages; i < offsets.Length; i++)
            if (granules[i] > sample) return $"page {i} (byte {offsets[i]}, granule {granules[i]})";
        int last = offsets.Length - 1;
        return $"page {last} (byte {offsets[last]}, granule {granules[last]})";
    }

    /// <summary>The stream headers: the leading pages, which end no audio packet (granule 0).</summary>
    public string Headers
    {
        get
        {
            int n = HeaderPages;
            if (n == 1) return "page 0 (byte 0)";
            return n < offsets.Length ? $"pages 0 to {n - 1} (bytes 0 to {offsets[n] - 1})" : $"pages 0 to {n - 1}";
        }
    }

    private int HeaderPages
    {
        get
        {
            int n = 0;
            while (n < granules.Length && granules[n] == 0) n++;
            return Math.Max(n, 1);
        }
    }
}
