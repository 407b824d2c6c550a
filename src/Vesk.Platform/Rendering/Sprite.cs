namespace Vesk.Platform;

/// <summary>A region of a texture with a pivot (0..1 of the region, from the lower-left) and pixels per world unit.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, Rect rect, Vec2 pivot, float pixelsPerUnit = 100f, Vec4Border border = default)
    {
        this.texture = texture; this.rect = rect; this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 100f;
        this.border = border;
    }

    public static Sprite FromTexture(Texture texture, float pixelsPerUnit = 100f) =>
        new(texture, new Rect(0, 0, texture.width, texture.height), new Vec2(0.5f, 0.5f), pixelsPerUnit);

    /// <summary>
    /// The whole texture, centred, stretched to <paramref name="size"/> in world units whatever its own shape (a
    /// textured quad).
    /// </summary>
    public static Sprite Stretched(Texture texture, Vec2 size)
    {
        if (!float.IsFinite(size.x) || !float.IsFinite(size.y) || size.x < 0 || size.y < 0)
            throw new ArgumentOutOfRangeException(nameof(size), size, "a stretched sprite needs a finite size of at least zero");
        return new Sprite(texture, new Rect(0, 0, texture.width, texture.height), new Vec2(0.5f, 0.5f)) { _stretchedTo = size };
    }

    private Vec2? _stretchedTo;

    public string name => texture.name;
    public Texture texture { get; }
    /// <summary>The region in texture pixels, origin at the texture's lower-left corner.</summary>
    public Rect rect { get; }
    public Vec2 pivot { get; }
    public float pixelsPerUnit { get; }
    /// <summary>Nine-slice borders in pixels (left, bottom, right, top).</summary>
    public Vec4Border border { get; }

    /// <summary>Size in world units.</summary>
    public Vec2 worldSize => _stretchedTo ?? new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);

    /// <summary>Local-space bounds (the pivot at the origin).</summary>
    public Rect localBounds
    {
        get { Vec2 s = worldSize; return new Rect(-pivot.x * s.x, -pivot.y * s.y, s.x, s.y); }
    }

    public override string ToString() => $"Sprite {name}";
}

/// <summary>Left, bottom, right, top borders of a nine-sliced sprite in pixels.</summary>
public readonly record struct Vec4Border(float left, float bottom, float right, float top)
{
    public bool IsZero => left == 0 && bottom == 0 && right == 0 && top == 0;
}
