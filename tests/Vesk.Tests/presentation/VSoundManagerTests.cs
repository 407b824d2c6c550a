/*
 * Plays constant-level clips through a VSoundManager and checks both the state of its channels and
 * the level that reaches the mixer's capture. Because each clip has a fixed level, an expected
 * value is the sum of clip level times volume over everything that sounds. LevelAfter advances the
 * host first and then lets LevelNow average the newest captured samples, so a level always belongs
 * to the end of the given time. The constructor makes a new manager for each test, and the tests
 * change its _volume, the mixer's group volumes or the static VEngineBase.Sound to see what
 * follows.
 */
using Vesk.Platform;

namespace Vesk.Tests.presentation;

/// <summary>
/// The fixture clips are constant levels (music "Lobby" 0.5, "Stage01" 0.25, ambient "Birds" 0.2, effect
/// "ButtonClick" 0.1, "Sfx_Button_Touch" 0.15), so the mixed level tells which clips sound and how loud.
/// </summary>
public sealed class VSoundManagerTests : PresentationHost
{
    private readonly VSoundManager _sound;

    /// <summary>
    /// The step of 0.05 seconds sets how finely time advances, which is why positions and volumes
    /// below are compared with ranges or rounded values.
    /// </summary>
    public VSoundManagerTests() : base(fixedStep: 0.05f)
    {
        _sound = new SceneObject("Sound").AddComponent<VSoundManager>();
        VAssetManager.DefaultAssetType = eAssetType.BuiltinResources;
    }


    private static AudioCapture Capture => AudioMixer.Current!.Capture;

    /// <summary>The mixed level over the last frame of the host.</summary>
    private float LevelNow()
    {
        // Averages the left channel over the last 0.02 seconds, for example about 960 samples at a
        // rate of 48000. At least that much must have been captured already, or the loop would
        // start at a negative index.
        int frames = (int)(AudioMixer.OutputRate * 0.02f);
        float sum = 0;
        for (int i = Capture.Frames - frames; i < Capture.Frames; i++) sum += Capture.Left(i);
        return sum / frames;
    }

    private float LevelAfter(float seconds) { Host.RunSeconds(seconds); return LevelNow(); }

    /// <summary>
    /// Each row gives the call to make, the channel that has to sound and the clip expected on it.
    /// Rows with "env3" fall into the default arm of the channel switch in the test.
    /// </summary>
    public static TheoryData<string, string, string> Routes => new()
    {
        { "music", "bgm", "Lobby" },
        { "ambient 1", "env1", "Birds" },
        { "ambient 2", "env2", "Birds" },
        { "ambient 3", "env3", "Birds" },
    };

    [Fact]
    public void Music_follows_the_music_volume_and_effects_and_ambient_sound_the_effects_volume()
    {
        AudioMixer mixer = AudioMixer.Current!;
        _sound.PlayBGM("Lobby");
        _sound.PlayEnvBGM("Birds");
        mixer.SetGroupVolume(AudioGroup.Music, 0f);
        Assert.Equal(0.2f, LevelAfter(0.2f), 2);               // the birds alone
        mixer.SetGroupVolume(AudioGroup.Music, 1f);
        // The effects group carries the birds as well as the button click, so muting it leaves
        // only the 0.5 of the music.
        mixer.SetGroupVolume(AudioGroup.Effects, 0f);
        Assert.NotNull(_sound.PlayEffectSync("ButtonClick"));
        Assert.Equal(0.5f, LevelAfter(0.05f), 2);              // the music alone
    }

    [Theory]
    [MemberData(nameof(Routes))]
    public void Each_kind_of_sound_plays_its_clip_on_its_own_channel(string kind, string channel, string clip)
    {
        switch (kind)
        {
            case "music": _sound.PlayBGM("Lobby"); break;
            case "ambient 1": _sound.PlayEnvBGM("Birds"); break;
            case "ambient 2": _sound.PlayEnvBGM2("Birds"); break;
            case "ambient 3": _sound.PlayEnvBGM3("Birds", 5f); break;
        }
        AudioChannel expected = channel switch
        {
            "bgm" => _sound.BgmChannel, "env1" => _sound.EnvChannel, "env2" => _sound.EnvChannel2, _ => _sound.EnvChannel3,
        };
        // The fading and effect channels are listed too, so that a sound started on a second
        // channel by mistake is caught.
        AudioChannel[] all = [_sound.BgmChannel, _sound.FadingBgmChannel, _sound.EnvChannel, _sound.EnvChannel2, _sound.EnvChannel3, _sound.EffectChannel];
        Assert.Equal(clip, expected.clip?.name);
        Assert.True(expected.isPlaying);
        // Channel three plays its clip once and is started again after the interval it was given,
        // so it is the only one of these that must not loop.
        Assert.Equal(kind != "ambient 3", expected.loop);
        Assert.All(all.Where(c => c != expected), c => Assert.False(c.isPlaying));
    }

