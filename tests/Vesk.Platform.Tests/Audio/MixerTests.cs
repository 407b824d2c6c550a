/*
 * Plays synthetic clips through AudioChannel components and compares the mixed samples with values
 * worked out by hand. Clip values carry the evidence: a constant level shows gain, a ramp shows
 * which source frame was read. A test sets up a channel, calls RunFrames, and reads the capture,
 * where index k * PerFrame + i is sample i of host frame k, so a change made between two runs
 * takes effect at a multiple of PerFrame. Two tests turn MixEachFrame off and pull blocks through
 * Mix themselves. The nested sources stand behind clips that must stream or fail.
 */
using static Vesk.Platform.Tests.Audio.TestSounds;

namespace Vesk.Platform.Tests.Audio;

/// <summary>What the mixer produces, read back from the headless host's capture (735 frames per 1/60 s frame).</summary>
public class MixerTests : IDisposable
{
    private const int PerFrame = 735;
    private readonly HeadlessHost _host = new();
    private readonly AudioMixer _mixer;

    public MixerTests()
    {
        _mixer = _host.Engine.GetService<AudioMixer>()!;
        // Empties the capture so that index 0 is the first frame the test itself runs; the sample
        // positions below rely on that.
        _mixer.Capture.Clear();
    }

    public void Dispose() => _host.Dispose();

    private static AudioChannel Channel(string name = "ch") => SceneObject.Create(name).AddComponent<AudioChannel>();

    private AudioCapture Cap => _mixer.Capture;

    [Fact]
    public void The_headless_host_mixes_one_frame_time_of_stereo_per_frame()
    {
        _host.RunFrames(60);
        Assert.Equal(44100, Cap.Frames);
        Assert.Equal(0f, Cap.Peak());
    }

    [Fact]
    public void One_shots_overlap_and_add_up()
    {
        AudioChannel ch = Channel();
        // The first shot covers output frames 0 to 2939 and the second, started two host frames
        // later, 1470 to 4409. They overlap from 1470 to 2939, which is why the reads below fall
        // at 735, 2205, 3675 and 4411.
        ch.PlayOneShot(Level(0.25f, PerFrame * 4));
        _host.RunFrames(2);
        ch.PlayOneShot(Level(0.25f, PerFrame * 4));
        Assert.Equal(2, ch.oneShotsPlaying);
        _host.RunFrames(6);

        Assert.Equal(0.25f, Cap.Left(PerFrame), 1e-6f);          // first alone
        Assert.Equal(0.5f, Cap.Left(PerFrame * 3), 1e-6f);       // both
        Assert.Equal(0.5f, Cap.Right(PerFrame * 3), 1e-6f);      // mono reaches both sides
        Assert.Equal(0.25f, Cap.Left(PerFrame * 5), 1e-6f);      // second alone
        Assert.Equal(0f, Cap.Left(PerFrame * 6 + 1));            // both over
        Assert.Equal(0, ch.oneShotsPlaying);
        Assert.False(ch.isPlaying); // one-shots are not the channel's own clip
    }

    [Fact]
    public void A_looped_clip_repeats_without_a_gap_or_a_repeated_frame_at_the_seam()
    {
        const int n = 1000; // not a divisor of the frame's 735 samples, so seams fall mid-block
        AudioChannel ch = Channel();
        ch.clip = Ramp(n);
        ch.loop = true;
        ch.Play();
        _host.RunFrames(5);

        // The 3675 captured frames cross the seam at 1000, 2000 and 3000. A dropped or doubled
        // frame at a seam would shift the samples after it by 1/1000, far beyond the tolerance.
        for (int i = 0; i < Cap.Frames; i++) Assert.Equal((float)(i % n) / n, Cap.Left(i), 1e-6f);
        Assert.True(ch.isPlaying);
    }

