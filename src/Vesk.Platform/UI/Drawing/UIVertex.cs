namespace Vesk.Platform;

/// <summary>
/// One vertex of a UI mesh: a position (a graphic's local space while building, screen pixels with the origin at
/// the lower-left corner in a <see cref="UIDrawList"/>), a colour (not premultiplied) and a texture coordinate with
/// (0, 0) at the texture's top-left corner and v growing downwards.
/// </summary>
public struct UIVertex
{
    public Vec3 position;
    public ColorF color;
    public Vec2 uv;

    public UIVertex(Vec3 position, ColorF color, Vec2 uv) { this.position = position; this.color = color; this.uv = uv; }

    public override readonly string ToString() => $"{position} {color} {uv}";
}
