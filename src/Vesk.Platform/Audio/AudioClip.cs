namespace Vesk.Platform;

/// <summary>
/// A sound decoded to 32-bit float PCM, mono or stereo, at its own sample rate. Short clips hold all their
/// samples in memory; long Ogg Vorbis music is decoded while it plays (<see cref="isStreamed"/>), each playing
/// voice reading the file with its own decoder. Load clips from the resource store (".wav", ".ogg") or make
/// them in code with <see cref="Create"/>.
/// </summary>
[AssetType]
public sealed class AudioClip
{
    internal AudioClip(string name, IClipSource source)
    {
        this.name = name;
        Source = source;
    }

    /// <summary>Makes a clip from interleaved samples (one value per channel per frame, -1..1).</summary>
    public static AudioClip Create(string name, float[] interleaved, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(interleaved);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "a clip has 1 or 2 channels");
        if (frequency is < 1000 or > 384000) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "sample rate out of range");
        if (interleaved.Length % channels != 0) throw new ArgumentException("the sample count is not a multiple of the channel count", nameof(interleaved));
        return new AudioClip(name, new MemoryClipSource(interleaved, channels, frequency));
    }

    internal IClipSource Source { get; }

    public string name { get; }

    /// <summary>The file it was loaded from, relative to the resource store ("04. Sound/bgm.ogg"); null when made in code.</summary>
    public string? sourcePath { get; internal set; }
    /// <summary>1 (mono) or 2 (stereo).</summary>
    public int channels => Source.Channels;
    /// <summary>Sample frames per second.</summary>
    public int frequency => Source.Frequency;
    /// <summary>Length in sample frames.</summary>
    public long samples => Source.Frames;
    /// <summary>Length in seconds.</summary>
    public float length => (float)((double)Source.Frames / Source.Frequency);
    /// <summary>True for long music decoded while it plays instead of all at once.</summary>
    public bool isStreamed => Source is not MemoryClipSource;

    /// <summary>Copies interleaved samples from <paramref name="offsetFrames"/> on into <paramref name="data"/>; false for streamed clips.</summary>
    public bool GetData(Span<float> data, long offsetFrames)
    {
        if (Source is not MemoryClipSource m || offsetFrames < 0) return false;
        long start = offsetFrames * m.Channels;
        if (start > m.Data.Length) return false;
        int n = (int)Math.Min(data.Length, m.Data.Length - start);
        m.Data.AsSpan((int)start, n).CopyTo(data);
        return true;
    }

    public override string ToString() => $"AudioClip {name} ({channels} ch, {frequency} Hz, {length:0.###} s{(isStreamed ? ", streamed" : "")})";
}
