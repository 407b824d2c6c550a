namespace Vesk.Platform;

/// <summary>
/// A picture loaded from the resource store. The engine keeps its encoded bytes and size; the drawing backend
/// decodes and uploads it on first use (<see cref="BackendHandle"/>). SVG pictures are rasterised at
/// <see cref="width"/> x <see cref="height"/>.
/// </summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, byte[]? encoded = null, string format = "png")
    {
        this.name = name; this.width = width; this.height = height; Encoded = encoded; Format = format;
    }

    public string name { get; }
    public int width { get; }
    public int height { get; }

    /// <summary>File bytes (PNG, JPEG or SVG), or none for a texture made from pixels.</summary>
    public byte[]? Encoded { get; }
    /// <summary>"png", "jpg" or "svg".</summary>
    public string Format { get; }
    /// <summary>Raw RGBA pixels (not premultiplied) for textures made in code, row 0 at the top.</summary>
    public Color8[]? Pixels { get; init; }

    /// <summary>The backend's uploaded texture (owned by the drawing backend).</summary>
    public object? BackendHandle { get; set; }
    /// <summary>Set by the backend when decoding failed once, so it is not retried every frame.</summary>
    public bool BackendFailed { get; set; }

    /// <summary>The picture's alpha once <see cref="PictureAlpha.Of"/> read it (none: unreadable or not read yet).</summary>
    internal AlphaPlane? alphaPlane;
    internal bool alphaRead;

    /// <summary>A one-colour texture (UI fills, test sprites).</summary>
    public static Texture Solid(string name, int width, int height, Color8 color)
    {
        var px = new Color8[width * height];
        Array.Fill(px, color);
        return new Texture(name, width, height) { Pixels = px };
    }

    public override string ToString() => $"Texture {name} ({width}x{height} {Format})";
}
