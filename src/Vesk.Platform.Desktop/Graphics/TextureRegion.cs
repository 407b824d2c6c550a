using Microsoft.Xna.Framework.Graphics;

namespace Vesk.Platform.Desktop;

/// <summary>
/// Where a picture lies on the GPU: a texture (its own, or a shared atlas page) and the rectangle of texture
/// coordinates it fills (top-left origin). <see cref="Map"/> turns the picture's own 0..1 coordinates into the
/// texture's.
/// </summary>
public readonly record struct TextureRegion(Texture2D Texture, float U0, float V0, float USize, float VSize)
{
    public static TextureRegion Whole(Texture2D texture) => new(texture, 0, 0, 1, 1);

    public float MapU(float u) => U0 + u * USize;
    public float MapV(float v) => V0 + v * VSize;
}
