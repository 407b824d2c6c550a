/*
 * Turns the bytes of a RIFF WAVE file into an in-memory clip of interleaved float samples. Decode
 * walks the chunk list, has ReadFormat check the format chunk, and passes the first data chunk to
 * Convert, so the format must come before the data and nothing after the data is read. Convert
 * does not repeat ReadFormat's checks: it relies on them for a non-zero block size and a supported
 * encoding. No state is kept between calls.
 */
using System.Buffers.Binary;

namespace Vesk.Platform;

/// <summary>
/// Reads RIFF WAVE files: PCM 8, 16, 24 and 32 bit integer, IEEE float 32 and 64 bit, plain or extensible
/// format chunks. More than two channels keep the first two (front left and right). Any fault throws
/// <see cref="InvalidDataException"/> naming the chunk and byte offset.
/// </summary>
internal static class WavDecoder
{
    private const ushort FormatPcm = 1, FormatFloat = 3, FormatExtensible = 0xFFFE;

    public static AudioClip Decode(string name, ReadOnlySpan<byte> bytes)
    {
        // The 12 bytes are "RIFF", a 32-bit size and "WAVE". The size is not read; the real file
        // length bounds the walk below.
        if (bytes.Length < 12) throw Bad(0, $"file is {bytes.Length} bytes, too short for a RIFF header");
        if (!bytes[..4].SequenceEqual("RIFF"u8)) throw Bad(0, "not a RIFF file");
        if (!bytes.Slice(8, 4).SequenceEqual("WAVE"u8)) throw Bad(8, "RIFF file is not WAVE");

        int pos = 12;
        (ushort format, int channels, int rate, int bits, int blockAlign)? fmt = null;
        while (pos + 8 <= bytes.Length)
        {
            ReadOnlySpan<byte> id = bytes.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(pos + 4, 4));
            int body = pos + 8;
            long available = bytes.Length - body;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || available < 16) throw Bad(pos, $"format chunk of {size} bytes is truncated");
                // Clipped to the bytes present; if the chunk claims more, the bounds check after
                // the branches still rejects it.
                fmt = ReadFormat(bytes.Slice(body, (int)Math.Min(size, available)), pos);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (fmt is null) throw Bad(pos, "data chunk before the format chunk");
                // Past this check the size is at most the span's length, so the cast to int below
                // cannot overflow.
                if (size > available) throw Bad(pos, $"data chunk declares {size} bytes but only {available} are present (truncated file)");
                var f = fmt.Value;
                float[] samples = Convert(bytes.Slice(body, (int)size), f.format, f.channels, f.bits, f.blockAlign, pos);
                return new AudioClip(name, new MemoryClipSource(samples, Math.Min(f.channels, 2), f.rate));
            }
            // Summed as long because a size near 4 GiB would overflow int; the cast back is
            // reached only once the position is known to lie within the file.
            long next = (long)body + size + (size & 1); // chunks are padded to even sizes
            if (next > bytes.Length && !id.SequenceEqual("data"u8)) throw Bad(pos, $"chunk \"{Ascii(id)}\" of {size} bytes runs past the end of the file");
            pos = (int)next;
        }
        throw Bad(pos, fmt is null ? "no format chunk" : "no data chunk");
    }

    /// <summary>
    /// Needs at least 16 bytes, which Decode ensures; the offset passed in only serves error
    /// messages.
    /// </summary>
    private static (ushort, int, int, int, int) ReadFormat(ReadOnlySpan<byte> c, int at)
    {
        ushort format = BinaryPrimitives.ReadUInt16LittleEndian(c);
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(c[2..]);
        // Read as signed, so a rate above int.MaxValue turns negative and fails the range check.
        int rate = BinaryPrimitives.ReadInt32LittleEndian(c[4..]);
        int blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(c[12..]);
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(c[14..]);
        if (format == FormatExtensible)
        {
            if (c.Length < 40) throw Bad(at, "extensible format chunk is truncated");
            format = BinaryPrimitives.ReadUInt16LittleEndian(c[24..]); // the sub-format GUID starts with the format code
        }
        if (channels < 1) throw Bad(at, "format chunk gives no channels");
        if (rate is < 1000 or > 384000) throw Bad(at, $"sample rate {rate} Hz is out of range");
        bool ok = format switch
        {
            FormatPcm => bits is 8 or 16 or 24 or 32,
            FormatFloat => bits is 32 or 64,
            _ => false,
        };
        if (!ok) throw Bad(at, $"unsupported encoding (format {format}, {bits} bits); PCM 8/16/24/32-bit and float 32/64-bit are read");
        // For example, 2 channels of 24 bits need 6 bytes. Convert divides and slices by this
        // value.
        if (blockAlign != channels * bits / 8) throw Bad(at, $"block size {blockAlign} does not match {channels} channels of {bits} bits");
        return (format, channels, rate, bits, blockAlign);
    }

    private static float[] Convert(ReadOnlySpan<byte> data, ushort format, int channels, int bits, int blockAlign, int at)
    {
        // Integer division drops an incomplete last frame: 10 bytes in blocks of 4 give 2 frames.
        // Empty data gives an empty array.
        int frames = data.Length / blockAlign;
        int outCh = Math.Min(channels, 2);
        var result = new float[frames * outCh];
        int bytesPer = bits / 8;
        for (int f = 0; f < frames; f++)
        {
            ReadOnlySpan<byte> frame = data.Slice(f * blockAlign, blockAlign);
            for (int c = 0; c < outCh; c++)
            {
                ReadOnlySpan<byte> s = frame.Slice(c * bytesPer, bytesPer);
                // Integers are divided by half their range, so 16-bit -32768 becomes -1. 8-bit
                // samples are unsigned with silence at 128, so 0 becomes -1. The sbyte cast
                // extends the 24-bit sign: bytes 00 00 80 give -8388608, again -1. Float input is
                // not clamped.
                float v = format == FormatFloat
                    ? bits == 32 ? BinaryPrimitives.ReadSingleLittleEndian(s) : (float)BinaryPrimitives.ReadDoubleLittleEndian(s)
                    : bits switch
                    {
                        8 => (s[0] - 128) / 128f,
                        16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                        24 => ((s[0] | (s[1] << 8) | ((sbyte)s[2] << 16))) / 8388608f,
                        _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                    };
                // Also catches a 64-bit value too large for float, which the cast turns into
                // infinity. The offset reported is the frame's start.
                if (!float.IsFinite(v)) throw Bad(at + 8 + f * blockAlign, "sample is not a finite number");
                result[f * outCh + c] = v;
            }
        }
        return result;
    }

    private static string Ascii(ReadOnlySpan<byte> id)
    {
        // Unprintable bytes become '?', keeping a damaged id readable in the message.
        Span<char> c = stackalloc char[4];
        for (int i = 0; i < 4; i++) c[i] = id[i] is >= 32 and < 127 ? (char)id[i] : '?';
        return new string(c);
    }

    private static InvalidDataException Bad(int offset, string what) => new($"WAV: {what} (at byte {offset})");
}
