namespace Vesk.Platform;

/// <summary>
/// Clips the descendants' drawing and ray casts to this object's rectangle (scroll view viewports). Clipping is
/// by the screen-space bounds of the rectangle, so rotated masks clip to their axis-aligned bounds.
/// <see cref="showMaskGraphic"/> false hides a graphic on the mask's own object while still clipping.
/// </summary>
public class RectMask : Behaviour
{
    public bool showMaskGraphic = true;

    public RectTransform rectTransform => transform as RectTransform ?? throw new InvalidOperationException($"{this} needs a RectTransform.");

    internal override void EngineEnable()
    {
        if (sceneObject.transform is not RectTransform) sceneObject.AddComponent<RectTransform>();
        UIScene.Current.MarkOrderDirty();
    }

    internal override void EngineDisable() => UIScene.Current.MarkOrderDirty();
}

/// <summary>
/// The mask form that content names beside an image. Beside an image with a picture (a round or rounded frame
/// with transparent corners) or a partly filled image, it clips the descendants to the image's shape: where the
/// picture's alpha is at least <see cref="alphaThreshold"/> inside the image's drawn area, for drawing (a stencil)
/// and ray casts alike, so a tap on a transparent corner never reaches a masked child. Beside a plain-colour image,
/// or with none, it clips to its rectangle like <see cref="RectMask"/>. The image's own colour and fading do not
/// change the shape. A picture that cannot be read clips to the image's area.
/// </summary>
public sealed class Mask : RectMask
{
    /// <summary>Alpha (0..1) from which a pixel of the picture is inside the shape.</summary>
    public float alphaThreshold = 0.5f;

    /// <summary>The image whose shape clips, or none when the mask clips to its rectangle.</summary>
    internal Image? ShapeImage =>
        GetComponent<Image>() is { hookEnabled: true } img && (img.sprite is not null || img.type == ImageType.Filled) ? img : null;

    /// <summary>True when the screen point falls inside the shape (always, for a rectangle mask).</summary>
    internal bool ShapeContains(Vec2 screen, Camera? camera)
    {
        if (ShapeImage is not { } img) return true;
        if (!UIGeometry.ScreenPointToLocal(img.rectTransform, screen, camera, out Vec2 p)) return false;
        UIMesh mesh = img.GetMesh();
        AlphaPlane? alpha = img.mainTexture is Texture t ? PictureAlpha.Of(t) : null;
        Span<UIVertex> v = mesh.Vertices;
        for (int i = 0; i + 2 < v.Length; i += 3)
        {
            if (!Barycentric(p, v[i].position, v[i + 1].position, v[i + 2].position, out float w0, out float w1, out float w2)) continue;
            if (alpha is null) return true;
            Vec2 uv = v[i].uv * w0 + v[i + 1].uv * w1 + v[i + 2].uv * w2;
            if (alpha.Sample(uv) >= alphaThreshold) return true;
        }
        return false;
    }

    /// <summary>The weights of the triangle's corners at <paramref name="p"/>; false outside it or for a flat triangle.</summary>
    private static bool Barycentric(Vec2 p, Vec3 a, Vec3 b, Vec3 c, out float w0, out float w1, out float w2)
    {
        float d = (b.y - c.y) * (a.x - c.x) + (c.x - b.x) * (a.y - c.y);
        w0 = w1 = w2 = 0;
        if (MathF.Abs(d) < 1e-9f) return false;
        w0 = ((b.y - c.y) * (p.x - c.x) + (c.x - b.x) * (p.y - c.y)) / d;
        w1 = ((c.y - a.y) * (p.x - c.x) + (a.x - c.x) * (p.y - c.y)) / d;
        w2 = 1 - w0 - w1;
        const float Eps = -1e-5f;
        return w0 >= Eps && w1 >= Eps && w2 >= Eps;
    }
}