    [Fact]
    public void Music_and_effects_are_heard_at_the_master_volume_and_effects_overlap()
    {
        _sound.PlayBGM("Lobby");
        Assert.Equal(0.5f, LevelAfter(0.2f), 2);

        Assert.NotNull(_sound.PlayEffectSync("ButtonClick"));
        Assert.NotNull(_sound.PlayEffectSync("ButtonClick"));
        Assert.Equal(2, _sound.EffectChannel.oneShotsPlaying);
        // Music at 0.5 plus two overlapping clicks of 0.1 each.
        Assert.Equal(0.7f, LevelAfter(0.1f), 2);

        _sound._volume = 0.5f;
        Assert.Equal(0.5f, _sound.BgmChannel.volume);
        // The music follows at once; the one-shots already playing keep the volume they started with.
        Assert.Equal(0.45f, LevelAfter(0.05f), 2);
    }

    /// <summary>
    /// The clip level is 0.1, so the second row expects 0.1 × 0.5 × 0.5 = 0.025. In the third row a
    /// scale of 1 leaves only the master volume to halve the clip.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0.05f)]
    [InlineData(0.5f, 0.5f, 0.025f)]
    [InlineData(0.5f, 1f, 0.05f)]
    public void An_effect_sounds_at_the_master_volume_times_its_scale(float master, float scale, float level)
    {
        _sound._volume = master;
        _sound.PlayEffectSync("ButtonClick", scale);
        Assert.Equal(level, LevelAfter(0.1f), 3);
    }

    [Fact]
    public void With_the_sound_switch_off_every_play_request_is_silent_and_stopping_still_works()
    {
        _sound.PlayBGM("Lobby");
        VEngineBase.Sound = false;
        _sound.PlayBGM("Stage01");
        Assert.Null(_sound.PlayEffectSync("ButtonClick"));
        Assert.Null(_sound.PlayEnvBGM("Birds"));
        // With sound off the asynchronous form still returns a task that completes, with null as
        // its result, so callers can await it as usual.
        Task<AudioClip?> effect = _sound.PlayEffectAsync("Sfx_Button_Touch");
        Assert.Null(Complete(effect));
        Assert.Equal("Lobby", _sound.BgmChannel.clip!.name);
        // Only the music started before the switch went off is heard: no effect, ambient sound or new music.
        Assert.Equal(0.5f, LevelAfter(0.1f), 2);

        _sound.StopAll();
        Assert.Equal(0f, LevelAfter(0.2f));
        // The switch does not replay what was refused while it was off; the music has to be asked
        // for again.
        VEngineBase.Sound = true;
        _sound.PlayBGM("Stage01");
        Assert.Equal(0.25f, LevelAfter(0.2f), 2);
    }

    [Fact]
    public void The_same_music_is_not_restarted_until_it_was_stopped()
    {
        _sound.PlayBGM("Lobby");
        Host.RunSeconds(0.5f);
        // Lobby is already playing, so even a request with a fade changes nothing: the position
        // stays near 0.5 seconds and the fading channel is not used.
        _sound.PlayBGM("Lobby", fadeInOut: true);
        Assert.True(_sound.BgmChannel.time > 0.4f);
        Assert.False(_sound.FadingBgmChannel.isPlaying);

        _sound.StopBGM();
        Assert.Contains("StopBGM", Host.LogLines.Messages());
        // After StopBGM the same name counts as new music and starts from the beginning, hence a
        // position below 0.1.
        _sound.PlayBGM("Lobby");
        Assert.True(_sound.BgmChannel.isPlaying);
        Assert.True(_sound.BgmChannel.time < 0.1f);
    }

