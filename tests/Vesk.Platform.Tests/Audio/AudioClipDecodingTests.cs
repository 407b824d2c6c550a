/*
 * Checks that WAV and Ogg Vorbis files become correct AudioClips and that damaged ones give a
 * single error saying where the fault lies. Tests put a sound into a temporary resource folder,
 * load it through the host and compare the samples or the logged line. Long Ogg files are streamed
 * instead of decoded up front; the static OggDecoder.StreamAboveSeconds sets that limit, and some
 * tests lower it briefly so that a half-second fixture counts as long. Streamed playback is judged
 * by what the AudioMixer captures.
 */
using static Vesk.Platform.Tests.Audio.TestSounds;

namespace Vesk.Platform.Tests.Audio;

public class AudioClipDecodingTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("vesk-audio-").FullName;
    private readonly HeadlessHost _host;

    public AudioClipDecodingTests() => _host = new HeadlessHost(_root);

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_root, true);
    }

    /// <summary>
    /// Signed PCM reaches -1 but not quite +1, so the highest value here is 0.99.
    /// </summary>
    private static readonly float[] Values = [0f, 0.5f, -0.5f, 0.25f, -1f, 0.99f];

    /// <summary>
    /// Tolerances follow the step size of the encoding: 8-bit steps are 1/128, so 1/64 allows two,
    /// and 16-bit steps are 1/32768, so 1/16000 allows about two. Float32 must come back unchanged
    /// but for the 1e-6 added below.
    /// </summary>
    [Theory]
    [InlineData(Encoding.Pcm8, 1, 1f / 64)]
    [InlineData(Encoding.Pcm16, 1, 1f / 16000)]
    [InlineData(Encoding.Pcm16, 2, 1f / 16000)]
    [InlineData(Encoding.Pcm24, 2, 1e-6f)]
    [InlineData(Encoding.Pcm32, 1, 1e-6f)]
    [InlineData(Encoding.Float32, 2, 0f)]
    [InlineData(Encoding.Float64, 1, 1e-7f)]
    public void Wav_encodings_decode_to_the_same_samples(Encoding enc, int channels, float tolerance)
    {
        float[] samples = [.. Values, .. Values]; // an even count serves mono and stereo
        File.WriteAllBytes(Path.Combine(_root, "s.wav"), Wav(samples, channels, 22050, enc));

        AudioClip? clip = _host.Resources.Load<AudioClip>("s");

        Assert.NotNull(clip);
        Assert.Equal(channels, clip.channels);
        Assert.Equal(22050, clip.frequency);
        // The clip counts samples per channel: the 12 values are 12 samples in mono and 6 in
        // stereo.
        Assert.Equal(samples.Length / channels, clip.samples);
        var back = new float[samples.Length];
        Assert.True(clip.GetData(back, 0));
        for (int i = 0; i < samples.Length; i++) Assert.InRange(back[i], samples[i] - tolerance - 1e-6f, samples[i] + tolerance + 1e-6f);
    }

    /// <summary>
    /// The offsets are those of a plain 44-byte WAV header: 20 holds the format code, 32 the block
    /// size, which is 2 for mono 16-bit sound and not 7, and 36 starts the name of the "data"
    /// chunk. Each function returns a damaged copy.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> BadWavs => new()
    {
        { "truncated data", b => b[..(b.Length - 10)], "truncated" },
        { "not RIFF", b => [.. "JUNK"u8.ToArray(), .. b[4..]], "not a RIFF file" },
        { "too short", b => b[..8], "too short" },
        { "unsupported format", b => { var c = (byte[])b.Clone(); c[20] = 2; return c; }, "unsupported encoding" }, // ADPCM
        { "block size lie", b => { var c = (byte[])b.Clone(); c[32] = 7; return c; }, "block size" },
        { "no data chunk", b => { var c = (byte[])b.Clone(); c[36] = (byte)'x'; return c; }, "no data chunk" },
    };

    /// <summary>
    /// The first argument only labels the row in the test's name.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadWavs))]
    public void A_faulty_wav_gives_no_clip_and_a_located_error(string _, Func<byte[], byte[]> damage, string expected)
    {
        byte[] good = Wav(Sine(440, 0.01f), 1, 44100, Encoding.Pcm16);
        File.WriteAllBytes(Path.Combine(_root, "bad.wav"), damage(good));

        Assert.Null(_host.Resources.Load<AudioClip>("bad"));

        string line = Assert.Single(_host.LogLines.Messages(LogLevel.Error));
        Assert.Contains("bad.wav", line);
        Assert.Contains(expected, line);
        Assert.Contains("at byte", line);
    }

    [Fact]
    public void Ogg_vorbis_decodes_with_its_rate_length_and_pitch()
    {
        File.Copy(FixturePath("tone440.ogg"), Path.Combine(_root, "tone.ogg"));

        AudioClip? clip = _host.Resources.Load<AudioClip>("tone");

        Assert.NotNull(clip);
        // Half a second lies under the streaming limit that applies when nothing lowers it, so the
        // clip is decoded whole.
        Assert.Equal((1, 44100, false), (clip.channels, clip.frequency, clip.isStreamed));
        Assert.InRange(clip.length, 0.49f, 0.51f);
        var data = new float[clip.samples];
        clip.GetData(data, 0);
        // 440 Hz: 880 rising-and-falling zero crossings per second, so about 220 in the half second.
        int crossings = 0;
        for (int i = 1; i < data.Length; i++) if ((data[i - 1] < 0) != (data[i] < 0)) crossings++;
        Assert.InRange(crossings, 430, 450);
        Assert.InRange(data.Max(), 0.4f, 0.6f);
    }

    [Fact]
    public void Stereo_ogg_at_another_rate_keeps_both_channels()
    {
        File.Copy(FixturePath("stereo-22k.ogg"), Path.Combine(_root, "st.ogg"));
        AudioClip? clip = _host.Resources.Load<AudioClip>("st");
        Assert.NotNull(clip);
        Assert.Equal((2, 22050), (clip.channels, clip.frequency));
        Assert.InRange(clip.length, 0.24f, 0.26f);
    }

    /// <summary>
    /// An Ogg page carries a checksum over its bytes, so one changed byte in the middle is found
    /// without decoding the sound. XOR with a non-zero value is sure to change the byte.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> BadOggs => new()
    {
        { "truncated", b => b[..(b.Length * 2 / 3)], "truncated" },
        { "damaged byte", b => { var c = (byte[])b.Clone(); c[c.Length / 2] ^= 0x5A; return c; }, "checksum mismatch" },
        { "not ogg", b => [.. "RIFF"u8.ToArray(), .. b[4..]], "not an Ogg file" },
    };

    [Theory]
    [MemberData(nameof(BadOggs))]
    public void A_faulty_ogg_gives_no_clip_and_a_located_error(string _, Func<byte[], byte[]> damage, string expected)
    {
        File.WriteAllBytes(Path.Combine(_root, "bad.ogg"), damage(File.ReadAllBytes(FixturePath("tone440.ogg"))));

        Assert.Null(_host.Resources.Load<AudioClip>("bad"));

        string line = Assert.Single(_host.LogLines.Messages(LogLevel.Error));
        Assert.Contains("bad.ogg", line);
        Assert.Contains(expected, line);
        // Ogg errors are located by page number, where the WAV errors give a byte.
        Assert.Matches(@"page \d+", line);
    }

    /// <summary>
    /// Here the page checksums hold, so the fault shows only in decoding. In the first file it
    /// stops at sample 20288, or 0.46 s; in the second the headers already fail, so no sample is
    /// reached.
    /// </summary>
    [Theory]
    [InlineData("tone440-damaged-audio.ogg", "stops decoding at sample 20288 of 22050, page 2 (byte 3244, granule 22050)")]
    [InlineData("tone440-damaged-setup.ogg", "headers in pages 0 to 1 (bytes 0 to 3243) cannot be decoded")]
    public void Damaged_vorbis_data_inside_sound_pages_gives_no_clip_and_an_error_naming_the_file_and_the_place(string fixture, string expected)
    {
        Directory.CreateDirectory(Path.Combine(_root, "sound"));
        File.Copy(FixturePath(fixture), Path.Combine(_root, "sound", "bad.ogg"));

        Assert.Null(_host.Resources.Load<AudioClip>("sound/bad"));

        string line = Assert.Single(_host.LogLines.Messages(LogLevel.Error));
        Assert.Contains("sound/bad.ogg", line);
        Assert.Contains(expected, line);
    }

    /// <summary>
    /// A start at 0.48 s is sample 21168, beyond the bad spot at 20288, so for that row the check
    /// on the exact sample in the message is left out.
    /// </summary>
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 0f)]
    [InlineData(false, 0.48f)] // started past the damage: decoding up to the start already fails
    public void Streamed_music_that_turns_out_damaged_while_playing_stops_with_one_located_error(bool loop, float startSeconds)
    {
        Directory.CreateDirectory(Path.Combine(_root, "sound"));
        File.Copy(FixturePath("tone440-damaged-audio.ogg"), Path.Combine(_root, "sound", "bad.ogg"));
        // The limit is static: it is lowered only while the clip loads and put back in the
        // finally, or later tests would stream short files too.
        double saved = OggDecoder.StreamAboveSeconds;
        OggDecoder.StreamAboveSeconds = 0.1;
        AudioClip? clip;
        try { clip = _host.Resources.Load<AudioClip>("sound/bad"); }
        finally { OggDecoder.StreamAboveSeconds = saved; }
        Assert.True(clip is { isStreamed: true }, "the damage lies past what loading reads of streamed music");
        AudioMixer mixer = _host.Engine.GetService<AudioMixer>()!;
        var ch = SceneObject.Create("music").AddComponent<AudioChannel>();
        ch.clip = clip;
        ch.loop = loop;
        ch.time = startSeconds;
        ch.Play();
        // The one-shot shares the channel with the music and outlasts the second that runs, so it
        // shows that the failure stops the music alone.
        ch.PlayOneShot(Level(0.25f, 44100 * 2));
        mixer.Capture.Clear();
        _host.RunFrames(60); // a second: past the damage at 0.46 s, and past where a loop would start over

        // A looping clip could meet the damage again on each pass; a single line shows that it is
        // stopped the first time.
        string line = Assert.Single(_host.LogLines.Messages(LogLevel.Error));
        Assert.Contains("sound/bad.ogg", line);
        Assert.Contains("of 22050, page 2 (byte 3244, granule 22050)", line);
        if (startSeconds == 0) Assert.Contains("stops decoding at sample 20288 of 22050", line); // played up to the damage
        Assert.False(ch.isPlaying);
        Assert.Equal(1, mixer.VoiceCount);                                 // only the one-shot is left
        Assert.Equal(0.25f, mixer.Capture.Left(mixer.Capture.Frames - 1), 1e-6f); // and it plays on
    }

    /// <summary>
    /// Sixty frames are a second, so 0.3 s plus 20 frames comes to 0.63 s and wraps past the clip's
    /// end at 0.5 s, while 0.2 s plus 6 frames ends at 0.3 s. At pitch 1.5 the 20 frames read 0.5 s
    /// of sound and wrap as well.
    /// </summary>
    [Theory]
    [InlineData(0.2f, false, 1f, 6)]
    [InlineData(0.3f, true, 1f, 20)]     // across the loop seam
    [InlineData(0.3f, true, 1.5f, 20)]   // pitched: between source frames, across the seam
    public void Long_ogg_music_is_streamed_and_mixes_the_same_samples_as_a_decoded_copy(float seekSeconds, bool loop, float pitch, int frames)
    {
        File.Copy(FixturePath("tone440.ogg"), Path.Combine(_root, "tone.ogg"));
        // Loaded before the limit is lowered, so this copy is fully decoded.
        AudioClip decoded = _host.Resources.Load<AudioClip>("tone")!;
        double saved = OggDecoder.StreamAboveSeconds;
        OggDecoder.StreamAboveSeconds = 0.1;
        AudioClip streamed;
        // Decoding the bytes directly gives a second clip of the same sound without loading the
        // same resource path again.
        try { streamed = AudioClipLoader.Decode("tone", File.ReadAllBytes(FixturePath("tone440.ogg")), ".ogg"); }
        finally { OggDecoder.StreamAboveSeconds = saved; }
        Assert.True(streamed.isStreamed);
        Assert.Equal(decoded.samples, streamed.samples);

        float[] a = MixAlone(decoded, seekSeconds, loop, pitch, frames), b = MixAlone(streamed, seekSeconds, loop, pitch, frames);
        Assert.Equal(a.Length, b.Length);
        for (int i = 0; i < a.Length; i++) Assert.True(MathF.Abs(a[i] - b[i]) < 1e-5f, $"sample {i}: {a[i]} (decoded) and {b[i]} (streamed)");
    }

    /// <summary>
    /// Plays one clip from the given position and returns what the mixer put out over those frames.
    /// The capture is cleared before Play and copied before Stop, so two runs line up sample by
    /// sample and the glide-out stays out of the comparison.
    /// </summary>
    private float[] MixAlone(AudioClip clip, float seekSeconds, bool loop, float pitch, int frames)
    {
        AudioMixer mixer = _host.Engine.GetService<AudioMixer>()!;
        var ch = SceneObject.Create("music").AddComponent<AudioChannel>();
        ch.clip = clip;
        ch.loop = loop;
        ch.pitch = pitch;
        ch.time = seekSeconds;
        mixer.Capture.Clear();
        ch.Play();
        _host.RunFrames(frames);
        float[] mixed = mixer.Capture.ToArray();
        ch.Stop();
        _host.RunFrames(1); // lets it glide out before the next capture
        return mixed;
    }
}