    /// <summary>
    /// Crosses six source and speed combinations with every AudioResampling value, so a value added
    /// to the enum is tested without a change here. The steps through the source range from 0.5
    /// (22050 Hz at pitch 1) to 1.3 frames per output frame.
    /// </summary>
    public static TheoryData<bool, float, int, AudioResampling> SeamCases()
    {
        var cases = new TheoryData<bool, float, int, AudioResampling>();
        foreach (AudioResampling r in Enum.GetValues<AudioResampling>())
        {
            cases.Add(false, 1.3f, 44100, r);
            cases.Add(true, 1.3f, 44100, r);
            cases.Add(true, 1f, 44100, r);   // frame for frame: no gap and no repeated frame where it wraps
            cases.Add(true, 1f, 22050, r);   // at half the output rate every other output frame lies between source frames
            cases.Add(true, 0.7f, 32000, r);
            cases.Add(false, 1f, 22050, r);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(SeamCases))]
    public void A_looped_clip_runs_on_across_its_seam_at_any_rate_and_pitch_in_memory_or_streamed(bool streamed, float pitch, int rate, AudioResampling resampling)
    {
        // Short enough that the 1470 output frames cross the seam at least twice: at step 0.5 they
        // read 735 source frames, at step 1.3 about 1911.
        const int n = 300;
        float[] samples = [.. Enumerable.Range(0, n).Select(i => 0.5f + 0.4f * i / n)]; // rises, then drops back at the seam
        _mixer.Resampling = resampling;
        AudioChannel ch = Channel();
        ch.clip = streamed ? new AudioClip("music", new StreamedSource(samples, rate)) : AudioClip.Create("music", samples, 1, rate);
        ch.loop = true;
        ch.pitch = pitch;
        ch.Play();
        _host.RunFrames(2);

        // The loop is one endless signal: every neighbour an interpolator reads wraps around the clip, except the
        // frame before the very first, which is the first frame itself.
        double step = pitch * rate / 44100.0;
        // Only the cubic case asks for a negative index, -1 at the very start; on later passes a -
        // 1 is at least n - 1 and wraps normally.
        float At(int i) => i < 0 ? samples[0] : samples[i % n];
        for (int i = 0; i < 2 * PerFrame; i++)
        {
            double p = i * step;
            int a = (int)p;
            float f = (float)(p - a);
            // At step 0.5, output frame 599 lies at source position 299.5, between the last sample
            // (0.8987) and the first (0.5), so linear reading expects 0.6993. Any value other than
            // Linear is held to the cubic curve.
            float expected = resampling == AudioResampling.Linear ? At(a) + (At(a + 1) - At(a)) * f : CatmullRom(At(a - 1), At(a), At(a + 1), At(a + 2), f);
            Assert.True(MathF.Abs(expected - Cap.Left(i)) < 1e-4f, $"frame {i} (source position {p % n:0.###}): {Cap.Left(i)} instead of {expected}");
        }
    }

    /// <summary>
    /// The curve passes through x0 at t = 0 and x1 at t = 1, with xm and x2 shaping only the slope.
    /// At t = 0.5 the weights are -1/16, 9/16, 9/16 and -1/16.
    /// </summary>
    private static float CatmullRom(float xm, float x0, float x1, float x2, float t) =>
        0.5f * (2 * x0 + (x1 - xm) * t + (2 * xm - 5 * x0 + 4 * x1 - x2) * t * t + (3 * (x0 - x1) + x2 - xm) * t * t * t);

    [Theory]
    [InlineData(1f, 44100, 4410)]
    [InlineData(2f, 44100, 2205)]      // pitch doubling halves the length
    [InlineData(0.5f, 44100, 8820)]
    [InlineData(1f, 22050, 4410)]      // a clip at half the output rate lasts as long as it should
    [InlineData(2f, 22050, 2205)]
    public void Pitch_and_the_clips_rate_set_how_long_it_sounds(float pitch, int rate, int expectedFrames)
    {
        AudioChannel ch = Channel();
        // The clip is a tenth of a second at its own rate: 4410 frames at 44100 Hz, 2205 at 22050
        // Hz. At 22050 Hz and pitch 1 the source advances half a frame per output frame, so 2205
        // frames sound for 4410.
        ch.clip = Level(0.5f, 4410 * rate / 44100, rate);
        ch.pitch = pitch;
        ch.Play();
        _host.RunFrames(20);

        int sounding = 0;
        // Counts samples above half the clip's level. The 14700 frames run outlast the longest
        // case (8820), and the margin of one frame leaves room for how the final source frame is
        // interpolated.
        for (int i = 0; i < Cap.Frames; i++) if (Cap.Left(i) > 0.25f) sounding++;
        Assert.InRange(sounding, expectedFrames - 1, expectedFrames + 1);
        Assert.False(ch.isPlaying);
    }