    [Fact]
    public void A_cross_fade_keeps_the_old_music_from_its_position_and_raises_the_new_one_from_a_tenth()
    {
        _sound.PlayBGM("Lobby");
        Host.RunSeconds(0.5f);
        // The outgoing clip moves to the fading channel at its current position, and BgmChannel
        // takes the new clip. The new one starts at volume 0.1, the old one at the full master
        // volume.
        _sound.PlayBGM("Stage01", loop: true, fadeInOut: true);

        Assert.Equal("Lobby", _sound.FadingBgmChannel.clip!.name);
        Assert.InRange(_sound.FadingBgmChannel.time, 0.45f, 0.55f);
        Assert.Equal(0.1f, _sound.BgmChannel.volume, 3);
        Assert.Equal(1f, _sound.FadingBgmChannel.volume, 3);

        Host.RunSeconds(1f);
        // Both volumes move by 0.5 per second: 0.1 + 0.5 = 0.6 for the new music and 1 - 0.5 = 0.5
        // for the old.
        Assert.Equal(0.6f, _sound.BgmChannel.volume, 2);
        Assert.Equal(0.5f, _sound.FadingBgmChannel.volume, 2);
        Assert.Equal(0.6f * 0.25f + 0.5f * 0.5f, LevelNow(), 2);

        // The new music needs 0.9 / 0.5 = 1.8 seconds to reach 1, and 1.85 have now passed. By the
        // same rate the old music would still stand near 0.1, so it is the arrival of the new one
        // that ends the fade and stops the old.
        Host.RunSeconds(0.85f);
        Assert.False(_sound.IsCrossFading);
        Assert.False(_sound.FadingBgmChannel.isPlaying);
        Assert.Equal(1f, _sound.BgmChannel.volume, 3);
    }

    [Fact]
    public void A_cross_fade_after_StopBGM_does_not_bring_the_stopped_music_back()
    {
        _sound.PlayBGM("Lobby");
        _sound.StopBGM();
        _sound.PlayBGM("Stage01", fadeInOut: true);
        Assert.False(_sound.FadingBgmChannel.isPlaying);
        // Only Stage01 at its starting volume is expected, about 0.025. Lobby coming back would
        // add up to 0.5 and be plain to see.
        Assert.Equal(0.1f * 0.25f, LevelAfter(0.05f), 2);
    }

    [Fact]
    public void A_cross_fade_below_the_starting_tenth_starts_and_ends_at_the_master_volume()
    {
        _sound.PlayBGM("Lobby");
        // With a master volume of 0.05 the usual start of 0.1 would be too loud, so the start is
        // held down to 0.05. That is also the target, so the fade has nothing left to raise.
        _sound._volume = 0.05f;
        _sound.PlayBGM("Stage01", fadeInOut: true);
        Assert.Equal(0.05f, _sound.BgmChannel.volume, 3);
        Host.RunSeconds(0.5f);
        Assert.False(_sound.IsCrossFading);
        Assert.Equal(0.05f, _sound.BgmChannel.volume, 3);
    }

    [Fact]
    public void A_master_volume_lowered_during_a_cross_fade_is_where_the_fade_ends()
    {
        _sound.PlayBGM("Lobby");
        _sound.PlayBGM("Stage01", fadeInOut: true);
        Host.RunSeconds(0.2f);
        // After 0.2 seconds the new music is near 0.1 + 0.2 × 0.5 = 0.2, still below the new limit
        // of 0.3. The fade therefore goes on and has to stop at 0.3 instead of 1.
        _sound._volume = 0.3f;
        Host.RunSeconds(3f);
        Assert.False(_sound.IsCrossFading);
        Assert.False(_sound.FadingBgmChannel.isPlaying);
        Assert.Equal(0.3f, _sound.BgmChannel.volume, 3); // never louder than the master volume
        Assert.Equal(0.25 * 0.3, LevelNow(), 0.005);
    }

    [Fact]
    public void Music_started_without_a_fade_during_a_cross_fade_cuts_off_the_outgoing_music()
    {
        _sound.PlayBGM("Lobby");
        Host.RunSeconds(0.2f);
        _sound.PlayBGM("Stage01", fadeInOut: true);
        Host.RunSeconds(0.4f);
        Assert.True(_sound.FadingBgmChannel.isPlaying);

        // Lobby is the outgoing music at this point and Stage01 the current one, so this is not
        // taken as a repeat of the playing music. It starts afresh on BgmChannel and ends the
        // fade.
        _sound.PlayBGM("Lobby");
        Assert.False(_sound.IsCrossFading);
        Assert.False(_sound.FadingBgmChannel.isPlaying);
        // Three seconds is longer than a whole fade, so a leftover fade step would have changed
        // the level of 0.5 by then.
        Assert.Equal(0.5f, LevelAfter(3f), 2);
    }

