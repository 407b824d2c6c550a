namespace Vesk.Platform;

/// <summary>
/// One sound being played: a channel's own clip or one of its one-shots. Its fields are written by the main
/// thread and read by the mixing thread, always under the mixer's lock.
/// <para>
/// Pausing glides to silence over <see cref="GlideFrames"/> while reading on past the pause point, then holds;
/// <see cref="Position"/> stays at the pause point throughout, so resuming (which glides back in) goes on from
/// exactly where the pause was asked for: at most the glide's few frames are heard twice, faded, and none is lost.
/// </para>
/// </summary>
internal sealed partial class AudioVoice(AudioChannel owner, AudioClip clip, bool oneShot)
{
    /// <summary>Output frames mixed per pass; bounds the source frames fetched at once.</summary>
    public const int MaxChunk = 1024;
    public const float MaxPitch = 8f;

    /// <summary>Output frames over which a volume change glides (1.5 ms), so fades, mutes and pauses do not click.</summary>
    public const int GlideFrames = 64;

    private IClipCursor? _cursor;
    private bool _mixedBefore;
    private float _gain;             // the gain reached (or being glided to)
    private float _glideGain, _glideStep;
    private int _glideLeft;
    private bool _pauseFading;       // gliding out after a pause, reading from _fadePosition
    private double _fadePosition;
    private readonly float[] _tail = new float[2]; // the clip's last frame (left, right), once a fetch reached it
    private bool _haveTail;

    public AudioChannel Owner { get; } = owner;
    public AudioClip Clip { get; } = clip;
    public bool OneShot { get; } = oneShot;

    /// <summary>Play position in source frames (fractional while pitched); while paused, the pause point.</summary>
    public double Position;
    public float Volume = 1f, Pitch = 1f, Spatial = 1f;
    public bool Loop, Paused, Muted, Finished;
    /// <summary>Stopped by its channel: it glides to silence over <see cref="GlideFrames"/>, then finishes.</summary>
    public bool Stopping;

    /// <summary>Adds this voice into <paramref name="dest"/> (interleaved stereo at the output rate) and advances it.</summary>
    public void MixInto(Span<float> dest, float master, AudioResampling resampling = AudioResampling.Cubic)
    {
        if (Finished) return;
        if (!_mixedBefore && (Stopping || Paused)) // never heard: nothing to glide out
        {
            if (Stopping) Finished = true;
            return;
        }
        IClipSource src = Clip.Source;
        long total = src.Frames;
        if (total <= 0) { Finished = true; return; }
        _cursor ??= src.OpenCursor();
        int ch = src.Channels;
        bool fadingOut = Stopping || Paused;
        if (!Paused) _pauseFading = false; // resumed, even mid-glide: play goes on from the pause point
        float gain = Muted || fadingOut ? 0f : Volume * Spatial * master;
        if (_mixedBefore && gain != _gain)
        {
            float from = _glideLeft > 0 ? _glideGain : _gain;
            _glideGain = from;
            _glideStep = (gain - from) / GlideFrames;
            _glideLeft = GlideFrames;
            if (Paused && !_pauseFading) { _pauseFading = true; _fadePosition = Position; }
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
        if (fadingOut)
        {
            if (_glideLeft == 0 || step <= 0) { EndFadeOut(); return; } // already silent, or held still
            frames = Math.Min(frames, _glideLeft);
        }
        ref double pos = ref _pauseFading ? ref _fadePosition : ref Position;
        bool cubic = resampling == AudioResampling.Cubic;
        while (o < frames)
        {
            if (pos >= total)
            {
                if (!Loop)
                {
                    if (_pauseFading) EndFadeOut(); // paused within a glide of the end: it ends when resumed
                    else Finished = true;
                    return;
                }
                pos %= total;
            }
            if (step <= 0) return; // pitch 0 holds the voice where it is
            int k = (int)Math.Min(Math.Min(frames - o, MaxChunk), Math.Ceiling((total - pos) / step));
            if (k < 1) k = 1;
            if (_glideLeft > 0) k = Math.Min(k, _glideLeft);
            long first = (long)pos;
            long origin = cubic && first > 0 ? first - 1 : first; // the cubic reads one frame before too
            int need = (int)((long)(pos + (k - 1) * step) - origin) + (cubic ? 3 : 2); // and one or two after
            ReadOnlySpan<float> s = _cursor.Fetch(origin, need);
            int got = s.Length / ch;
            if (got <= first - origin) { Finished = true; return; } // a stream that ended early
            bool reachedEnd = origin + got >= total;
            Span<float> d = dest.Slice(o * 2, k * 2);
            bool wrap = reachedEnd && Loop;
            float g = _glideLeft > 0 ? _glideGain : gain, gStep = _glideLeft > 0 ? _glideStep : 0f;
            if (g != 0f || gStep != 0f)
            {
                int skip = (int)(first - origin);
                if (step == 1.0 && pos == first && got - skip >= k && gStep == 0f) AddStraight(d, s[(skip * ch)..], ch, k, g);
                else if (cubic) AddCubic(d, s, ch, k, got, pos - origin, step, g, gStep, wrap, origin == first);
                else AddLinear(d, s, ch, k, got, pos - origin, step, g, gStep, wrap);
            }
            // Kept after mixing: it is what precedes frame 0 only once the loop has wrapped.
            if (reachedEnd) { _tail[0] = s[(got - 1) * ch]; _tail[1] = s[got * ch - 1]; _haveTail = true; }
            if (_glideLeft > 0)
            {
                _glideGain += _glideStep * k;
                _glideLeft -= k;
            }
            pos += k * step;
            o += k;
        }
        if (fadingOut && _glideLeft == 0) EndFadeOut();
    }

    // A glide to silence is over: a stopped voice is done; a paused one holds at its pause point.
    private void EndFadeOut()
    {
        _glideLeft = 0;
        _pauseFading = false;
        if (Stopping) Finished = true;
    }

    public void Release()
    {
        try { _cursor?.Dispose(); } catch { /* a decoder failing to close must not reach the audio path */ }
        _cursor = null;
    }
}
