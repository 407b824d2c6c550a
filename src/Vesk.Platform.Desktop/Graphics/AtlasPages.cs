using Microsoft.Xna.Framework.Graphics;

namespace Vesk.Platform.Desktop;

/// <summary>
/// Packs small pictures onto shared pages in shelves, so sprites and images of different pictures still draw
/// in one batch. Each picture gets a border of its own edge pixels, so filtering at its edges never reads a
/// neighbour. Pictures larger than <see cref="MaxSide"/> keep a texture of their own. The first page is
/// smaller than the rest: a scene with few pictures (the first frame) then does not wait for the driver to
/// make a 16-megabyte texture.
/// </summary>
internal sealed class AtlasPages(GraphicsDevice device) : IDisposable
{
    public const int FirstPageSize = 1024;
    public const int PageSize = 2048;
    public const int MaxSide = 256;
    private const int Pad = 2;
    private readonly List<Page> _pages = [];

    public static bool Fits(int width, int height) => width <= MaxSide && height <= MaxSide && width > 0 && height > 0;

    /// <summary>Places premultiplied RGBA pixels on a page and returns where they went.</summary>
    public TextureRegion Add(int width, int height, byte[] rgba)
    {
        int w = width + Pad * 2, h = height + Pad * 2;
        Page? page = null;
        (int x, int y) spot = default;
        foreach (Page p in _pages)
            if (p.TryPlace(w, h, out spot)) { page = p; break; }
        if (page is null)
        {
            int size = _pages.Count == 0 ? FirstPageSize : PageSize;
            page = new Page(new Texture2D(device, size, size, false, SurfaceFormat.Color));
            _pages.Add(page);
            if (!page.TryPlace(w, h, out spot)) throw new InvalidOperationException("a picture larger than an atlas page");
        }
        page.Texture.SetData(0, new Microsoft.Xna.Framework.Rectangle(spot.x, spot.y, w, h), Extrude(width, height, rgba), 0, w * h * 4);
        float k = 1f / page.Size;
        return new TextureRegion(page.Texture, (spot.x + Pad) * k, (spot.y + Pad) * k, width * k, height * k);
    }

    /// <summary>The pixels with <see cref="Pad"/> copies of their outer rows and columns around them.</summary>
    internal static byte[] Extrude(int width, int height, byte[] rgba)
    {
        int w = width + Pad * 2, h = height + Pad * 2;
        var outp = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            int sy = Math.Clamp(y - Pad, 0, height - 1);
            for (int x = 0; x < w; x++)
            {
                int sx = Math.Clamp(x - Pad, 0, width - 1);
                Buffer.BlockCopy(rgba, (sy * width + sx) * 4, outp, (y * w + x) * 4, 4);
            }
        }
        return outp;
    }

    public int PageCount => _pages.Count;

    public void Dispose()
    {
        foreach (Page p in _pages) p.Texture.Dispose();
        _pages.Clear();
    }

    /// <summary>One page filled shelf by shelf, left to right.</summary>
    private sealed class Page(Texture2D texture)
    {
        private int _shelfY, _shelfHeight, _x;

        public Texture2D Texture { get; } = texture;
        public int Size => Texture.Width;

        public bool TryPlace(int w, int h, out (int x, int y) spot)
        {
            if (_x + w > Size) { _shelfY += _shelfHeight; _shelfHeight = 0; _x = 0; }
            if (_shelfY + h > Size) { spot = default; return false; }
            spot = (_x, _shelfY);
            _x += w;
            _shelfHeight = Math.Max(_shelfHeight, h);
            return true;
        }
    }
}
