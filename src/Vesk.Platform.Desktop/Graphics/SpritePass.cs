using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Vesk.Platform.Desktop;

/// <summary>
/// Draws the sprite renderers one camera sees: those on a layer in its culling mask, sorted by sorting order,
/// then farther first, then the order they were enabled in; each as a quad of its transformed corners with
/// its tint. The sort buffer is kept between frames.
/// </summary>
internal sealed class SpritePass(TextureUploader textures)
{
    private Entry[] _entries = new Entry[256];
    private readonly EntryOrder _order = new();

    public int LastDrawn { get; private set; }

    public void Draw(DrawBatch batch, in CameraView view, Camera camera, List<Renderer> renderers)
    {
        int n = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not SpriteRenderer sr || sr.sprite is null) continue;
            if ((camera.cullingMask & (1 << sr.sceneObject.layer)) == 0) continue;
            if (sr.color.a <= 0f) continue;
            if (n == _entries.Length) Array.Resize(ref _entries, n * 2);
            _entries[n++] = new Entry(sr, sr.sortingOrder, view.Depth(sr.transform.position), i);
        }
        Array.Sort(_entries, 0, n, _order);
        int drawn = 0;
        for (int i = 0; i < n; i++)
        {
            if (DrawSprite(batch, view, _entries[i].Renderer)) drawn++;
            _entries[i] = default; // do not keep destroyed renderers alive through the buffer
        }
        LastDrawn = drawn;
    }

    private bool DrawSprite(DrawBatch batch, in CameraView view, SpriteRenderer sr)
    {
        Sprite sprite = sr.sprite!;
        Texture2D? tex = textures.Get(sprite.texture);
        if (tex is null) return false;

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

        // Texture coordinates: the sprite's rectangle counts pixels from the texture's lower-left corner.
        Rect r = sprite.rect;
        float u0 = r.x / tex.Width, u1 = (r.x + r.width) / tex.Width;
        float vTop = 1f - (r.y + r.height) / tex.Height, vBottom = 1f - r.y / tex.Height;
        if (sr.flipX) (u0, u1) = (u1, u0);
        if (sr.flipY) (vTop, vBottom) = (vBottom, vTop);

        Color c = DrawBatch.Premultiplied(sr.color);
        var vtl = new VertexPositionColorTexture(new Vector3(tl, 0), c, new Vector2(u0, vTop));
        var vtr = new VertexPositionColorTexture(new Vector3(tr, 0), c, new Vector2(u1, vTop));
        var vbl = new VertexPositionColorTexture(new Vector3(bl, 0), c, new Vector2(u0, vBottom));
        var vbr = new VertexPositionColorTexture(new Vector3(br, 0), c, new Vector2(u1, vBottom));
        batch.DrawQuad(tex, ref vtl, ref vtr, ref vbl, ref vbr);
        return true;
    }

    private readonly record struct Entry(SpriteRenderer Renderer, int Order, float Distance, int Sequence);

    private sealed class EntryOrder : IComparer<Entry>
    {
        public int Compare(Entry x, Entry y)
        {
            if (x.Order != y.Order) return x.Order.CompareTo(y.Order);
            if (x.Distance != y.Distance) return y.Distance.CompareTo(x.Distance); // farther first
            return x.Sequence.CompareTo(y.Sequence);
        }
    }
}
