using Vesk.Platform;

namespace Vesk;

/// <summary>
/// Plays the game's sounds on six channels of its own scene object: music (with a second channel for the outgoing
/// music of a cross-fade), three ambient channels and one effect channel whose effects overlap as one-shots.
/// Clips come from the resource store under <see cref="_folder"/> and are kept by name. While
/// <see cref="VEngineBase.Sound"/> is false every play request does nothing; stopping always works.
/// </summary>
public class VSoundManager : ScriptBehaviour
{
    /// <summary>Volume a cross-faded piece of music starts from (never above the master volume).</summary>
    public const float FadeStartVolume = 0.1f;
    /// <summary>Volume change of a cross-fade, per second.</summary>
    public const float FadeSpeed = 0.5f;

    public static VSoundManager? Instance { get; private set; }
    public static string _folder = "04. Sound/";
    public static string EffectBasePath = ".";

    public string _basePath = "Etc/";

    private readonly Dictionary<string, AudioClip> _bgms = [];
    private readonly Dictionary<string, AudioClip> _effectSounds = [];
    private readonly Dictionary<string, AudioClip> _envBgms = [];
    // Asynchronous effect loads still running, so later requests for the name wait for the same load.
    private readonly Dictionary<string, Task<AudioClip?>> _effectLoads = [];

    private AudioChannel _bgmAudio = null!, _bgmAudio2 = null!, _envAudio = null!, _envAudio2 = null!, _envAudio3 = null!, _effectAudio = null!;

    private bool _fadeInOutBGM;
    private float _fadeInOutVolume;
    private float _envSoundTime;
    private float _envSoundPlayTime;
    private string? _envSoundName;
    private float _volume_ = 1f;
    private string _prevBgmName = "";

    /// <summary>Master volume: applied at once to the music, ambient and effect channels (not to the outgoing music).</summary>
    public float _volume
    {
        get => _volume_;
        set
        {
            _volume_ = value;
            // A running cross-fade ends at the master volume of now, not at the one it started with.
            if (_fadeInOutBGM) _fadeInOutVolume = value;
            ApplyVolume();
        }
    }

    // Scene data may set the volume before the channels exist; creation applies it then.
    private void ApplyVolume()
    {
        if (_bgmAudio is null) return;
        _bgmAudio.volume = _volume_;
        _envAudio.volume = _volume_;
        _envAudio2.volume = _volume_;
        _envAudio3.volume = _volume_;
        _effectAudio.volume = _volume_;
    }

    // Read-only views of the channels, for the game's checks and tests.
    public AudioChannel BgmChannel => _bgmAudio;
    public AudioChannel FadingBgmChannel => _bgmAudio2;
    public AudioChannel EnvChannel => _envAudio;
    public AudioChannel EnvChannel2 => _envAudio2;
    public AudioChannel EnvChannel3 => _envAudio3;
    public AudioChannel EffectChannel => _effectAudio;
    public bool IsCrossFading => _fadeInOutBGM;

