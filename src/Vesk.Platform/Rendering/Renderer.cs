namespace Vesk.Platform;

/// <summary>A component drawn by cameras whose culling mask includes its object's layer.</summary>
public abstract class Renderer : Behaviour
{
    /// <summary>Higher draws later (in front); equal orders draw the farther object first.</summary>
    public int sortingOrder;

    internal override void EngineEnable() => Engine.Current.Scene.Renderers.Add(this);
    internal override void EngineDisable() => Engine.Current.Scene.Renderers.Remove(this);
}

/// <summary>Draws a sprite at its transform with a colour tint.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite;
    public ColorF color = ColorF.white;
    public bool flipX;
    public bool flipY;

    /// <summary>World-space axis-aligned bounds of the drawn sprite (none without a sprite).</summary>
    public Rect? WorldBounds()
    {
        if (sprite is null) return null;
        Rect b = sprite.localBounds;
        Mat4 m = transform.localToWorldMatrix;
        Vec3 p0 = m.MultiplyPoint(new Vec3(b.xMin, b.yMin)), p1 = m.MultiplyPoint(new Vec3(b.xMax, b.yMin));
        Vec3 p2 = m.MultiplyPoint(new Vec3(b.xMin, b.yMax)), p3 = m.MultiplyPoint(new Vec3(b.xMax, b.yMax));
        float xMin = MathF.Min(MathF.Min(p0.x, p1.x), MathF.Min(p2.x, p3.x)), xMax = MathF.Max(MathF.Max(p0.x, p1.x), MathF.Max(p2.x, p3.x));
        float yMin = MathF.Min(MathF.Min(p0.y, p1.y), MathF.Min(p2.y, p3.y)), yMax = MathF.Max(MathF.Max(p0.y, p1.y), MathF.Max(p2.y, p3.y));
        return Rect.MinMax(xMin, yMin, xMax, yMax);
    }
}
