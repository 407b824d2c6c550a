namespace Vesk.Platform;

/// <summary>What a track animates. Offsets and factors apply to the object's own pose and colour.</summary>
public enum AnimatedProperty
{
    /// <summary>Added to the local position.</summary>
    Position,
    /// <summary>Euler angles in degrees added to the local rotation.</summary>
    Rotation,
    /// <summary>Multiplies the local scale.</summary>
    Scale,
    /// <summary>Multiplies the sprite renderer's colour (r, g, b, a).</summary>
    Color,
    /// <summary>Multiplies the sprite renderer's alpha.</summary>
    Alpha,
    /// <summary>Shows sprite frames (no blending between keys).</summary>
    Sprite,
}

/// <summary>Keyframes of one property of one object (the animator's own, or a child by path).</summary>
public sealed class AnimationTrack
{
    internal AnimationTrack(AnimatedProperty property, string path, float[] times, float[] values, int width, Ease[] eases, Sprite?[]? sprites)
    {
        this.property = property; this.path = path; Times = times; Values = values; Width = width; Eases = eases; Sprites = sprites;
    }

    public AnimatedProperty property { get; }
    /// <summary>Child path from the animator's object ("" for the object itself).</summary>
    public string path { get; }
    internal float[] Times { get; }
    internal float[] Values { get; } // Width floats per key
    internal int Width { get; }
    internal Ease[] Eases { get; }    // the ease of the segment that ends at each key
    internal Sprite?[]? Sprites { get; }

    public int keyCount => Times.Length;

    /// <summary>The value at <paramref name="time"/> into <paramref name="output"/> (Width floats).</summary>
    internal void Sample(float time, Span<float> output)
    {
        int n = Times.Length;
        if (n == 0) return;
        int k = KeyAfter(time);
        if (k == 0 || k == n)
        {
            Values.AsSpan((k == 0 ? 0 : n - 1) * Width, Width).CopyTo(output);
            return;
        }
        float t0 = Times[k - 1], t1 = Times[k];
        float p = t1 > t0 ? Easing.Evaluate(Eases[k], (time - t0) / (t1 - t0)) : 1f;
        for (int i = 0; i < Width; i++)
        {
            float a = Values[(k - 1) * Width + i], b = Values[k * Width + i];
            output[i] = a + (b - a) * p;
        }
    }

    /// <summary>The sprite of the last key at or before <paramref name="time"/>.</summary>
    internal Sprite? SampleSprite(float time)
    {
        if (Sprites is null || Sprites.Length == 0) return null;
        int k = KeyAfter(time);
        return Sprites[Math.Max(k - 1, 0)];
    }

    // Index of the first key later than the time (n when none is).
    private int KeyAfter(float time)
    {
        int lo = 0, hi = Times.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (Times[mid] <= time) lo = mid + 1; else hi = mid;
        }
        return lo;
    }
}

/// <summary>Tracks over a length in seconds; looping clips wrap, others hold their last frame.</summary>
public sealed class AnimationClip(float length, bool loop, IReadOnlyList<AnimationTrack> tracks)
{
    public float length { get; } = length;
    public bool loop { get; } = loop;
    public IReadOnlyList<AnimationTrack> tracks { get; } = tracks;

    /// <summary>The clip time shown after <paramref name="elapsed"/> seconds in the state.</summary>
    public float TimeAt(double elapsed)
    {
        if (length <= 0) return 0f;
        if (!loop) return (float)Math.Clamp(elapsed, 0, length);
        double t = elapsed % length;
        return (float)(t < 0 ? t + length : t);
    }
}
