namespace Vesk.Platform;

public enum ImageType { Simple = 0, Sliced = 1, Filled = 2 }
public enum FillMethod { Horizontal = 0, Vertical = 1, Radial360 = 2 }

/// <summary>
/// Draws a sprite (or plain colour without one) over its rectangle: simple (stretched, or fitted inside when
/// <see cref="preserveAspect"/>), sliced (nine-slice by the sprite's borders, one sprite pixel = one reference pixel,
/// borders shrink when the rectangle is smaller than both together), or filled (a part by <see cref="fillAmount"/>:
/// from the left or right, bottom or top, or a clockwise/counter-clockwise sweep from the top).
/// </summary>
public class Image : Graphic
{
    private Sprite? _sprite;
    private ImageType _type;
    private bool _preserveAspect;
    private bool _fillCenter = true;
    private FillMethod _fillMethod;
    private float _fillAmount = 1f;
    private int _fillOrigin;
    private bool _fillClockwise = true;

    public Sprite? sprite { get => _sprite; set { if (_sprite == value) return; _sprite = value; SetVerticesDirty(); } }
    public ImageType type { get => _type; set { _type = value; SetVerticesDirty(); } }
    public bool preserveAspect { get => _preserveAspect; set { _preserveAspect = value; SetVerticesDirty(); } }
    public bool fillCenter { get => _fillCenter; set { _fillCenter = value; SetVerticesDirty(); } }
    public FillMethod fillMethod { get => _fillMethod; set { _fillMethod = value; SetVerticesDirty(); } }
    public float fillAmount { get => _fillAmount; set { float v = MathUtil.Clamp01(value); if (v == _fillAmount) return; _fillAmount = v; SetVerticesDirty(); } }
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top.</summary>
    public int fillOrigin { get => _fillOrigin; set { _fillOrigin = value; SetVerticesDirty(); } }
    public bool fillClockwise { get => _fillClockwise; set { _fillClockwise = value; SetVerticesDirty(); } }

    public override object? mainTexture => _sprite?.texture;

    /// <summary>The sprite's size in reference pixels (none: zero).</summary>
    public Vec2 nativeSize => _sprite is null ? Vec2.zero : new Vec2(_sprite.rect.width, _sprite.rect.height);

    public void SetNativeSize()
    {
        if (_sprite is null) return;
        RectTransform rt = rectTransform;
        rt.SetSizeWithCurrentAnchors(0, _sprite.rect.width);
        rt.SetSizeWithCurrentAnchors(1, _sprite.rect.height);
    }

    protected override void OnPopulateMesh(UIMesh mesh)
    {
        Rect r = rectTransform.rect;
        Rect uv = SpriteUv(_sprite);
        switch (_type)
        {
            case ImageType.Sliced when _sprite is not null && !_sprite.border.IsZero:
                AddSliced(mesh, r, _sprite);
                break;
            case ImageType.Filled:
                AddFilled(mesh, Fit(r), uv);
                break;
            default:
                mesh.AddRect(Fit(r), uv, color);
                break;
        }
    }

    /// <summary>The rectangle, shrunk to the sprite's aspect around the pivot when preserving the aspect.</summary>
    private Rect Fit(Rect r)
    {
        if (!_preserveAspect || _sprite is null || _sprite.rect.height <= 0 || r.height <= 0) return r;
        float spriteAspect = _sprite.rect.width / _sprite.rect.height, aspect = r.width / r.height;
        Vec2 pivot = rectTransform.pivot;
        if (spriteAspect > aspect)
        {
            float h = r.width / spriteAspect;
            return new Rect(r.x, r.y + (r.height - h) * pivot.y, r.width, h);
        }
        float w = r.height * spriteAspect;
        return new Rect(r.x + (r.width - w) * pivot.x, r.y, w, r.height);
    }

    internal static Rect SpriteUv(Sprite? s)
    {
        if (s is null || s.texture.width <= 0 || s.texture.height <= 0) return new Rect(0, 0, 1, 1);
        float tw = s.texture.width, th = s.texture.height;
        // Sprite rectangles count from the texture's lower-left; uv counts v from the top.
        return Rect.MinMax(s.rect.xMin / tw, 1f - s.rect.yMax / th, s.rect.xMax / tw, 1f - s.rect.yMin / th);
    }

