namespace Vesk.Platform;

/// <summary>
/// One sound being played: a channel's own clip or one of its one-shots. Its fields are written by the main
/// thread and read by the mixing thread, always under the mixer's lock.
/// </summary>
internal sealed class AudioVoice(AudioChannel owner, AudioClip clip, bool oneShot)
{
    /// <summary>Output frames mixed per pass; bounds the source frames fetched at once.</summary>
    public const int MaxChunk = 1024;
    public const float MaxPitch = 8f;

    /// <summary>Output frames over which a volume change glides (1.5 ms), so fades and mutes do not click.</summary>
    public const int GlideFrames = 64;

    private IClipCursor? _cursor;
    private bool _mixedBefore;
    private float _gain;             // the gain reached (or being glided to)
    private float _glideGain, _glideStep;
    private int _glideLeft;

    public AudioChannel Owner { get; } = owner;
    public AudioClip Clip { get; } = clip;
    public bool OneShot { get; } = oneShot;

    /// <summary>Play position in source frames (fractional while pitched).</summary>
    public double Position;
    public float Volume = 1f, Pitch = 1f, Spatial = 1f;
    public bool Loop, Paused, Muted, Finished;
    /// <summary>Stopped by its channel: it glides to silence over <see cref="GlideFrames"/>, then finishes.</summary>
    public bool Stopping;

    /// <summary>Adds this voice into <paramref name="dest"/> (interleaved stereo at the output rate) and advances it.</summary>
    public void MixInto(Span<float> dest, float master)
    {
        if (Finished) return;
        if (Stopping && (Paused || !_mixedBefore)) { Finished = true; return; } // silent already, or never heard
        if (Paused) return;
        IClipSource src = Clip.Source;
        long total = src.Frames;
        if (total <= 0) { Finished = true; return; }
        _cursor ??= src.OpenCursor();
        int ch = src.Channels;
        float gain = Muted || Stopping ? 0f : Volume * Spatial * master;
        if (_mixedBefore && gain != _gain)
        {
            float from = _glideLeft > 0 ? _glideGain : _gain;
            _glideGain = from;
            _glideStep = (gain - from) / GlideFrames;
            _glideLeft = GlideFrames;
        }
        else if (!_mixedBefore && Position > 0 && gain != 0f)
        {
            // Started part-way (a seek, a resume, music handed to another channel): it glides in, so it neither
            // clicks nor adds to the same sound gliding out elsewhere.
            _glideGain = 0f;
            _glideStep = gain / GlideFrames;
            _glideLeft = GlideFrames;
        }
        _gain = gain;
        _mixedBefore = true;
        double step = Math.Clamp(Pitch, 0f, MaxPitch) * src.Frequency / AudioMixer.OutputRate;
        int frames = dest.Length / 2, o = 0;
        if (Stopping)
        {
            if (_glideLeft == 0 || step <= 0) { Finished = true; return; } // already silent, or held still
            frames = Math.Min(frames, _glideLeft);
        }
        while (o < frames)
        {
            if (Position >= total)
            {
                if (!Loop) { Finished = true; return; }
                Position %= total;
            }
            if (step <= 0) return; // pitch 0 holds the voice where it is
            int k = (int)Math.Min(Math.Min(frames - o, MaxChunk), Math.Ceiling((total - Position) / step));
            if (k < 1) k = 1;
            if (_glideLeft > 0) k = Math.Min(k, _glideLeft);
            long first = (long)Position;
            int need = (int)((long)(Position + (k - 1) * step) - first) + 2; // +1 for the interpolation partner
            ReadOnlySpan<float> s = _cursor.Fetch(first, need);
            int got = s.Length / ch;
            if (got == 0) { Finished = true; return; } // a stream that ended early
            Span<float> d = dest.Slice(o * 2, k * 2);
            bool wrap = first + got >= total && Loop;
            if (_glideLeft > 0)
            {
                AddInterpolated(d, s, ch, k, got, Position - first, step, _glideGain, _glideStep, wrap);
                _glideGain += _glideStep * k;
                _glideLeft -= k;
            }
            else if (gain != 0f)
            {
                if (step == 1.0 && Position == first && got >= k) AddStraight(d, s, ch, k, gain);
                else AddInterpolated(d, s, ch, k, got, Position - first, step, gain, 0f, wrap);
            }
            Position += k * step;
            o += k;
        }
        if (Stopping) Finished = true;
    }

    private static void AddStraight(Span<float> d, ReadOnlySpan<float> s, int ch, int k, float gain)
    {
        if (ch == 2)
        {
            s = s[..(k * 2)];
            for (int i = 0; i < s.Length; i++) d[i] += s[i] * gain;
        }
        else
        {
            for (int i = 0; i < k; i++) { float v = s[i] * gain; d[2 * i] += v; d[2 * i + 1] += v; }
        }
    }

    // Linear interpolation between neighbouring source frames. Past the last fetched frame the partner is the
    // clip's first frame when the fetch reached a looping clip's end (a seamless loop), else silence.
    // The gain starts at gain and changes by gainStep per frame (a glide), or stays when gainStep is 0.
    private void AddInterpolated(Span<float> d, ReadOnlySpan<float> s, int ch, int k, int got, double start, double step, float gain, float gainStep, bool wrapToStart)
    {
        float headL = 0, headR = 0;
        if (wrapToStart)
        {
            ReadOnlySpan<float> head = Clip.Source.FirstFrame;
            if (head.Length >= ch) { headL = head[0]; headR = head[ch - 1]; }
        }
        for (int i = 0; i < k; i++)
        {
            double p = start + i * step;
            int a = (int)p;
            float f = (float)(p - a);
            if (a >= got) break;
            int b = a + 1;
            float l0 = s[a * ch], r0 = s[a * ch + ch - 1];
            float l1 = b < got ? s[b * ch] : headL, r1 = b < got ? s[b * ch + ch - 1] : headR;
            float g = gain + gainStep * i;
            d[2 * i] += (l0 + (l1 - l0) * f) * g;
            d[2 * i + 1] += (r0 + (r1 - r0) * f) * g;
        }
    }

    public void Release()
    {
        try { _cursor?.Dispose(); } catch { /* a decoder failing to close must not reach the audio path */ }
        _cursor = null;
    }
}
