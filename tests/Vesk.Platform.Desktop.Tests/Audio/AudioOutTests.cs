/*
 * Checks the conversion of float samples to 16-bit PCM: full scale is 32767 either way, values
 * beyond it are clamped, NaN becomes silence, and 0.5 (16383.5) gives 16384, not the truncated
 * 16383.
 */
using Vesk.Platform.Desktop;

namespace Vesk.Platform.Desktop.Tests;

public class AudioOutTests
{
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(0.5f, 16384)]
    [InlineData(3f, 32767)]      // over full scale is held, never wrapped
    [InlineData(-3f, -32767)]
    [InlineData(float.NaN, 0)]
    public void Float_samples_become_little_endian_16_bit(float sample, short expected)
    {
        var pcm = new byte[2];
        AudioOut.ToPcm16([sample], pcm);
        Assert.Equal(expected, BitConverter.ToInt16(pcm));
    }
}
