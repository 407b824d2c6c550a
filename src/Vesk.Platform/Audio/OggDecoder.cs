using NVorbis;

namespace Vesk.Platform;

/// <summary>
/// Decodes Ogg Vorbis through NVorbis. Clips up to <see cref="StreamAboveSeconds"/> are decoded at load; longer
/// ones (music) keep the file bytes and decode while playing. The pages are checked first, so damage is reported
/// at load with its location.
/// </summary>
internal static class OggDecoder
{
    public static double StreamAboveSeconds = 20;

    public static AudioClip Decode(string name, byte[] bytes)
    {
        OggPageMap pages = OggPages.Validate(bytes);
        VorbisReader reader;
        try { reader = VorbisSeek.Open(bytes); }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            throw new InvalidDataException($"Ogg: the Vorbis stream headers in {pages.Headers} cannot be decoded: {ex.Message}", ex);
        }
        using (reader)
        {
            try
            {
                int channels = reader.Channels, rate = reader.SampleRate;
                if (channels < 1) throw new InvalidDataException($"Ogg: the stream has no channels ({pages.Headers})");
                if (rate is < 1000 or > 384000) throw new InvalidDataException($"Ogg: sample rate {rate} Hz is out of range ({pages.Headers})");
                long total = reader.TotalSamples;
                if (total > 0 && total / (double)rate > StreamAboveSeconds)
                    return new AudioClip(name, new VorbisClipSource(bytes, pages, Math.Min(channels, 2), rate, total, VorbisSeek.MeasureBias(bytes)));
                return new AudioClip(name, new MemoryClipSource(ReadAll(reader, channels, total, pages), Math.Min(channels, 2), rate));
            }
            catch (Exception ex) when (ex is not (InvalidDataException or OutOfMemoryException))
            {
                throw new InvalidDataException($"Ogg: the Vorbis stream cannot be decoded: {ex.Message} (stream headers in {pages.Headers})", ex);
            }
        }
    }

    private static float[] ReadAll(VorbisReader reader, int channels, long total, OggPageMap pages)
    {
        var output = new List<float>(total > 0 ? (int)Math.Min(total * Math.Min(channels, 2), int.MaxValue / 2) : 4096);
        var buffer = new float[4096 * channels];
        long decoded = 0;
        int n;
        while ((n = Read(reader, buffer, decoded, pages)) > 0)
        {
            AppendFirstTwo(buffer.AsSpan(0, n), channels, output);
            decoded += n / channels;
        }
        if (total > 0 && decoded < total) throw EndedEarly(decoded, total, pages);
        return [.. output];
    }

    /// <summary>Reads samples; a decoder fault is reported at the sample it was decoding and the page holding it.</summary>
    internal static int Read(VorbisReader reader, float[] buffer, long decodedFrames, OggPageMap pages, int count = -1)
    {
        try { return reader.ReadSamples(buffer, 0, count < 0 ? buffer.Length : count); }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            throw new InvalidDataException($"Ogg: the Vorbis audio cannot be decoded at sample {decodedFrames}, {pages.Locate(decodedFrames)}: {ex.Message}", ex);
        }
    }

    /// <summary>
    /// The decoder gave up before the stream's stated length (its last granule): an audio packet it could not read.
    /// A stream cut out of a longer one without renumbering (granules not starting at 0) looks the same from here
    /// and is refused too; re-encoding it makes it a plain stream.
    /// </summary>
    internal static InvalidDataException EndedEarly(long decodedFrames, long totalFrames, OggPageMap pages) =>
        new($"Ogg: the Vorbis audio stops decoding at sample {decodedFrames} of {totalFrames}, {pages.Locate(decodedFrames)} (damaged audio data)");

    internal static void AppendFirstTwo(ReadOnlySpan<float> interleaved, int channels, List<float> output)
    {
        if (channels <= 2) { foreach (float v in interleaved) output.Add(v); return; }
        for (int i = 0; i + 1 < interleaved.Length; i += channels) { output.Add(interleaved[i]); output.Add(interleaved[i + 1]); }
    }
}

/// <summary>Long Vorbis music: each voice decodes the kept file bytes with its own reader, seeking when it jumps.</summary>
internal sealed class VorbisClipSource(byte[] bytes, OggPageMap pages, int channels, int frequency, long frames, long? seekBias) : IClipSource
{
    public int Channels { get; } = channels;
    public int Frequency { get; } = frequency;
    public long Frames { get; } = frames;
    private readonly float[] _head = ReadHead(bytes, channels);
    public ReadOnlySpan<float> Head => _head;

    public IClipCursor OpenCursor() => new Cursor(bytes, pages, Channels, Frames, seekBias);

    // Decoded once at load, so the mixing thread never reopens the file for the loop seam.
    private static float[] ReadHead(byte[] bytes, int outChannels)
    {
        using VorbisReader reader = VorbisSeek.Open(bytes);
        int inCh = reader.Channels;
        var frames = new float[2 * inCh];
        int got = 0, n;
        while (got < frames.Length && (n = reader.ReadSamples(frames, got, frames.Length - got)) > 0) got += n;
        var head = new float[got / inCh * outChannels];
        for (int f = 0; f < got / inCh; f++)
            for (int c = 0; c < outChannels; c++) head[f * outChannels + c] = frames[f * inCh + c];
        return head;
    }

