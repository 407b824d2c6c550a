namespace Vesk.Platform;

/// <summary>
/// A playback channel on a scene object: one clip of its own (looped or not, with volume, pitch, mute and a
/// seekable play position) plus any number of overlapping one-shots. Playback runs in the engine's
/// <see cref="AudioMixer"/>; disabling or destroying the channel stops everything it plays.
/// <para>
/// <see cref="Play"/> starts the clip from the current play position: 0 after <see cref="Stop"/>, after a clip
/// change and after the clip ended; where <see cref="time"/> was set; or where <see cref="Pause"/> left it.
/// Called while the clip is playing, it restarts from the beginning; on a paused channel it resumes the paused
/// one-shots too. One-shots take the channel's volume and pitch at the moment they start; mute, pause and stop
/// apply to them too.
/// </para>
/// <para>
/// When <see cref="positional"/> is on, the volume falls linearly from full at <see cref="minDistance"/> from the
/// <see cref="AudioListener"/> to silence at <see cref="maxDistance"/>; otherwise distance has no effect.
/// </para>
/// <para>
/// Volume and mute changes, <see cref="Stop"/>, <see cref="Pause"/> and resuming, clip changes and a start part-way
/// into the clip glide over 64 samples (1.5 ms) in the mixer, so nothing clicks; the channel itself reports the new
/// state at once. A pause keeps the play position where it was asked for: resuming goes on from exactly there.
/// </para>
/// </summary>
public sealed class AudioChannel : Behaviour
{
    private AudioClip? _clip;
    private AudioVoice? _voice;
    private readonly List<AudioVoice> _oneShots = [];
    private double _position; // source frames, while the clip's voice is not running
    private float _volume = 1f, _pitch = 1f, _spatial = 1f;
    private bool _loop, _mute, _paused;

    /// <summary>Start the clip whenever the channel becomes active and enabled.</summary>
    public bool playOnEnable;
    /// <summary>Fade with the distance to the listener (see the class summary).</summary>
    public bool positional;

    /// <summary>The group volume of the mixer this channel's sound follows (effects unless set to music).</summary>
    public AudioGroup group;
    public float minDistance = 1f;
    public float maxDistance = 500f;