    [Fact]
    public void StopAll_silences_both_music_channels_during_a_cross_fade()
    {
        _sound.PlayBGM("Lobby");
        _sound.PlayBGM("Stage01", fadeInOut: true);
        _sound.PlayEnvBGM("Birds");
        _sound.PlayEffectSync("ButtonClick");
        _sound.StopAll();
        // Four sounds are active when StopAll is called, two of them music, and the comparison is
        // exact: any one left running would break it.
        Assert.Equal(0f, LevelAfter(0.2f));
        Assert.False(_sound.IsCrossFading);
    }

    [Fact]
    public void Two_asynchronous_requests_in_one_frame_both_play_once_the_clip_is_loaded()
    {
        Task<AudioClip?> first = _sound.PlayEffectAsync("Sfx_Button_Touch");
        // Asked for before the host has run a frame, so the second request must not be dropped or
        // merged while the first is still loading. The count of two one-shots proves that both
        // were played.
        Task<AudioClip?> second = _sound.PlayEffectAsync("Sfx_Button_Touch");
        Assert.NotNull(Complete(first));
        Assert.NotNull(Complete(second));
        Assert.Equal(2, _sound.EffectChannel.oneShotsPlaying);
    }

    [Fact]
    public void A_failed_asynchronous_load_leaves_nothing_behind_so_the_synchronous_path_still_plays()
    {
        // "ButtonClick" is only in the synchronous folder: the asynchronous path misses it.
        Assert.Null(Complete(_sound.PlayEffectAsync("ButtonClick")));
        Assert.NotNull(_sound.PlayEffectSync("ButtonClick"));
        // The same request that just failed succeeds once the synchronous call has loaded the
        // clip, so the earlier miss is not remembered.
        Assert.NotNull(Complete(_sound.PlayEffectAsync("ButtonClick")));
        Assert.Equal(2, _sound.EffectChannel.oneShotsPlaying);
    }

    [Fact]
    public void Missing_and_broken_clips_play_nothing_and_throw_nothing()
    {
        ExpectErrors();
        _sound.PlayBGM("Missing");
        Assert.Null(_sound.BgmChannel.clip);
        Assert.Null(_sound.PlayEffectSync("Missing"));
        Assert.Null(_sound.PlayEffectSync("Broken"));
        Assert.Null(_sound.PlayEnvBGM("Missing"));
        Assert.Null(Complete(_sound.PlayEffectAsync("Missing")));
    }

    [Fact]
    public void Ambient_channel_three_starts_again_after_its_interval_until_the_ambient_sounds_stop()
    {
        _sound.PlayEnvBGM3("Birds", 1f);
        // The clip is over before 0.7 seconds, which leaves a silent gap. At 1.15 seconds the
        // interval of 1 second has passed and the channel sounds again.
        Host.RunSeconds(0.7f);
        Assert.False(_sound.EnvChannel3.isPlaying);
        Host.RunSeconds(0.45f);
        Assert.True(_sound.EnvChannel3.isPlaying);

        _sound.StopEnvBGM();
        // Waits longer than one interval, so the next restart would have fallen due in this time.
        Host.RunSeconds(1.5f);
        Assert.False(_sound.EnvChannel3.isPlaying);
    }

    [Fact]
    public void The_placed_form_moves_the_channels_to_the_position_with_the_hearing_distances()
    {
        Task<AudioClip?> play = _sound.PlayEffectAsync("Sfx_Button_Touch", new Vec3(3, 4, 0), 2f, 20f);
        Assert.NotNull(Complete(play));
        // The position is applied to the object that holds the manager, not to a separate one for
        // the effect, while 2 and 20 become the effect channel's distances.
        Assert.Equal(new Vec3(3, 4, 0), _sound.transform.position);
        Assert.Equal(2f, _sound.EffectChannel.minDistance);
        Assert.Equal(20f, _sound.EffectChannel.maxDistance);
    }

    [Fact]
    public void A_volume_set_in_scene_data_applies_to_the_channels_made_at_creation()
    {
        VSoundManager fromScene = Host.LoadScene("Scenes/Sound")!.GetComponent<VSoundManager>()!;
        Assert.Equal(0.5f, fromScene._volume);
        Assert.Equal(0.5f, fromScene.BgmChannel.volume);
        Assert.Equal(0.5f, fromScene.EffectChannel.volume);
        // The constructor has already created another manager, so the one loaded later has to take
        // over Instance.
        Assert.Same(fromScene, VSoundManager.Instance);
    }
}
