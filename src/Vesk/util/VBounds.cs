using Vesk.Platform;

namespace Vesk;

/// <summary>An axis-aligned box given by its centre and size.</summary>
public readonly record struct VBounds(Vec3 center, Vec3 size)
{
    public Vec3 extents => size * 0.5f;
    public Vec3 min => center - extents;
    public Vec3 max => center + extents;

    public static VBounds MinMax(Vec3 min, Vec3 max) => new((min + max) * 0.5f, max - min);

    public VBounds Encapsulate(VBounds other) => MinMax(Vec3.Min(min, other.min), Vec3.Max(max, other.max));

    public VBounds Encapsulate(Vec3 point) => MinMax(Vec3.Min(min, point), Vec3.Max(max, point));

    /// <summary>The eight corners.</summary>
    public Vec3[] Corners()
    {
        Vec3 a = min, b = max;
        return [new(a.x, a.y, a.z), new(b.x, a.y, a.z), new(a.x, b.y, a.z), new(b.x, b.y, a.z),
                new(a.x, a.y, b.z), new(b.x, a.y, b.z), new(a.x, b.y, b.z), new(b.x, b.y, b.z)];
    }

    /// <summary>The box around the given points (none for no points).</summary>
    public static VBounds? Around(IEnumerable<Vec3> points)
    {
        VBounds? b = null;
        foreach (Vec3 p in points) b = b is { } have ? have.Encapsulate(p) : new VBounds(p, Vec3.zero);
        return b;
    }
}
