namespace Vesk.Platform;

/// <summary>Where a clip's samples come from. Each playing voice opens its own <see cref="IClipCursor"/>.</summary>
internal interface IClipSource
{
    int Channels { get; }
    int Frequency { get; }
    long Frames { get; }
    /// <summary>
    /// The first two frames' samples (fewer for a shorter clip): what a looping clip's last frames blend into at
    /// the seam.
    /// </summary>
    ReadOnlySpan<float> Head { get; }
    IClipCursor OpenCursor();
}

/// <summary>Reads a clip's frames for one voice, on the mixing thread.</summary>
internal interface IClipCursor : IDisposable
{
    /// <summary>
    /// Interleaved samples of up to <paramref name="count"/> frames from <paramref name="first"/> on (fewer at the
    /// clip's end). The span stays valid until the next call.
    /// </summary>
    ReadOnlySpan<float> Fetch(long first, int count);
}

/// <summary>All samples in memory: fetching is a slice of the array.</summary>
internal sealed class MemoryClipSource(float[] data, int channels, int frequency) : IClipSource, IClipCursor
{
    public float[] Data { get; } = data;
    public int Channels { get; } = channels;
    public int Frequency { get; } = frequency;
    public long Frames { get; } = data.Length / channels;
    public ReadOnlySpan<float> Head => Data.AsSpan(0, Math.Min(2 * Channels, Data.Length));

    // The source is immutable, so every voice can share it as its cursor.
    public IClipCursor OpenCursor() => this;

    public ReadOnlySpan<float> Fetch(long first, int count)
    {
        if (first < 0 || first >= Frames || count <= 0) return default;
        int n = (int)Math.Min(count, Frames - first);
        return Data.AsSpan((int)(first * Channels), n * Channels);
    }

    public void Dispose() { }
}
