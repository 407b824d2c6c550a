using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Vesk.Platform.Desktop;

/// <summary>
/// Draws the renderers one camera sees: those on a layer in its culling mask, sorted by sorting order, then
/// farther first, then the order they were enabled in. A sprite renderer is a quad of its transformed corners
/// with its tint; a particle effect is a square per live particle, oldest first. The sort buffer is kept
/// between frames.
/// </summary>
internal sealed class SpritePass(TextureUploader textures)
{
    private Entry[] _entries = new Entry[256];
    // A cached delegate: sorting with an IComparer would wrap it in a new delegate on every call.
    private static readonly Comparison<Entry> Order = CompareEntries;

    public int LastDrawn { get; private set; }

    public void Draw(DrawBatch batch, in CameraView view, Camera camera, List<Renderer> renderers)
    {
        int n = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            Renderer r = renderers[i];
            bool visible = r switch
            {
                SpriteRenderer sr => sr.sprite is not null && sr.color.a > 0f,
                ParticleEffect pe => pe.particles.Length > 0,
                _ => false,
            };
            if (!visible || (camera.cullingMask & (1 << r.sceneObject.layer)) == 0) continue;
            // New pictures start decoding side by side now; drawing below waits for each in turn.
            if (r is SpriteRenderer { sprite.texture: { BackendHandle: null } fresh }) textures.Prefetch(fresh);
            if (n == _entries.Length) Array.Resize(ref _entries, n * 2);
            _entries[n++] = new Entry(r, r.sortingOrder, view.Depth(r.transform.position), i);
        }
        _entries.AsSpan(0, n).Sort(Order);
        int drawn = 0;
        for (int i = 0; i < n; i++)
        {
            drawn += _entries[i].Renderer switch
            {
                SpriteRenderer sr => DrawSprite(batch, view, sr) ? 1 : 0,
                ParticleEffect pe => DrawParticles(batch, view, pe),
                _ => 0,
            };
            _entries[i] = default; // do not keep destroyed renderers alive through the buffer
        }
        LastDrawn = drawn;
    }

    /// <summary>Each live particle as a square of its size, turned about the view axis, tinted; returns how many.</summary>
    private int DrawParticles(DrawBatch batch, in CameraView view, ParticleEffect effect)
    {
        TextureRegion? found = effect.sprite is { } s ? textures.Get(s.texture) : TextureRegion.Whole(batch.White);
        if (found is not { } region) return 0;
        Texture2D tex = region.Texture;
        (float u0, float vTop, float u1, float vBottom) = effect.sprite is { } sprite ? SpriteUv(sprite, region) : (0f, 0f, 1f, 1f);
        ReadOnlySpan<Particle> particles = effect.particles;
        int drawn = 0;
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly Particle p = ref particles[i];
            if (p.size <= 0 || p.color.a <= 0) continue;
            Vector2 centre = view.ToPixels(effect.DrawPosition(p));
            float half = view.UnitsToPixels(p.size) * 0.5f;
            float rad = p.rotation * (MathF.PI / 180f);
            float cos = MathF.Cos(rad) * half, sin = MathF.Sin(rad) * half;
            // Corners of the turned square; y grows downwards on the back buffer, so a positive turn is counter-clockwise on screen.
            var ax = new Vector2(cos, -sin);
            var ay = new Vector2(sin, cos);
            Color c = DrawBatch.Premultiplied(p.color);
            var tl = new VertexPositionColorTexture(new Vector3(centre - ax - ay, 0), c, new Vector2(u0, vTop));
            var tr = new VertexPositionColorTexture(new Vector3(centre + ax - ay, 0), c, new Vector2(u1, vTop));
            var bl = new VertexPositionColorTexture(new Vector3(centre - ax + ay, 0), c, new Vector2(u0, vBottom));
            var br = new VertexPositionColorTexture(new Vector3(centre + ax + ay, 0), c, new Vector2(u1, vBottom));
            batch.DrawQuad(tex, ref tl, ref tr, ref bl, ref br);
            drawn++;
        }
        return drawn;
    }

    private bool DrawSprite(DrawBatch batch, in CameraView view, SpriteRenderer sr)
    {
        Sprite sprite = sr.sprite!;
        if (textures.Get(sprite.texture) is not { } region) return false;

        Rect b = sprite.localBounds;
        Mat4 m = sr.transform.localToWorldMatrix;
        Vector2 tl = view.ToPixels(m.MultiplyPoint(new Vec3(b.xMin, b.yMax)));
        Vector2 tr = view.ToPixels(m.MultiplyPoint(new Vec3(b.xMax, b.yMax)));
        Vector2 bl = view.ToPixels(m.MultiplyPoint(new Vec3(b.xMin, b.yMin)));
        Vector2 br = view.ToPixels(m.MultiplyPoint(new Vec3(b.xMax, b.yMin)));

        Rectangle vp = view.Viewport;
        float minX = MathF.Min(MathF.Min(tl.X, tr.X), MathF.Min(bl.X, br.X)), maxX = MathF.Max(MathF.Max(tl.X, tr.X), MathF.Max(bl.X, br.X));
        float minY = MathF.Min(MathF.Min(tl.Y, tr.Y), MathF.Min(bl.Y, br.Y)), maxY = MathF.Max(MathF.Max(tl.Y, tr.Y), MathF.Max(bl.Y, br.Y));
        if (maxX < vp.Left || minX > vp.Right || maxY < vp.Top || minY > vp.Bottom) return false;

        (float u0, float vTop, float u1, float vBottom) = SpriteUv(sprite, region);
        if (sr.flipX) (u0, u1) = (u1, u0);
        if (sr.flipY) (vTop, vBottom) = (vBottom, vTop);

        Color c = DrawBatch.Premultiplied(sr.color);
        var vtl = new VertexPositionColorTexture(new Vector3(tl, 0), c, new Vector2(u0, vTop));
        var vtr = new VertexPositionColorTexture(new Vector3(tr, 0), c, new Vector2(u1, vTop));
        var vbl = new VertexPositionColorTexture(new Vector3(bl, 0), c, new Vector2(u0, vBottom));
        var vbr = new VertexPositionColorTexture(new Vector3(br, 0), c, new Vector2(u1, vBottom));
        batch.DrawQuad(region.Texture, ref vtl, ref vtr, ref vbl, ref vbr);
        return true;
    }

    /// <summary>The sprite's rectangle (pixels from the picture's lower-left corner) as texture coordinates of its region.</summary>
    private static (float u0, float vTop, float u1, float vBottom) SpriteUv(Sprite sprite, in TextureRegion region)
    {
        Rect r = sprite.rect;
        float w = sprite.texture.width, h = sprite.texture.height;
        if (w <= 0 || h <= 0) return (region.U0, region.V0, region.MapU(1), region.MapV(1));
        return (region.MapU(r.x / w), region.MapV(1f - (r.y + r.height) / h), region.MapU((r.x + r.width) / w), region.MapV(1f - r.y / h));
    }

    private readonly record struct Entry(Renderer Renderer, int Order, float Distance, int Sequence);

    private static int CompareEntries(Entry x, Entry y)
    {
        if (x.Order != y.Order) return x.Order.CompareTo(y.Order);
        if (x.Distance != y.Distance) return y.Distance.CompareTo(x.Distance); // farther first
        return x.Sequence.CompareTo(y.Sequence);
    }
}
