using BenchmarkDotNet.Attributes;
using Vesk.Platform;

namespace Relicvale.Benchmarks.Media;

/// <summary>
/// Mixing 32 voices for one second of output. The mean time divided by one second is the share of one core the
/// mixer needs in real time (goal: under 1%). Half the voices are pitched and a quarter have a 22.05 kHz clip, so
/// they go through the resampler; run with both interpolators, linear being the baseline.
/// </summary>
[MemoryDiagnoser]
public class MixerBenchmarks
{
    private HeadlessHost _host = null!;
    private AudioMixer _mixer = null!;
    private readonly float[] _second = new float[AudioMixer.OutputRate * AudioMixer.OutputChannels];
    private readonly float[] _block = new float[1024 * AudioMixer.OutputChannels];

    [Params(AudioResampling.Linear, AudioResampling.Cubic)]
    public AudioResampling Resampling { get; set; }

    /// <summary>All 32 voices pitched (the resampler's worst case) instead of half.</summary>
    [Params(false, true)]
    public bool EveryVoiceResampled { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _mixer = _host.Engine.GetService<AudioMixer>()!;
        _mixer.MixEachFrame = false;
        _mixer.Resampling = Resampling;
        for (int i = 0; i < 32; i++)
        {
            int channels = i % 2 + 1;
            var samples = new float[44100 * channels];
            for (int s = 0; s < samples.Length; s++) samples[s] = 0.02f * MathF.Sin(s * (0.01f + i * 0.001f));
            var ch = SceneObject.Create($"voice{i}").AddComponent<AudioChannel>();
            ch.clip = AudioClip.Create($"tone{i}", samples, channels, i % 4 == 0 ? 22050 : 44100);
            ch.loop = true;
            ch.pitch = i < 16 && !EveryVoiceResampled ? 1f : 0.75f + i * 0.02f;
            ch.Play();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>One second of audio in one call.</summary>
    [Benchmark]
    public int MixOneSecond() => _mixer.Mix(_second);

    /// <summary>One second of audio in device-sized blocks of 1024 frames (how the desktop host pulls).</summary>
    [Benchmark]
    public int MixOneSecondInBlocks()
    {
        int frames = 0;
        while (frames < AudioMixer.OutputRate) frames += _mixer.Mix(_block);
        return frames;
    }
}
