/*
 * Builds audio input in memory so tests know the exact samples they feed in. Wav writes a 44-byte
 * header followed by the encoded samples, for tests that go through a file. Sine and Square return
 * raw sample arrays that the caller wraps in a clip or passes to Wav, while Level and Ramp return
 * finished mono clips. Everything is computed from the arguments, with no shared state.
 */
using System.Buffers.Binary;

namespace Vesk.Platform.Tests.Audio;

/// <summary>Sounds made in code: WAV file bytes in the common encodings, and clips for mixing tests.</summary>
public static class TestSounds
{
    public enum Encoding { Pcm8, Pcm16, Pcm24, Pcm32, Float32, Float64 }

    /// <summary>A WAV file of the given interleaved samples.</summary>
    public static byte[] Wav(float[] interleaved, int channels, int rate, Encoding enc)
    {
        (ushort format, int bits) = enc switch
        {
            Encoding.Pcm8 => ((ushort)1, 8), Encoding.Pcm16 => ((ushort)1, 16), Encoding.Pcm24 => ((ushort)1, 24),
            Encoding.Pcm32 => ((ushort)1, 32), Encoding.Float32 => ((ushort)3, 32), _ => ((ushort)3, 64),
        };
        // The size in bytes of one sample of one channel. The length of interleaved already counts
        // all channels, so channels does not appear in dataSize.
        int bytesPer = bits / 8, dataSize = interleaved.Length * bytesPer;
        var b = new byte[44 + dataSize];
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out the first 8 bytes (the tag and this field), so it is 44 - 8 =
        // 36 plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + dataSize);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        // Format tag 1 marks integer PCM and 3 marks IEEE float; a reader needs it to tell Pcm32
        // from Float32, which have the same bit depth.
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(20), format);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(22), (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), rate * channels * bytesPer);
        // Bytes in one frame across all channels: stereo Pcm16 gives 4.
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(32), (ushort)(channels * bytesPer));
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(34), (ushort)bits);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), dataSize);
        for (int i = 0; i < interleaved.Length; i++)
        {
            Span<byte> s = b.AsSpan(44 + i * bytesPer, bytesPer);
            // The clamped value feeds the integer encodings. The two float encodings write the
            // input itself, so values beyond 1 survive there.
            float v = System.Math.Clamp(interleaved[i], -1f, 1f);
            switch (enc)
            {
                // 8-bit WAV samples are unsigned with silence at 128: -1 gives 0, 0 gives 128, and
                // 1 gives 256, which is clamped to 255.
                case Encoding.Pcm8: s[0] = (byte)System.Math.Clamp(MathF.Round(v * 128f) + 128, 0, 255); break;
                // Full scale positive would be 32768, one more than a short holds, hence the clamp
                // after scaling; 0.5 gives 16384.
                case Encoding.Pcm16: BinaryPrimitives.WriteInt16LittleEndian(s, (short)System.Math.Clamp(MathF.Round(v * 32768f), -32768, 32767)); break;
                case Encoding.Pcm24:
                    int i24 = (int)System.Math.Clamp(MathF.Round(v * 8388608f), -8388608, 8388607);
                    // Writes the low three bytes, lowest first. Negative values keep their two's
                    // complement form, so -1 becomes FF FF FF.
                    s[0] = (byte)i24; s[1] = (byte)(i24 >> 8); s[2] = (byte)(i24 >> 16); break;
                // The scaling is done in double because a float cannot hold int.MaxValue exactly.
                // The cast drops the fraction instead of rounding.
                case Encoding.Pcm32: BinaryPrimitives.WriteInt32LittleEndian(s, (int)System.Math.Clamp(v * 2147483648.0, int.MinValue, int.MaxValue)); break;
                case Encoding.Float32: BinaryPrimitives.WriteSingleLittleEndian(s, interleaved[i]); break;
                default: BinaryPrimitives.WriteDoubleLittleEndian(s, interleaved[i]); break;
            }
        }
        return b;
    }

    public static float[] Sine(float hz, float seconds, int rate = 44100, float amplitude = 0.5f)
    {
        // The cast drops a partial last sample, so the length is rounded down.
        var s = new float[(int)(seconds * rate)];
        for (int i = 0; i < s.Length; i++) s[i] = amplitude * MathF.Sin(2 * MathF.PI * hz * i / rate);
        return s;
    }

    public static float[] Square(float hz, float seconds, int rate = 44100, float amplitude = 0.5f)
    {
        var s = new float[(int)(seconds * rate)];
        // The remainder is the position within the cycle. At 441 Hz and 44100 a cycle is 100
        // samples: 0 to 49 are positive and 50 to 99 negative.
        for (int i = 0; i < s.Length; i++) s[i] = (i * hz / rate % 1f) < 0.5f ? amplitude : -amplitude;
        return s;
    }

    /// <summary>A mono clip of one constant value: what it adds to the mix is easy to see.</summary>
    public static AudioClip Level(float value, int frames, int rate = 44100, string name = "level") =>
        AudioClip.Create(name, Enumerable.Repeat(value, frames).ToArray(), 1, rate);

    /// <summary>A mono clip whose frame i holds i / frames: each output sample tells where in the clip it came from.</summary>
    public static AudioClip Ramp(int frames, int rate = 44100, string name = "ramp") =>
        AudioClip.Create(name, Enumerable.Range(0, frames).Select(i => (float)i / frames).ToArray(), 1, rate);

    /// <summary>
    /// Resolved from the test binaries' folder rather than the working directory, so the fixtures
    /// must be copied to the output.
    /// </summary>
    public static string FixturePath(string file) => Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", file);
}