    // Keeps a window of decoded frames: consecutive fetches overlap by the interpolation partner, and
    // re-seeking the decoder for each of them would be slow.
    // Decoding faults and a stream that stops short throw with their location; the mixer stops the voice and logs it.
    private sealed class Cursor(byte[] bytes, OggPageMap pages, int outChannels, long frames, long? seekBias) : IClipCursor
    {
        private VorbisReader _reader = VorbisSeek.Open(bytes);
        private float[] _raw = [];
        private float[] _window = [];
        private long _windowStart;
        private int _windowFrames;

        public ReadOnlySpan<float> Fetch(long first, int count)
        {
            // The decoder can hand out a few frames past the stream's stated length (the last packet untrimmed after
            // a seek); they are not part of the clip, and at a loop seam the clip's first frames follow instead.
            count = (int)Math.Min(count, frames - first);
            if (count <= 0 || first < 0) return default;
            if (first < _windowStart || first > _windowStart + _windowFrames)
            {
                long reached;
                try { _reader = VorbisSeek.Seek(_reader, bytes, first, seekBias, out reached); }
                catch (Exception ex) when (ex is not OutOfMemoryException)
                {
                    throw new InvalidDataException($"Ogg: the Vorbis audio cannot be decoded on the way to sample {first}, {pages.Locate(first)}: {ex.Message}", ex);
                }
                if (reached < first) throw OggDecoder.EndedEarly(reached, frames, pages);
                _windowStart = first;
                _windowFrames = 0;
            }
            int skip = (int)(first - _windowStart);
            if (skip > 0)
            {
                Array.Copy(_window, skip * outChannels, _window, 0, (_windowFrames - skip) * outChannels);
                _windowFrames -= skip;
                _windowStart = first;
            }
            if (_window.Length < count * outChannels) Array.Resize(ref _window, count * outChannels);
            int inCh = _reader.Channels;
            while (_windowFrames < count)
            {
                int want = count - _windowFrames;
                if (_raw.Length < want * inCh) _raw = new float[want * inCh];
                int n = OggDecoder.Read(_reader, _raw, _windowStart + _windowFrames, pages, want * inCh) / inCh;
                if (n <= 0) throw OggDecoder.EndedEarly(_windowStart + _windowFrames, frames, pages);
                for (int f = 0; f < n; f++)
                {
                    int o = (_windowFrames + f) * outChannels;
                    _window[o] = _raw[f * inCh];
                    if (outChannels == 2) _window[o + 1] = _raw[f * inCh + 1];
                }
                _windowFrames += n;
            }
            return _window.AsSpan(0, Math.Min(count, _windowFrames) * outChannels);
        }

        public void Dispose() => _reader.Dispose();
    }
}

/// <summary>
/// Sample-exact seeking. The decoder's own seek lands a fixed number of frames late on some files (and fails for
/// position 0), so the offset is measured once per clip against a straight decode and subtracted; near the start,
/// and when the offset could not be measured, the decoder is reopened and decodes up to the position instead.
/// </summary>
internal static class VorbisSeek
{
    private const int Probe = 256, ProbeAt = 2048, Reference = 8192;

    public static VorbisReader Open(byte[] bytes) => new(new MemoryStream(bytes, writable: false), closeOnDispose: true);

    /// <summary>Moves to <paramref name="target"/>; <paramref name="reached"/> is where decoding up to it stopped short, if it did.</summary>
    public static VorbisReader Seek(VorbisReader reader, byte[] bytes, long target, long? bias, out long reached)
    {
        reached = target;
        if (bias is { } b && target - b >= Reference)
        {
            reader.SamplePosition = target - b;
            return reader;
        }
        reader.Dispose();
        VorbisReader fresh = Open(bytes);
        reached = Skip(fresh, target);
        return fresh;
    }

    private static long Skip(VorbisReader reader, long frames)
    {
        var scratch = new float[4096 * reader.Channels];
        long done = 0;
        while (done < frames)
        {
            int n = reader.ReadSamples(scratch, 0, (int)Math.Min(scratch.Length, (frames - done) * reader.Channels)) / reader.Channels;
            if (n <= 0) break;
            done += n;
        }
        return done;
    }

    /// <summary>How many frames late the decoder's seek lands, or none when it cannot be told.</summary>
    public static long? MeasureBias(byte[] bytes)
    {
        try
        {
            using VorbisReader straight = Open(bytes);
            int ch = straight.Channels;
            var reference = new float[Reference * ch];
            int got = 0, n;
            while (got < reference.Length && (n = straight.ReadSamples(reference, got, reference.Length - got)) > 0) got += n;
            if (got < reference.Length) return null;

            using VorbisReader seeking = Open(bytes);
            seeking.SamplePosition = ProbeAt;
            var probe = new float[Probe * ch];
            if (seeking.ReadSamples(probe, 0, probe.Length) < probe.Length) return null;
            for (int off = -ProbeAt; off + ProbeAt + Probe <= Reference; off++)
            {
                bool match = true;
                for (int i = 0; i < probe.Length && match; i++) match = MathF.Abs(reference[(ProbeAt + off) * ch + i] - probe[i]) < 1e-6f;
                if (match) return off;
            }
            return null;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException) { return null; }
    }
}
