namespace Vesk.Platform;

/// <summary>
/// What the mixer mixed, kept in memory (the headless host): interleaved stereo floats at the output rate.
/// Keeps at most <see cref="LimitSeconds"/>; older samples are dropped first. Main thread only.
/// </summary>
public sealed class AudioCapture
{
    private float[] _buffer = new float[AudioMixer.OutputRate * 2];
    private int _count;

    public float LimitSeconds { get; set; } = 120f;

    /// <summary>Captured frames (one left and one right value each).</summary>
    public int Frames => _count / 2;
    public ReadOnlySpan<float> Samples => _buffer.AsSpan(0, _count);
    public float Left(int frame) => _buffer[frame * 2];
    public float Right(int frame) => _buffer[frame * 2 + 1];
    public float[] ToArray() => Samples.ToArray();
    public void Clear() => _count = 0;

    /// <summary>The largest absolute sample value among frames [from, from + count).</summary>
    public float Peak(int fromFrame = 0, int frameCount = int.MaxValue)
    {
        int start = Math.Clamp(fromFrame, 0, Frames) * 2;
        int end = (int)Math.Min((long)start + Math.Max(frameCount, 0) * 2L, _count);
        float peak = 0;
        for (int i = start; i < end; i++) peak = MathF.Max(peak, MathF.Abs(_buffer[i]));
        return peak;
    }

    internal void Append(ReadOnlySpan<float> samples)
    {
        int limit = (int)Math.Min(Math.Max(LimitSeconds, 1f) * AudioMixer.OutputRate * 2, int.MaxValue / 2) & ~1;
        if (_count + samples.Length > limit)
        {
            // Drop a quarter of the limit at once, so a full capture moves its buffer once every many frames
            // instead of copying the whole buffer every frame.
            int drop = Math.Min(_count, Math.Max(_count + samples.Length - limit, limit / 4)) & ~1;
            Array.Copy(_buffer, drop, _buffer, 0, _count - drop);
            _count -= drop;
            if (samples.Length > limit) samples = samples[^limit..];
        }
        if (_count + samples.Length > _buffer.Length)
            Array.Resize(ref _buffer, (int)Math.Min(Math.Max(_buffer.Length * 2L, _count + samples.Length), limit));
        samples.CopyTo(_buffer.AsSpan(_count));
        _count += samples.Length;
    }
}
