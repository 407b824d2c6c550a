/*
 * Checks that a channel's output is its clip level times its group's volume times the master
 * volume. xUnit builds a new instance, and so a new headless host and mixer, for every case. Each
 * test sets volumes on the mixer, and the scaling test also runs frames and reads the sum of two
 * constant-level loops back from the capture.
 */
using static Vesk.Platform.Tests.Audio.TestSounds;

namespace Vesk.Platform.Tests.Audio;

/// <summary>Music and effects follow their own group volume on top of the master volume.</summary>
public class AudioGroupTests : IDisposable
{
    private const int PerFrame = 735;
    private readonly HeadlessHost _host = new();
    private readonly AudioMixer _mixer;

    public AudioGroupTests()
    {
        _mixer = _host.Engine.GetService<AudioMixer>()!;
        _mixer.Capture.Clear();
    }

    public void Dispose() => _host.Dispose();

    private static AudioChannel Playing(AudioGroup group, float level)
    {
        AudioChannel ch = SceneObject.Create(group.ToString()).AddComponent<AudioChannel>();
        ch.group = group;
        ch.clip = Level(level, PerFrame * 100);
        ch.loop = true;
        ch.Play();
        return ch;
    }

    /// <summary>
    /// In the last row music gives 0.5 * 0.5 = 0.25, effects add 0.25, and the master halves the
    /// sum to 0.25.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 0.5f + 0.25f)]
    [InlineData(1f, 0f, 1f, 0.25f)]          // music off, effects still heard
    [InlineData(1f, 1f, 0f, 0.5f)]           // effects off, music still heard
    [InlineData(0.5f, 0.5f, 1f, (0.5f * 0.5f + 0.25f) * 0.5f)]
    public void Each_group_is_scaled_by_its_own_volume_and_the_master(float master, float music, float effects, float expected)
    {
        Playing(AudioGroup.Music, 0.5f);
        Playing(AudioGroup.Effects, 0.25f);
        _mixer.masterVolume = master;
        _mixer.SetGroupVolume(AudioGroup.Music, music);
        _mixer.SetGroupVolume(AudioGroup.Effects, effects);
        _host.RunFrames(10);
        // Reads the last captured frame, ten host frames in, so a glide towards the new volumes
        // has ended.
        Assert.Equal(expected, _mixer.Capture.Left(_mixer.Capture.Frames - 1), 1e-4f);
    }

    [Fact]
    public void Group_volumes_are_held_to_0_to_1()
    {
        _mixer.SetGroupVolume(AudioGroup.Music, 3f);
        _mixer.SetGroupVolume(AudioGroup.Effects, -1f);
        Assert.Equal((1f, 0f), (_mixer.GetGroupVolume(AudioGroup.Music), _mixer.GetGroupVolume(AudioGroup.Effects)));
    }
}
