namespace Vesk.Platform;

/// <summary>
/// The engine-wide software mixer: every playing voice of every <see cref="AudioChannel"/> is resampled (for
/// pitch and the clip's own rate) and summed into interleaved 44.1 kHz stereo float, then limited to -1..1.
/// One per engine (<c>Engine.GetService&lt;AudioMixer&gt;()</c>), stepped at the end of each frame.
/// <para>
/// Two ways to get the sound out: the headless host sets <see cref="MixEachFrame"/>, and each frame mixes one
/// frame-time worth of samples into <see cref="Capture"/> for tests to read; a device backend instead calls
/// <see cref="Mix"/> from its audio thread whenever the device wants more. <see cref="Mix"/> is thread-safe and
/// never throws.
/// </para>
/// </summary>
public sealed class AudioMixer : IFrameSystem
{
    public const int OutputRate = 44100;
    public const int OutputChannels = 2;

    internal readonly object Gate = new();
    private readonly List<AudioVoice> _voices = [];
    private readonly List<AudioChannel> _channels = []; // enabled channels, main thread only
    private AudioListener? _listener;
    private float[] _frameBuffer = new float[4096];
    private double _framesDue;
    private float _masterVolume = 1f;
    private readonly float[] _groupVolumes = [1f, 1f];
    private bool _reportedFault;
    private AudioResampling _resampling = AudioResampling.Cubic;

    public FramePhase Phase => FramePhase.EndOfFrame;

    /// <summary>The mixer of the current engine.</summary>
    public static AudioMixer? Current => Engine.Current.GetService<AudioMixer>();

    /// <summary>Mix one frame-time worth of samples into <see cref="Capture"/> every frame (headless hosts).</summary>
    public bool MixEachFrame { get; set; }

    /// <summary>What was mixed while <see cref="MixEachFrame"/> is on.</summary>
    public AudioCapture Capture { get; } = new();

    /// <summary>Scales everything (0..1).</summary>
    public float masterVolume
    {
        get => _masterVolume;
        set { lock (Gate) _masterVolume = Math.Clamp(value, 0f, 1f); }
    }

    /// <summary>Scales the sound of every channel of that group (0..1), on top of the master volume.</summary>
    public void SetGroupVolume(AudioGroup group, float volume)
    {
        lock (Gate) _groupVolumes[(int)group] = Math.Clamp(float.IsNaN(volume) ? 1f : volume, 0f, 1f);
    }

    public float GetGroupVolume(AudioGroup group) => _groupVolumes[(int)group];

    /// <summary>
    /// How voices are read between source frames when pitched or when their clip's rate is not the output rate
    /// (cubic unless set; linear is cheaper and duller). Voices at pitch 1 on a 44.1 kHz clip copy frames as they are.
    /// </summary>
    public AudioResampling Resampling
    {
        get => _resampling;
        set { lock (Gate) _resampling = value; }
    }

    /// <summary>Voices playing or paused (channel clips and one-shots).</summary>
    public int VoiceCount { get { lock (Gate) return _voices.Count; } }

    /// <summary>
    /// Fills <paramref name="interleaved"/> (left, right, left, right ...) with the next samples of the mix and
    /// returns the number of frames written (always the whole buffer; silence when nothing plays). Safe to call
    /// from the device's audio thread; a fault inside a voice silences that voice and is logged once.
    /// </summary>
    public int Mix(Span<float> interleaved)
    {
        int frames = interleaved.Length / OutputChannels;
        Span<float> dest = interleaved[..(frames * OutputChannels)];
        dest.Clear();
        try
        {
            lock (Gate) MixLocked(dest);
        }
        catch (Exception ex)
        {
            dest.Clear();
            if (!_reportedFault) { _reportedFault = true; try { Log.Exception(ex, "Audio mixer fault; output silenced for this block"); } catch { } }
        }
        return frames;
    }

    private void MixLocked(Span<float> dest)
    {
        for (int i = 0; i < _voices.Count; i++)
        {
            AudioVoice v = _voices[i];
            try { v.MixInto(dest, _masterVolume * _groupVolumes[(int)v.Owner.group], _resampling); }
            catch (Exception ex)
            {
                v.Finished = true;
                try { Log.Error($"Audio: stopped \"{v.Clip.sourcePath ?? v.Clip.name}\": {ex.Message}"); } catch { }
            }
        }
        int keep = 0;
        for (int i = 0; i < _voices.Count; i++)
        {
            AudioVoice v = _voices[i];
            if (v.Finished) v.Release(); else _voices[keep++] = v;
        }
        _voices.RemoveRange(keep, _voices.Count - keep);
        // Clipping guard: a sum of loud voices is held at full scale instead of wrapping or distorting further.
        for (int i = 0; i < dest.Length; i++)
        {
            float s = dest[i];
            dest[i] = s > 1f ? 1f : s < -1f ? -1f : float.IsNaN(s) ? 0f : s;
        }
    }

    public void Step()
    {
        UpdateSpatialGains();
        if (!MixEachFrame) return;
        _framesDue += Time.unscaledDeltaTime * (double)OutputRate;
        int frames = (int)_framesDue;
        _framesDue -= frames;
        if (frames <= 0) return;
        int n = frames * OutputChannels;
        if (_frameBuffer.Length < n) _frameBuffer = new float[n];
        Mix(_frameBuffer.AsSpan(0, n));
        Capture.Append(_frameBuffer.AsSpan(0, n));
    }

    internal void AddVoice(AudioVoice voice) { lock (Gate) _voices.Add(voice); }

    internal void RegisterChannel(AudioChannel c) { if (!_channels.Contains(c)) _channels.Add(c); }
    internal void UnregisterChannel(AudioChannel c) => _channels.Remove(c);
    internal void SetListener(AudioListener l) => _listener = l;
    internal void ClearListener(AudioListener l) { if (_listener == l) _listener = null; }

    /// <summary>The listener positional channels are heard from (the last one enabled).</summary>
    public AudioListener? listener => _listener;

    private void UpdateSpatialGains()
    {
        if (_channels.Count == 0) return;
        bool haveListener = _listener is { isActiveAndEnabled: true };
        Vec3 ear = haveListener ? _listener!.transform.position : default;
        lock (Gate)
        {
            for (int i = 0; i < _channels.Count; i++)
            {
                AudioChannel c = _channels[i];
                float g = c.positional && haveListener ? Attenuation(Vec3.Distance(ear, c.transform.position), c.minDistance, c.maxDistance) : 1f;
                c.SetSpatialGainLocked(g);
            }
        }
    }

    /// <summary>Full volume within the minimum distance, silent from the maximum distance on, linear between.</summary>
    public static float Attenuation(float distance, float minDistance, float maxDistance)
    {
        if (distance <= minDistance) return 1f;
        if (distance >= maxDistance) return 0f;
        return 1f - (distance - minDistance) / (maxDistance - minDistance);
    }
}