    private void AddSliced(UIMesh mesh, Rect r, Sprite s)
    {
        Vec4Border b = s.border;
        float l = b.left, rr = b.right, bo = b.bottom, t = b.top;
        // Shrink the borders proportionally when the rectangle is too small for them.
        if (l + rr > r.width && l + rr > 0) { float k = r.width / (l + rr); l *= k; rr *= k; }
        if (bo + t > r.height && bo + t > 0) { float k = r.height / (bo + t); bo *= k; t *= k; }
        float[] xs = [r.xMin, r.xMin + l, r.xMax - rr, r.xMax];
        float[] ys = [r.yMin, r.yMin + bo, r.yMax - t, r.yMax];
        float tw = s.texture.width, th = s.texture.height;
        float[] us = [s.rect.xMin / tw, (s.rect.xMin + b.left) / tw, (s.rect.xMax - b.right) / tw, s.rect.xMax / tw];
        float[] vs = [1f - s.rect.yMin / th, 1f - (s.rect.yMin + b.bottom) / th, 1f - (s.rect.yMax - b.top) / th, 1f - s.rect.yMax / th];
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
            {
                if (x == 1 && y == 1 && !_fillCenter) continue;
                if (xs[x + 1] - xs[x] <= 0 || ys[y + 1] - ys[y] <= 0) continue;
                mesh.AddRect(Rect.MinMax(xs[x], ys[y], xs[x + 1], ys[y + 1]), Rect.MinMax(us[x], vs[y + 1], us[x + 1], vs[y]), color);
            }
    }

    private void AddFilled(UIMesh mesh, Rect r, Rect uv)
    {
        float f = _fillAmount;
        if (f <= 0f) return;
        switch (_fillMethod)
        {
            case FillMethod.Horizontal:
            {
                float w = r.width * f, du = uv.width * f;
                if (_fillOrigin == 1) mesh.AddRect(new Rect(r.xMax - w, r.y, w, r.height), Rect.MinMax(uv.xMax - du, uv.yMin, uv.xMax, uv.yMax), color);
                else mesh.AddRect(new Rect(r.x, r.y, w, r.height), new Rect(uv.x, uv.y, du, uv.height), color);
                break;
            }
            case FillMethod.Vertical:
            {
                float h = r.height * f, dv = uv.height * f;
                // uv v runs downwards: the bottom of the picture is uv.yMax.
                if (_fillOrigin == 1) mesh.AddRect(new Rect(r.x, r.yMax - h, r.width, h), new Rect(uv.x, uv.yMin, uv.width, dv), color);
                else mesh.AddRect(new Rect(r.x, r.y, r.width, h), Rect.MinMax(uv.xMin, uv.yMax - dv, uv.xMax, uv.yMax), color);
                break;
            }
            default:
                AddRadial(mesh, r, uv, f);
                break;
        }
    }

    /// <summary>A sweep from the top centre, as a fan of triangles clipped to the rectangle's edge.</summary>
    private void AddRadial(UIMesh mesh, Rect r, Rect uv, float f)
    {
        const int Steps = 48;
        Vec2 c = r.center;
        int n = Math.Max(1, (int)MathF.Ceiling(Steps * f));
        float sweep = f * MathF.PI * 2f, dir = _fillClockwise ? -1f : 1f;
        UIVertex Make(Vec2 p) => new(new Vec3(p.x, p.y, 0), color,
            new Vec2(uv.xMin + (p.x - r.xMin) / MathF.Max(r.width, 1e-6f) * uv.width, uv.yMax - (p.y - r.yMin) / MathF.Max(r.height, 1e-6f) * uv.height));
        Vec2 Edge(float angle)
        {
            // Direction from the centre; scale it to meet the rectangle's border.
            float dx = MathF.Sin(angle), dy = MathF.Cos(angle);
            float kx = MathF.Abs(dx) > 1e-6f ? r.width * 0.5f / MathF.Abs(dx) : float.MaxValue;
            float ky = MathF.Abs(dy) > 1e-6f ? r.height * 0.5f / MathF.Abs(dy) : float.MaxValue;
            float k = MathF.Min(kx, ky);
            return new Vec2(c.x + dx * k, c.y + dy * k);
        }
        // Sweep angles: even steps plus the corners inside the sweep, so no corner is cut by a chord.
        Span<float> angles = stackalloc float[n + 5];
        int count = 0;
        for (int i = 0; i <= n; i++) angles[count++] = sweep * i / n;
        foreach (Vec2 corner in (ReadOnlySpan<Vec2>)[r.min, r.max, new Vec2(r.xMin, r.yMax), new Vec2(r.xMax, r.yMin)])
        {
            float a = MathF.Atan2(corner.x - c.x, corner.y - c.y) * -dir;   // measured along the sweep
            if (a < 0) a += MathF.PI * 2f;
            if (a > 0 && a < sweep) angles[count++] = a;
        }
        angles[..count].Sort();
        UIVertex centre = Make(c);
        for (int i = 0; i + 1 < count; i++)
        {
            if (angles[i + 1] - angles[i] <= 1e-6f) continue;
            mesh.AddVertex(centre);
            mesh.AddVertex(Make(Edge(-dir * angles[i])));
            mesh.AddVertex(Make(Edge(-dir * angles[i + 1])));
        }
    }
}
