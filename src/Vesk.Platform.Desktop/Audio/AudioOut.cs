using Microsoft.Xna.Framework.Audio;

namespace Vesk.Platform.Desktop;

/// <summary>
/// Streams the engine's mix to the sound device: interleaved 44.1 kHz stereo floats pulled from a source,
/// turned into 16-bit samples and queued on a <see cref="DynamicSoundEffectInstance"/>, a few short buffers
/// ahead. Without a sound device the game goes on silently after one notice.
/// </summary>
public sealed class AudioOut : IDisposable
{
    public const int SampleRate = 44100;
    public const int Channels = 2;
    /// <summary>Frames per queued buffer (about 23 ms).</summary>
    public const int FramesPerBuffer = 1024;
    private const int BuffersAhead = 3;

    private readonly Func<float[], int> _source;
    private readonly float[] _mix = new float[FramesPerBuffer * Channels];
    private readonly byte[] _pcm = new byte[FramesPerBuffer * Channels * 2];
    private DynamicSoundEffectInstance? _instance;

    /// <param name="source">Fills the buffer with interleaved stereo samples and returns how many it wrote; the rest is silence.</param>
    private AudioOut(Func<float[], int> source) => _source = source;

    /// <summary>Opens the device; with none, a silent output (one notice in the log).</summary>
    public static AudioOut Open(Func<float[], int> source)
    {
        var output = new AudioOut(source);
        try
        {
            var instance = new DynamicSoundEffectInstance(SampleRate, AudioChannels.Stereo);
            instance.BufferNeeded += (_, _) => output.TopUp();
            output._instance = instance;
            output.TopUp();
            instance.Play();
        }
        catch (Exception ex) when (ex is NoAudioHardwareException or InvalidOperationException or DllNotFoundException or TypeInitializationException or EntryPointNotFoundException or NotSupportedException)
        {
            output._instance = null;
            Log.Notice($"No sound device is available ({ex.GetType().Name}: {ex.Message}); the game runs without sound.");
        }
        return output;
    }

    /// <summary>True when a sound device plays the mix.</summary>
    public bool IsPlaying => _instance is not null;

    /// <summary>Master volume 0..1.</summary>
    public float Volume
    {
        get => _instance?.Volume ?? 0f;
        set { if (_instance is not null) _instance.Volume = Math.Clamp(value, 0f, 1f); }
    }

    /// <summary>Keeps a few buffers queued; called by the device and once per frame.</summary>
    public void TopUp()
    {
        DynamicSoundEffectInstance? instance = _instance;
        if (instance is null) return;
        try
        {
            while (instance.PendingBufferCount < BuffersAhead)
            {
                int written = Math.Clamp(_source(_mix), 0, _mix.Length);
                Array.Clear(_mix, written, _mix.Length - written);
                ToPcm16(_mix, _pcm);
                instance.SubmitBuffer(_pcm);
            }
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            _instance = null;
            Log.Error($"Sound output stopped: {ex.Message}; the game goes on without sound.");
            try { instance.Dispose(); } catch (Exception) { /* already broken */ }
        }
    }

    /// <summary>Float samples (clipped to -1..1) as little-endian 16-bit PCM.</summary>
    public static void ToPcm16(ReadOnlySpan<float> samples, Span<byte> pcm)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            if (float.IsNaN(s)) s = 0;
            int v = (int)MathF.Round(Math.Clamp(s, -1f, 1f) * 32767f);
            pcm[i * 2] = (byte)v;
            pcm[i * 2 + 1] = (byte)(v >> 8);
        }
    }

    public void Dispose()
    {
        DynamicSoundEffectInstance? instance = _instance;
        _instance = null;
        if (instance is null) return;
        try { instance.Stop(); instance.Dispose(); }
        catch (Exception) { /* the device may already be gone on the way out */ }
    }
}
