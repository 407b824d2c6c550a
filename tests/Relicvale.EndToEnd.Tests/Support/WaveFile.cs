/*
 * Finds the loudest sample in the bytes of a WAVE file by walking its chunks in order, keeping the
 * sample format from the "fmt " chunk and scanning the first "data" chunk with it.
 */
namespace Relicvale.EndToEnd.Tests;

/// <summary>Reads the loudest sample of a RIFF WAVE file (16-bit PCM or 32-bit float, plain or extensible).</summary>
public static class WaveFile
{
    public static float Peak(byte[] b)
    {
        Assert.True(b.Length > 44 && b.AsSpan(0, 4).SequenceEqual("RIFF"u8) && b.AsSpan(8, 4).SequenceEqual("WAVE"u8), "not a WAVE file");
        // The first chunk starts at byte 12, after the RIFF tag, the length and the WAVE tag. If
        // data comes before "fmt ", both values are still 0 and the format check fails the test.
        int format = 0, bits = 0, i = 12;
        while (i + 8 <= b.Length)
        {
            ReadOnlySpan<byte> id = b.AsSpan(i, 4);
            int size = BitConverter.ToInt32(b, i + 4);
            if (id.SequenceEqual("fmt "u8))
            {
                format = BitConverter.ToUInt16(b, i + 8);
                bits = BitConverter.ToUInt16(b, i + 22);
                if (format == 0xFFFE) format = BitConverter.ToUInt16(b, i + 32); // extensible: the sub-format's first field
            }
            else if (id.SequenceEqual("data"u8))
            {
                int end = Math.Min(b.Length, i + 8 + Math.Max(size, 0));
                float peak = 0;
                // Integer samples are divided before Math.Abs, so -32768 becomes 1.0 and cannot
                // overflow a short.
                if (format == 3 && bits == 32)
                    for (int k = i + 8; k + 4 <= end; k += 4) peak = Math.Max(peak, Math.Abs(BitConverter.ToSingle(b, k)));
                else if (format == 1 && bits == 16)
                    for (int k = i + 8; k + 2 <= end; k += 2) peak = Math.Max(peak, Math.Abs(BitConverter.ToInt16(b, k) / 32768f));
                else Assert.Fail($"unexpected WAVE format {format} with {bits} bits");
                return peak;
            }
            // Chunks are padded to an even length: a size of 5 moves on by 8 + 5 + 1 = 14 bytes.
            i += 8 + size + (size & 1);
        }
        Assert.Fail("the WAVE file has no data chunk");
        return 0;
    }
}