    [Fact]
    public void Pitch_two_plays_every_other_frame_of_the_clip()
    {
        AudioChannel ch = Channel();
        ch.clip = Ramp(4000);
        ch.pitch = 2f;
        ch.Play();
        _host.RunFrames(3);
        // Stops at source frame 3996, just short of the clip's end, so the ending has no part in
        // the comparison.
        for (int i = 0; i < 1999; i++) Assert.Equal(2 * i / 4000f, Cap.Left(i), 1e-5f);
    }

    [Theory]
    [InlineData(1f, false, 0.5f)]
    [InlineData(0.5f, false, 0.25f)]
    [InlineData(0f, false, 0f)]
    [InlineData(1f, true, 0f)]
    public void Volume_and_mute_scale_the_mix(float volume, bool mute, float expected)
    {
        AudioChannel ch = Channel();
        ch.clip = Level(0.5f, 44100);
        ch.volume = volume;
        ch.mute = mute;
        ch.Play();
        _host.RunFrames(1);
        Assert.Equal(expected, Cap.Left(100), 1e-6f);
        Assert.True(ch.isPlaying); // muted or silent, it still advances
    }

    [Fact]
    public void Changing_the_volume_applies_to_the_clip_at_once_but_not_to_running_one_shots()
    {
        AudioChannel ch = Channel();
        ch.clip = Level(0.2f, 44100);
        ch.Play();
        ch.PlayOneShot(Level(0.1f, 44100));
        _host.RunFrames(1);
        ch.volume = 0.5f;
        _host.RunFrames(1);
        Assert.Equal(0.3f, Cap.Left(10), 1e-6f);
        // Had the running one-shot followed the channel's volume as well, this would read 0.2 *
        // 0.5 + 0.1 * 0.5 = 0.15.
        Assert.Equal(0.2f, Cap.Left(PerFrame + 100), 1e-6f); // 0.2 * 0.5 + 0.1, once the change has glided in
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_volume_change_or_mute_glides_over_a_few_samples_instead_of_clicking(bool mute)
    {
        AudioChannel ch = Channel();
        ch.clip = Level(0.8f, 44100);
        ch.Play();
        _host.RunFrames(1);
        if (mute) ch.mute = true; else ch.volume = 0.25f;
        _host.RunFrames(1);

        float target = mute ? 0f : 0.2f;
        Assert.Equal(0.8f, Cap.Left(PerFrame - 1), 1e-6f);
        for (int i = 0; i < AudioVoice.GlideFrames; i++)
        {
            // The first glide sample is compared with the old level of 0.8, the others with the
            // sample before them. The lower bound is the step of an even fall to the target, and
            // the upper bound forbids any rise, so both the size and the direction of each step
            // are held.
            float step = Cap.Left(PerFrame + i) - (i == 0 ? 0.8f : Cap.Left(PerFrame + i - 1));
            Assert.InRange(step, (target - 0.8f) / AudioVoice.GlideFrames - 1e-5f, 1e-6f); // small steps down, never a jump
        }
        Assert.Equal(target, Cap.Left(PerFrame + AudioVoice.GlideFrames), 1e-5f);
        Assert.Equal(target, Cap.Left(2 * PerFrame - 1), 1e-6f);
    }

    [Theory]
    [InlineData(0.25f, 11025)]
    [InlineData(0f, 0)]
    [InlineData(-3f, 0)]        // clamped to the start
    public void Setting_the_time_seeks_the_clip(float seconds, int expectedFrame)
    {
        const int n = 44100;
        AudioChannel ch = Channel();
        ch.clip = Ramp(n);
        ch.time = seconds;
        // The seek shows in timeSamples before Play is called or anything is mixed: 0.25 s * 44100
        // = 11025.
        Assert.Equal(expectedFrame, ch.timeSamples);
        ch.Play();
        _host.RunFrames(1);
        const int g = AudioVoice.GlideFrames; // a start part-way into the clip glides in over these
        Assert.Equal((float)(expectedFrame + g) / n, Cap.Left(g), 1e-6f);
        Assert.Equal(expectedFrame + PerFrame, ch.timeSamples);
        Assert.Equal((expectedFrame + PerFrame) / 44100f, ch.time, 1e-5f);
    }

    [Fact]
    public void Seeking_while_playing_jumps_and_pause_keeps_the_place()
    {
        const int n = 44100;
        AudioChannel ch = Channel();
        ch.clip = Ramp(n);
        ch.Play();
        _host.RunFrames(1);
        ch.timeSamples = 20000;
        _host.RunFrames(1);
        // Unlike a start part-way, a seek in a playing clip is heard at full gain from its first
        // sample: 20000 / 44100 = 0.4535 straight after a value near 0.0166.
        Assert.Equal(20000f / n, Cap.Left(PerFrame), 1e-6f);

        ch.Pause();
        _host.RunFrames(3);
        Assert.Equal(0f, Cap.Peak(PerFrame * 2 + AudioVoice.GlideFrames, PerFrame * 3)); // silent once it has glided out
        Assert.True(ch.isPaused);
        Assert.Equal(20000 + PerFrame, ch.timeSamples);

        ch.Play(); // resumes where the pause left it
        _host.RunFrames(1);
        Assert.Equal((20000f + PerFrame + AudioVoice.GlideFrames) / n, Cap.Left(PerFrame * 5 + AudioVoice.GlideFrames), 1e-6f);
    }

    /// <summary>A mono clip rising from 0.5 to 0.75 over n frames: each output sample tells where it came from and at what gain.</summary>
    private static float Rising(double frame, int n) => (float)(0.5 + 0.25 * frame / n);

    [Theory]
    [InlineData(1f, false)]
    [InlineData(1f, true)]
    [InlineData(1.5f, false)]  // pitched: read between source frames
    [InlineData(1.5f, true)]
    public void Pause_glides_out_and_resuming_glides_back_in_from_exactly_the_pause_point(float pitch, bool unPause)
    {
        // The clip climbs 0.25 / 4410, about 0.000057, per source frame, so being one frame out
        // exceeds the 1e-5 tolerance more than five times over.
        const int n = 4410, g = AudioVoice.GlideFrames; // steep enough that a fraction of a frame shows
        AudioChannel ch = Channel();
        ch.clip = AudioClip.Create("rising", [.. Enumerable.Range(0, n).Select(i => Rising(i, n))], 1, 44100);
        ch.pitch = pitch;
        ch.Play();
        _host.RunFrames(1);
        // Kept as a double because the pause can fall between source frames: at pitch 1.5 it is
        // 735 * 1.5 = 1102.5, while timeSamples reports the whole part, 1102.
        double pausedAt = PerFrame * (double)pitch;
        ch.Pause();
        Assert.Equal((long)pausedAt, ch.timeSamples);
        _host.RunFrames(2);

        // Out: the sound reads on past the pause point while its gain falls in small steps to silence.
        float previousGain = 1f;
        for (int i = 0; i < g; i++)
        {
            // Dividing by the clip's own value at that position leaves the gain. This works
            // because the clip never goes below 0.5, so there is no division by zero.
            float gain = Cap.Left(PerFrame + i) / Rising((PerFrame + i) * (double)pitch, n);
            Assert.InRange(gain, previousGain - 1.5f / g, previousGain + 1e-5f);
            previousGain = gain;
        }
        Assert.True(previousGain < 1.5f / g, $"the glide out ends at gain {previousGain}");
        Assert.Equal(0f, Cap.Peak(PerFrame + g, 2 * PerFrame - g));
        Assert.Equal((true, (long)pausedAt), (ch.isPaused, ch.timeSamples));

        if (unPause) ch.UnPause(); else ch.Play();
        _host.RunFrames(1);

        // In: from the pause point, rising from silence; once it has glided in, the samples follow on exactly.
        int resumed = 3 * PerFrame;
        Assert.True(Cap.Left(resumed) < Rising(pausedAt, n) * 1.5f / g);
        for (int i = 1; i < g; i++) Assert.InRange(Cap.Left(resumed + i) - Cap.Left(resumed + i - 1), 0f, 1f / g + 1e-4f);
        for (int i = g; i < PerFrame; i++) Assert.Equal(Rising(pausedAt + i * (double)pitch, n), Cap.Left(resumed + i), 1e-5f);
        // At pitch 1.5 this is 1102.5 + 1102.5 = 2205. Resuming from the truncated 1102 would end
        // at 2204, so the fraction has to survive the pause.
        Assert.Equal((long)(pausedAt + PerFrame * pitch), ch.timeSamples);
    }

    [Fact]
    public void Resumed_in_the_middle_of_its_pause_glide_the_sound_turns_back_up_without_a_jump()
    {
        const int n = 4410, g = AudioVoice.GlideFrames; // steep enough that a fraction of a frame shows
        // The test calls Mix itself so that it can change the channel in the middle of a glide,
        // which whole host frames of 735 samples would not allow here.
        _mixer.MixEachFrame = false;
        AudioChannel ch = Channel();
        ch.clip = AudioClip.Create("rising", [.. Enumerable.Range(0, n).Select(i => Rising(i, n))], 1, 44100);
        ch.Play();
        var block = new float[2 * g / 4]; // a device pulling a quarter of the glide at a time
        var mixed = new List<float>();
        // Mix fills interleaved stereo, so the even indexes kept here are the left side.
        void Pull() { _mixer.Mix(block); for (int i = 0; i < block.Length; i += 2) mixed.Add(block[i]); }

        Pull();
        ch.Pause();
        Pull(); Pull();
        ch.UnPause();
        for (int i = 0; i < 8; i++) Pull();

        for (int i = 1; i < mixed.Count; i++) Assert.InRange(mixed[i] - mixed[i - 1], -1f / g, 1f / g);
        // One pull before the pause, two during it and eight after make eleven quarter-glides. The
        // two paused ones do not count towards the position, so the clip ends g / 2 frames behind
        // the output.
        Assert.Equal(Rising(mixed.Count - 1 - g / 2, n), mixed[^1], 1e-5f); // the half-glide out is heard again, nothing is skipped
        Assert.Equal(mixed.Count - g / 2, ch.timeSamples);
    }

    [Fact]
    public void Pausing_glides_the_one_shots_out_too()
    {
        AudioChannel ch = Channel();
        ch.PlayOneShot(Level(0.5f, 44100));
        _host.RunFrames(1);
        ch.Pause();
        _host.RunFrames(1);
        Assert.Equal(0.5f, Cap.Left(PerFrame), 1e-2f);
        // The gain may hold or fall from one sample to the next but never rise.
        for (int i = 1; i < AudioVoice.GlideFrames; i++) Assert.InRange(Cap.Left(PerFrame + i), 0f, Cap.Left(PerFrame + i - 1));
        Assert.Equal(0f, Cap.Peak(PerFrame + AudioVoice.GlideFrames));
        // A paused one-shot still counts as playing, because it keeps its place and can be
        // resumed.
        Assert.Equal(1, ch.oneShotsPlaying);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Playing_a_paused_channel_again_resumes_its_one_shots_too(bool unPause)
    {
        AudioChannel ch = Channel();
        ch.clip = Level(0.2f, 44100);
        ch.Play();
        ch.PlayOneShot(Level(0.1f, PerFrame * 2));
        _host.RunFrames(1);
        ch.Pause();
        _host.RunFrames(1);
        if (unPause) ch.UnPause(); else ch.Play();
        _host.RunFrames(3);

        // The one-shot lasts two host frames: the first is heard before the pause and the second
        // here, giving 0.2 + 0.1. Had it run on silently through the pause, it would be over by
        // now and only 0.2 would remain.
        Assert.Equal(0.3f, Cap.Left(PerFrame * 2 + 100), 1e-6f); // the one-shot's second half plays with the clip
        Assert.Equal(0.2f, Cap.Left(PerFrame * 3 + 100), 1e-6f);
        Assert.Equal((false, 0, 1), (ch.isPaused, ch.oneShotsPlaying, _mixer.VoiceCount));
    }

    [Fact]
    public void Stop_ends_the_clip_and_its_one_shots_and_rewinds()
    {
        AudioChannel ch = Channel();
        ch.clip = Level(0.1f, 44100);
        ch.Play();
        ch.PlayOneShot(Level(0.1f, 44100));
        _host.RunFrames(2);
        ch.Stop();
        _host.RunFrames(2);
        Assert.Equal(0.2f, Cap.Left(PerFrame * 2), 1e-6f);                     // no click: it glides out
        Assert.True(Cap.Left(PerFrame * 2 + AudioVoice.GlideFrames / 2) < 0.11f);
        Assert.Equal(0f, Cap.Peak(PerFrame * 2 + AudioVoice.GlideFrames));
        Assert.Equal((false, 0, 0L), (ch.isPlaying, ch.oneShotsPlaying, ch.timeSamples));
        Assert.Equal(0, _mixer.VoiceCount);
    }

    [Theory]
    [InlineData("stop, play")]
    [InlineData("play")]                 // played again while playing: from the start
    [InlineData("pause, stop, play")]
    [InlineData("new clip, play")]
    public void A_clip_stopped_and_played_again_in_one_frame_starts_over_once_while_the_old_sound_glides_out(string actions)
    {
        const int n = 44100;
        AudioChannel ch = Channel();
        ch.clip = Ramp(n);
        ch.Play();
        _host.RunFrames(1);
        foreach (string a in actions.Split(", "))
        {
            if (a == "stop") ch.Stop();
            else if (a == "pause") ch.Pause();
            else if (a == "new clip") ch.clip = Ramp(n, name: "other");
            else ch.Play();
        }
        _host.RunFrames(1);

        // A ramp starts at 0, so the restarted sound adds nothing to this first sample and the
        // value belongs to the old sound alone, at 735 / 44100.
        Assert.Equal((float)PerFrame / n, Cap.Left(PerFrame), 1e-5f);       // the old sound (paused or not) glides out
        // Past the glide only the restarted sound is left. If the actions had started it twice,
        // the samples would be twice as high.
        for (int i = AudioVoice.GlideFrames; i < PerFrame; i++) Assert.Equal((float)i / n, Cap.Left(PerFrame + i), 1e-6f);
        Assert.Equal((true, (long)PerFrame, 1), (ch.isPlaying, ch.timeSamples, _mixer.VoiceCount));
    }

    [Fact]
    public void Music_handed_to_a_second_channel_at_its_play_position_goes_on_without_a_bump()
    {
        // How a music cross-fade begins: the outgoing music moves to a second channel at the same place and volume.
        const int n = 44100;
        AudioChannel first = Channel("music"), second = Channel("music2");
        first.clip = Ramp(n);
        first.volume = 0.8f;
        first.Play();
        _host.RunFrames(1);
        second.clip = first.clip;
        second.volume = first.volume;
        // The position has to be copied before first.Stop(), which rewinds the first channel to 0.
        second.timeSamples = first.timeSamples;
        second.Play();
        first.Stop();
        _host.RunFrames(1);

        // Holds through the hand-over because both channels read the same source frames while one
        // glides out and the other in, so their gains must add up to 1 at every sample.
        for (int i = 0; i < 2 * PerFrame; i++) Assert.Equal(0.8f * i / n, Cap.Left(i), 1e-5f);
    }

    [Fact]
    public void A_clip_started_part_way_fades_in_over_a_few_samples_and_one_started_at_its_beginning_does_not()
    {
        AudioChannel ch = Channel();
        ch.clip = Level(0.5f, 44100);
        ch.time = 0.5f;
        ch.Play();
        ch.PlayOneShot(Level(0.25f, 44100));
        _host.RunFrames(1);

        Assert.Equal(0.25f, Cap.Left(0), 1e-6f);                         // the one-shot at once, the clip from silence
        for (int i = 1; i < AudioVoice.GlideFrames; i++) Assert.InRange(Cap.Left(i) - Cap.Left(i - 1), 0f, 0.5f / AudioVoice.GlideFrames + 1e-6f);
        Assert.Equal(0.75f, Cap.Left(AudioVoice.GlideFrames), 1e-6f);
    }

    /// <summary>
    /// A looped clip has no end to reach, and at pitch 0 the position does not move at all, so only
    /// the stop itself can take these voices out. One host frame has to be enough for it.
    /// </summary>
    [Theory]
    [InlineData(1f, false)]
    [InlineData(0f, false)]   // held still by pitch 0
    [InlineData(1f, true)]    // paused
    public void A_stopped_voice_always_leaves_the_mixer(float pitch, bool paused)
    {
        AudioChannel ch = Channel();
        ch.clip = Level(0.5f, 44100);
        ch.loop = true;
        ch.pitch = pitch;
        ch.Play();
        ch.PlayOneShot(Level(0.5f, 44100));
        _host.RunFrames(1);
        if (paused) ch.Pause();
        ch.Stop();
        _host.RunFrames(1);
        Assert.Equal(0, _mixer.VoiceCount);
    }

    [Fact]
    public void Loud_voices_are_held_at_full_scale()
    {
        AudioChannel ch = Channel();
        for (int i = 0; i < 4; i++) ch.PlayOneShot(Level(0.5f, 1000));
        ch.PlayOneShot(AudioClip.Create("neg", Enumerable.Repeat(-0.9f, 4000).ToArray(), 2, 44100));
        _host.RunFrames(3);
        // The sum here is 4 * 0.5 - 0.9 = 1.1, which is cut to 1.
        Assert.Equal(1f, Cap.Left(0));
        // The four shots end after 1000 frames. The negative clip holds 4000 samples on two
        // channels, so it runs for 2000 frames and is alone here, unclipped.
        Assert.Equal(-0.9f, Cap.Left(1500), 1e-6f);
        Assert.True(Cap.Peak() <= 1f);
    }

    [Fact]
    public void Disabling_the_channel_stops_it_and_playing_on_an_inactive_object_does_nothing()
    {
        AudioChannel ch = Channel();
        ch.clip = Level(0.5f, 44100);
        ch.Play();
        _host.RunFrames(1);
        ch.sceneObject.SetActive(false);
        Assert.False(ch.isPlaying);
        ch.Play();
        ch.PlayOneShot(Level(0.5f, 100));
        _host.RunFrames(1);
        Assert.Equal(0f, Cap.Peak(PerFrame + AudioVoice.GlideFrames));
        // Playing on an inactive object is refused with a log message, not an exception.
        Assert.Contains("not active and enabled", string.Join("\n", _host.LogLines.Messages()));
    }

    [Theory]
    [InlineData(0.5f, 1f)]     // inside the minimum distance
    [InlineData(6f, 0.5f)]     // half way from 2 to 10
    [InlineData(12f, 0f)]      // beyond the maximum
    public void Positional_channels_fade_with_the_distance_to_the_listener(float distance, float expectedGain)
    {
        SceneObject.Create("ear").AddComponent<AudioListener>();
        AudioChannel ch = Channel();
        ch.positional = true;
        ch.minDistance = 2f;
        ch.maxDistance = 10f;
        ch.transform.position = new Vec3(distance, 0, 0);
        ch.clip = Level(0.8f, 44100);
        ch.Play();
        _host.RunFrames(1);
        // Between the two distances the gain falls in a straight line: at 6 it is (10 - 6) / (10 -
        // 2) = 0.5, so the 0.8 clip is heard at 0.4.
        Assert.Equal(0.8f * expectedGain, Cap.Left(10), 1e-5f);
    }

    [Fact]
    public void A_failing_voice_is_silenced_and_logged_while_the_others_play_on()
    {
        AudioChannel ch = Channel();
        ch.clip = new AudioClip("broken", new FailingSource());
        ch.Play();
        ch.PlayOneShot(Level(0.3f, 44100));
        _host.RunFrames(2);

        Assert.Equal(0.3f, Cap.Left(PerFrame + 1), 1e-6f);
        Assert.False(ch.isPlaying);
        // The error has to name the clip, so that a reader of the log can tell which sound failed.
        Assert.Contains(_host.LogLines.Messages(LogLevel.Error), m => m.Contains("broken"));
    }

    [Fact]
    public void A_device_thread_can_pull_the_mix_while_the_main_thread_plays_and_stops()
    {
        _mixer.MixEachFrame = false;
        AudioChannel ch = Channel();
        ch.clip = Level(0.1f, 4410);
        ch.loop = true;
        Exception? error = null;
        var puller = new Thread(() =>
        {
            var block = new float[512];
            // An exception that escaped a thread would bring down the test process, so it is kept
            // and checked after Join.
            try { for (int i = 0; i < 4000; i++) _mixer.Mix(block); }
            catch (Exception ex) { error = ex; }
        });
        puller.Start();
        for (int i = 0; i < 2000 || puller.IsAlive; i++) // changes for as long as the device thread pulls
        {
            if (i % 3 == 0) ch.Play(); else if (i % 3 == 1) ch.PlayOneShot(ch.clip); else ch.Stop();
            // Seeks to between 0 and 0.06 s, inside the 0.1 s clip. Cycles of 3 and 7 share no
            // factor, so over 21 rounds every action is followed by every position.
            ch.time = i % 7 * 0.01f;
        }
        puller.Join();
        Assert.Null(error);
        Assert.Empty(_host.LogLines.Messages(LogLevel.Error)); // Mix keeps its faults from the caller: they show here
        ch.Stop();
        var tail = new float[2 * AudioVoice.GlideFrames];
        // Mix returns stereo frames, half the number of floats in the block. This block is exactly
        // one glide long, so the next one must be silent and the mixer empty.
        Assert.Equal(AudioVoice.GlideFrames, _mixer.Mix(tail)); // stopped voices glide out here
        var last = new float[64];
        Assert.Equal(32, _mixer.Mix(last));
        Assert.All(last, v => Assert.Equal(0f, v));
        Assert.Equal(0, _mixer.VoiceCount);
    }

    /// <summary>Samples read through a cursor in small pieces, as a clip decoded while it plays is.</summary>
    private sealed class StreamedSource(float[] samples, int rate) : IClipSource
    {
        public int Channels => 1;
        public int Frequency => rate;
        public long Frames => samples.Length;
        /// <summary>
        /// Needs a clip of at least two samples; a shorter one makes AsSpan throw.
        /// </summary>
        public ReadOnlySpan<float> Head => samples.AsSpan(0, 2);
        public IClipCursor OpenCursor() => new Cursor(samples);

        private sealed class Cursor(float[] samples) : IClipCursor
        {
            /// <summary>
            /// Sets the largest piece a fetch can return; a longer copy would throw. The buffer is
            /// reused, so a returned span holds its samples only until the next Fetch on the same
            /// cursor.
            /// </summary>
            private readonly float[] _window = new float[AudioVoice.MaxChunk * 16];
            public ReadOnlySpan<float> Fetch(long first, int count)
            {
                // Near the end the piece is shorter than asked for: with 300 samples, a request
                // for 64 from frame 290 returns 10, and one from frame 300 returns none. A start
                // beyond the end throws in AsSpan.
                int n = (int)System.Math.Clamp(samples.Length - first, 0, count);
                samples.AsSpan((int)first, n).CopyTo(_window);
                return _window.AsSpan(0, n);
            }
            public void Dispose() { }
        }
    }

    private sealed class FailingSource : IClipSource, IClipCursor
    {
        public int Channels => 1;
        public int Frequency => 44100;
        public long Frames => 44100;
        public ReadOnlySpan<float> Head => [0f, 0f];
        /// <summary>
        /// Opening succeeds and Head gives two silent frames, so the fault appears only when
        /// samples are fetched.
        /// </summary>
        public IClipCursor OpenCursor() => this;
        public ReadOnlySpan<float> Fetch(long first, int count) => throw new InvalidDataException("decoder fault");
        public void Dispose() { }
    }
}
