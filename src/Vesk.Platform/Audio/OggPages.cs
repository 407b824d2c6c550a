using System.Buffers.Binary;

namespace Vesk.Platform;

/// <summary>
/// Walks the pages of an Ogg file and checks each page's capture pattern, length and checksum, so a truncated or
/// damaged file is refused with the page and byte offset instead of decoding into silence or noise.
/// </summary>
internal static class OggPages
{
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static void Validate(ReadOnlySpan<byte> bytes)
    {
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
            pos += pageLength;
            page++;
        }
        if (!lastHadEnd) throw Bad(page - 1, pos, "the last page is not marked as the end of the stream (truncated)");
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
