/*
 * Measures how faithfully the mixer's interpolators rebuild a sine when a clip is read at a step
 * other than one source frame per output frame. RmsError computes the expected sine directly and
 * compares it with what MixOnce returns, and the theory sets the two errors against each other.
 * The tests drive one shared mixer by hand, so MixOnce sets the interpolator, plays a single voice
 * and silences it again before returning.
 */
namespace Vesk.Platform.Tests.Audio;

/// <summary>How close a resampled sine comes to the true sine between its source frames, per interpolator.</summary>
public class ResamplingTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly AudioMixer _mixer;

    public ResamplingTests()
    {
        _mixer = _host.Engine.GetService<AudioMixer>()!;
        // With per-frame mixing off, the samples under test come from the explicit Mix calls in
        // MixOnce.
        _mixer.MixEachFrame = false;
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(3000f, 22050, 1f)]     // a clip at half the output rate
    [InlineData(2000f, 44100, 0.7f)]   // pitched down
    [InlineData(6000f, 44100, 0.77f)]  // a high tone pitched down
    [InlineData(1000f, 22050, 1.3f)]   // pitched up from a low rate
    public void Cubic_resampling_follows_the_true_sine_far_closer_than_linear(float hz, int rate, float pitch)
    {
        double linear = RmsError(AudioResampling.Linear, hz, rate, pitch);
        double cubic = RmsError(AudioResampling.Cubic, hz, rate, pitch);
        // The cubic error must be under a quarter of the linear one, so being merely a little
        // better fails.
        Assert.True(cubic * 4 < linear, $"RMS error: cubic {cubic:E2}, linear {linear:E2}");
    }

    [Fact]
    public void A_voice_at_pitch_one_on_a_clip_at_the_output_rate_is_copied_unchanged_by_either_interpolator()
    {
        float[] samples = TestSounds.Sine(5000f, 0.1f);
        foreach (AudioResampling r in Enum.GetValues<AudioResampling>())
        {
            float[] mixed = MixOnce(r, AudioClip.Create("tone", samples, 1, 44100), 1f, 4000);
            // The mix is interleaved stereo, so frame i has its left sample at 2 * i. Equality is
            // exact, with no tolerance.
            for (int i = 0; i < 4000; i++) Assert.Equal(samples[i], mixed[2 * i]);
        }
    }

    private double RmsError(AudioResampling resampling, float hz, int rate, float pitch)
    {
        const int frames = 4000, skip = 16; // the first frames have no earlier neighbour to read
        float[] mixed = MixOnce(resampling, AudioClip.Create("tone", TestSounds.Sine(hz, 1f, rate), 1, rate), pitch, frames);
        // Source frames advanced per output frame: a 22050 Hz clip at pitch 1.3 gives 0.65.
        double step = pitch * rate / 44100.0, sum = 0;
        for (int i = skip; i < frames; i++)
        {
            // The 0.5 has to match the default amplitude of TestSounds.Sine, which made the clip.
            double ideal = 0.5 * System.Math.Sin(2 * System.Math.PI * hz * (i * step) / rate);
            sum += (mixed[2 * i] - ideal) * (mixed[2 * i] - ideal);
        }
        return System.Math.Sqrt(sum / (frames - skip));
    }

    private float[] MixOnce(AudioResampling resampling, AudioClip clip, float pitch, int frames)
    {
        _mixer.Resampling = resampling;
        AudioChannel ch = SceneObject.Create("tone").AddComponent<AudioChannel>();
        ch.clip = clip;
        ch.pitch = pitch;
        ch.Play();
        var mixed = new float[frames * 2];
        _mixer.Mix(mixed);
        ch.Stop();
        // The mixer outlives this call, so the stopped voice is run out into a throwaway buffer
        // and cannot leak into the next measurement.
        _mixer.Mix(new float[2 * AudioVoice.GlideFrames]);
        return mixed;
    }
}