    private static AudioMixer? Mixer => AudioMixer.Current;
    private object Gate => Mixer?.Gate ?? _oneShots;

    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            lock (Gate) { EndVoice(); _position = 0; _clip = value; }
        }
    }

    public bool loop { get => _loop; set { lock (Gate) { _loop = value; if (_voice is not null) _voice.Loop = value; } } }

    /// <summary>0..1.</summary>
    public float volume
    {
        get => _volume;
        set { lock (Gate) { _volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f); if (_voice is not null) _voice.Volume = _volume; } }
    }

    /// <summary>Playback speed: 2 plays an octave higher in half the time; 0 holds. 0..8.</summary>
    public float pitch
    {
        get => _pitch;
        set { lock (Gate) { _pitch = Math.Clamp(float.IsNaN(value) ? 1f : value, 0f, AudioVoice.MaxPitch); if (_voice is not null) _voice.Pitch = _pitch; } }
    }

    public bool mute
    {
        get => _mute;
        set { lock (Gate) { _mute = value; if (_voice is not null) _voice.Muted = value; foreach (AudioVoice v in _oneShots) v.Muted = value; } }
    }

    /// <summary>The channel's clip is playing (not paused, not ended). One-shots are counted by <see cref="oneShotsPlaying"/>.</summary>
    public bool isPlaying { get { lock (Gate) return _voice is { Finished: false } && !_paused; } }
    public bool isPaused { get { lock (Gate) return _paused && _voice is { Finished: false }; } }

    public int oneShotsPlaying
    {
        get { lock (Gate) { _oneShots.RemoveAll(static v => v.Finished); return _oneShots.Count; } }
    }

    /// <summary>Play position of the clip in source sample frames.</summary>
    public long timeSamples
    {
        get { lock (Gate) return (long)CurrentPosition(); }
        set => Seek(value);
    }

    /// <summary>Play position of the clip in seconds.</summary>
    public float time
    {
        get { lock (Gate) return _clip is null ? 0f : (float)(CurrentPosition() / _clip.frequency); }
        set { if (_clip is not null) Seek((double)value * _clip.frequency); }
    }

    public void Play()
    {
        if (_clip is null) return;
        AudioMixer? mixer = Mixer;
        if (mixer is null || !CanPlay("Play")) return;
        lock (Gate)
        {
            Settle();
            double from = _voice is not null && !_paused ? 0 : _position;
            if (_voice is not null && _paused) from = _voice.Position;
            EndVoice();
            if (_paused) foreach (AudioVoice v in _oneShots) v.Paused = false; // resuming: the one-shots go on too
            _paused = false;
            _voice = new AudioVoice(this, _clip, oneShot: false)
            {
                Position = from, Volume = _volume, Pitch = _pitch, Loop = _loop, Muted = _mute, Spatial = _spatial,
            };
            mixer.AddVoice(_voice);
        }
    }

    /// <summary>Plays a clip once over whatever the channel plays, at the channel's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null) return;
        AudioMixer? mixer = Mixer;
        if (mixer is null || !CanPlay("PlayOneShot")) return;
        lock (Gate)
        {
            _oneShots.RemoveAll(static v => v.Finished);
            var v = new AudioVoice(this, oneShot, oneShot: true)
            {
                Volume = Math.Clamp(_volume * volumeScale, 0f, 1f), Pitch = _pitch, Muted = _mute, Spatial = _spatial, Paused = _paused,
            };
            _oneShots.Add(v);
            mixer.AddVoice(v);
        }
    }

    /// <summary>Stops the clip and every one-shot; the play position goes back to 0.</summary>
    public void Stop()
    {
        lock (Gate)
        {
            EndVoice();
            foreach (AudioVoice v in _oneShots) v.Stopping = true;
            _oneShots.Clear();
            _position = 0;
            _paused = false;
        }
    }

    public void Pause() => SetPaused(true);
    public void UnPause() => SetPaused(false);

    private void SetPaused(bool paused)
    {
        lock (Gate)
        {
            _paused = paused;
            if (_voice is not null) _voice.Paused = paused;
            foreach (AudioVoice v in _oneShots) v.Paused = paused;
        }
    }

    private void Seek(double frames)
    {
        lock (Gate)
        {
            long total = _clip?.samples ?? 0;
            double p = double.IsFinite(frames) ? Math.Clamp(frames, 0, Math.Max(total - 1, 0)) : 0;
            Settle();
            if (_voice is not null) _voice.Position = p; else _position = p;
        }
    }

    private double CurrentPosition() { Settle(); return _voice?.Position ?? _position; }

    // Under the lock: a clip that played to its end leaves the position at 0.
    private void Settle()
    {
        if (_voice is { Finished: true }) { _voice = null; _position = 0; }
    }

    // Under the lock: the clip's voice ends; the position it reached is kept when it is only paused or stopped mid-way.
    private void EndVoice()
    {
        if (_voice is null) return;
        _position = _voice.Finished ? 0 : _voice.Position;
        _voice.Stopping = true; // glides out in the mixer instead of cutting off with a click
        _voice = null;
    }

    private bool CanPlay(string what)
    {
        if (IsAttached && isActiveAndEnabled) return true;
        Log.Notice($"AudioChannel.{what}: {this} is not active and enabled; nothing plays.");
        return false;
    }

    internal void SetSpatialGainLocked(float gain)
    {
        _spatial = gain;
        if (_voice is not null) _voice.Spatial = gain;
        foreach (AudioVoice v in _oneShots) v.Spatial = gain;
    }

    internal override void EngineEnable()
    {
        Mixer?.RegisterChannel(this);
        if (playOnEnable) Play();
    }

    internal override void EngineDisable()
    {
        Stop();
        Mixer?.UnregisterChannel(this);
    }
}