    protected override void OnCreate()
    {
        base.OnCreate();
        Instance = this;
        _bgmAudio = sceneObject.AddComponent<AudioChannel>();
        _envAudio = sceneObject.AddComponent<AudioChannel>();
        _envAudio2 = sceneObject.AddComponent<AudioChannel>();
        _envAudio3 = sceneObject.AddComponent<AudioChannel>();
        _bgmAudio2 = sceneObject.AddComponent<AudioChannel>();
        _effectAudio = sceneObject.AddComponent<AudioChannel>();
        // Both music channels follow the player's music volume; ambient sound and effects the effects volume.
        _bgmAudio.group = _bgmAudio2.group = AudioGroup.Music;
        ApplyVolume();
        LoadBGM("MainBGM");
        LoadBGM("BattleBGM");
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Starts the music <paramref name="name"/> unless it is the music already started. With
    /// <paramref name="fadeInOut"/> the new music rises from a low volume to the master volume while music that
    /// was playing goes on from where it was on the second channel and fades out.
    /// </summary>
    public void PlayBGM(string name, bool loop = true, bool fadeInOut = false)
    {
        if (!VEngineBase.Sound) return;
        if (!_bgms.ContainsKey(name) && !LoadBGM(name)) return;
        if (_prevBgmName == name) return;
        _prevBgmName = name;

        // Only music that is still audible is carried over: a stopped clip must not come back.
        if (fadeInOut && _bgmAudio.clip is not null && _bgmAudio.isPlaying)
        {
            _bgmAudio2.Stop();
            _bgmAudio2.clip = _bgmAudio.clip;
            _bgmAudio2.loop = _bgmAudio.loop;
            _bgmAudio2.volume = _bgmAudio.volume;
            float position = _bgmAudio.time;
            _bgmAudio2.Play();
            _bgmAudio2.time = position;
        }
        // A cut to new music also ends the outgoing music of an earlier cross-fade, which would otherwise go on
        // (looping) under the new piece once the fade no longer runs.
        else if (!fadeInOut) _bgmAudio2.Stop();

        _bgmAudio.Stop();
        _bgmAudio.clip = _bgms[name];
        _bgmAudio.loop = loop;
        _bgmAudio.volume = fadeInOut ? MathF.Min(FadeStartVolume, _volume) : _volume;
        _bgmAudio.Play();

        _fadeInOutBGM = fadeInOut;
        _fadeInOutVolume = _volume;
    }

    public void StopBGM()
    {
        Log.Info("StopBGM");
        _bgmAudio.Stop();
        _prevBgmName = "";
    }

    public void SetBGMPitch(float pitch) => _bgmAudio.pitch = pitch;

    public AudioClip? PlayEnvBGM(string name, float volumeScale = 1f) => PlayEnv(_envAudio, name, volumeScale, loop: true);

    public AudioClip? PlayEnvBGM2(string name, float volumeScale = 1f) => PlayEnv(_envAudio2, name, volumeScale, loop: true);

    /// <summary>Plays the ambient sound once on the third channel and starts it again every <paramref name="time"/> seconds.</summary>
    public AudioClip? PlayEnvBGM3(string name, float time, float volumeScale = 1f)
    {
        AudioClip? clip = PlayEnv(_envAudio3, name, volumeScale, loop: false);
        if (clip is null) return null;
        _envSoundName = name;
        _envSoundTime = time;
        _envSoundPlayTime = Time.time;
        return clip;
    }

    public void StopEnvBGM()
    {
        _envAudio.Stop();
        _envAudio2.Stop();
        _envAudio3.Stop();
        _envSoundName = null;
    }

    private AudioClip? PlayEnv(AudioChannel channel, string name, float volumeScale, bool loop)
    {
        if (!VEngineBase.Sound) return null;
        AudioClip? clip = getEnvSound(name);
        if (clip is null) return null;
        channel.Stop();
        channel.clip = clip;
        channel.loop = loop;
        channel.volume = _volume * volumeScale;
        channel.Play();
        return clip;
    }

    /// <summary>Plays an effect now as an overlapping one-shot, loading it synchronously from the effect folder if needed.</summary>
    public AudioClip? PlayEffectSync(string name, float volumeScale = 1f, int iLoopNum = 0)
    {
        if (!VEngineBase.Sound) return null;
        AudioClip? clip = getEffectSound(name);
        if (clip is null) return null;
        PlayOneShot(clip, volumeScale, iLoopNum);
        return clip;
    }

    /// <summary>Plays an effect once it is loaded through the asset manager.</summary>
    public async Task<AudioClip?> PlayEffectAsync(string name, float volumeScale = 1f, int iLoopNum = 0)
    {
        if (!VEngineBase.Sound) return null;
        AudioClip? clip = await getEffectSoundAsync(name);
        if (clip is null || !VEngineBase.Sound || isDestroyed) return null;
        PlayOneShot(clip, volumeScale, iLoopNum);
        return clip;
    }

    /// <summary>As <see cref="PlayEffectAsync(string, float, int)"/>; with a positive <paramref name="max_distance"/> the channels move to <paramref name="position"/> first.</summary>
    public async Task<AudioClip?> PlayEffectAsync(string name, Vec3 position, float min_distance, float max_distance, float volumeScale = 1f, int iLoopNum = 0)
    {
        if (!VEngineBase.Sound) return null;
        AudioClip? clip = await getEffectSoundAsync(name);
        if (clip is null || !VEngineBase.Sound || isDestroyed) return null;
        if (max_distance > 0)
        {
            _effectAudio.minDistance = min_distance;
            _effectAudio.maxDistance = max_distance;
            transform.position = position;
        }
        PlayOneShot(clip, volumeScale, iLoopNum);
        return clip;
    }

    public void PlayEffect(string name, float volumeScale = 1f, int iLoopNum = 0) =>
        PlayEffectAsync(name, volumeScale, iLoopNum).Forget("VSoundManager.PlayEffect " + name);

    public void PlayEffect(string name, Vec3 position, float min_distance, float max_distance, float volumeScale = 1f, int iLoopNum = 0) =>
        PlayEffectAsync(name, position, min_distance, max_distance, volumeScale, iLoopNum).Forget("VSoundManager.PlayEffect " + name);

    public void PlayEffect(string name, Vec3 position) => PlayEffect(name, position, 0f, 10f, 1f, 0);

    public void PlayEffect(string name, Vec3 position, float volumeScale) => PlayEffect(name, position, 0f, 10f, volumeScale, 0);

    public void StopEffect() => _effectAudio.Stop();

    /// <summary>Stops everything: both music channels (ending a cross-fade), the ambient channels and the effects.</summary>
    public void StopAll()
    {
        StopBGM();
        _bgmAudio2.Stop();
        _fadeInOutBGM = false;
        StopEnvBGM();
        _effectAudio.Stop();
    }

    private void PlayOneShot(AudioClip clip, float volumeScale, int iLoopNum)
    {
        float volume = _volume * volumeScale;
        // The loop flag concerns the channel's own clip. A one-shot sounds at the channel's volume times its own
        // scale and keeps it once started, so the effect is heard at exactly the master volume times volumeScale.
        _effectAudio.loop = iLoopNum < 0;
        _effectAudio.volume = volume;
        _effectAudio.PlayOneShot(clip, 1f);
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (_fadeInOutBGM)
        {
            float step = FadeSpeed * Time.deltaTime;
            _bgmAudio.volume = MathF.Min(_bgmAudio.volume + step, MathF.Min(1f, _fadeInOutVolume));
            _bgmAudio2.volume = MathF.Max(_bgmAudio2.volume - step, 0f);
            if (_bgmAudio.volume >= _fadeInOutVolume)
            {
                _fadeInOutBGM = false;
                _bgmAudio2.Stop();
            }
        }
        if (_envSoundName is not null && Time.time - _envSoundPlayTime > _envSoundTime)
            PlayEnvBGM3(_envSoundName, _envSoundTime, 1f);
    }

    /// <summary>Loads music into the cache; false when the store has no clip of that name.</summary>
    public bool LoadBGM(string name)
    {
        AudioClip? clip = Engine.Current.Resources.Load<AudioClip>(_folder + "BGM/" + name);
        if (clip is null) return false;
        _bgms[name] = clip;
        return true;
    }

    public AudioClip? getEnvSound(string name)
    {
        if (_envBgms.TryGetValue(name, out AudioClip? cached)) return cached;
        AudioClip? clip = Engine.Current.Resources.Load<AudioClip>(_folder + "Env/" + name);
        if (clip is null) return null;
        Log.Info("Load EnvSound:" + name);
        _envBgms[name] = clip;
        return clip;
    }

    public AudioClip? getEffectSound(string name)
    {
        if (_effectSounds.TryGetValue(name, out AudioClip? cached)) return cached;
        AudioClip? clip = Engine.Current.Resources.Load<AudioClip>(_folder + _basePath + name);
        if (clip is not null) _effectSounds[name] = clip;
        return clip;
    }

    /// <summary>
    /// The cached effect, or the result of one asynchronous load through the asset manager. Requests made while
    /// that load runs wait for it; a failed load leaves nothing behind, so a later request tries again.
    /// </summary>
    public Task<AudioClip?> getEffectSoundAsync(string name)
    {
        if (_effectSounds.TryGetValue(name, out AudioClip? cached)) return Task.FromResult<AudioClip?>(cached);
        if (_effectLoads.TryGetValue(name, out Task<AudioClip?>? running)) return running;
        Task<AudioClip?> load = LoadEffectAsync(name);
        if (!load.IsCompleted) _effectLoads[name] = load;
        return load;
    }

    private async Task<AudioClip?> LoadEffectAsync(string name)
    {
        try
        {
            AudioClip? clip = await VAssetManager.LoadAsync<AudioClip>(VAssetManager.DefaultAssetType, string.Format("{0}/{1}", EffectBasePath, name));
            if (clip is not null) _effectSounds[name] = clip;
            return clip;
        }
        finally { _effectLoads.Remove(name); }
    }

    /// <summary>Forgets the instance and puts the class-wide paths back (tests).</summary>
    public static void ResetForTests()
    {
        Instance = null;
        _folder = "04. Sound/";
        EffectBasePath = ".";
    }
}
