using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Vesk.Platform.Desktop;

/// <summary>
/// Draws the engine's canvases after the cameras: the UI builds its draw list (triangles in window pixels with
/// the origin at the lower-left, straight-alpha colours, runs of one texture and one clip rectangle) and this
/// pass feeds it to the batch, flipping y, premultiplying colours and turning clip rectangles into scissors.
/// Untextured runs sample white; engine textures upload like sprites'; glyph runs use the font atlas pages.
/// Shape masks become stencil writes (see <see cref="DrawBatch.SetStencil"/>); the back buffer has a stencil.
/// </summary>
internal sealed class UIPass(TextureUploader textures, DrawBatch batch)
{
    private readonly UIDrawList _list = new();

    public int LastVertexCount { get; private set; }

    public void Draw(int screenWidth, int screenHeight)
    {
        UIRenderer.Build(_list);
        ReadOnlySpan<UIVertex> vertices = _list.Vertices;
        LastVertexCount = vertices.Length;
        var full = new Rectangle(0, 0, screenWidth, screenHeight);
        List<UIDrawCommand> commands = _list.Commands;
        for (int c = 0; c < commands.Count; c++)
        {
            UIDrawCommand cmd = commands[c];
            TextureRegion? found = cmd.texture switch
            {
                null => TextureRegion.Whole(batch.White),
                Texture2D t => TextureRegion.Whole(t),
                Texture engineTexture => textures.Get(engineTexture),
                _ => null,
            };
            // A mask picture that cannot be drawn still clips, to its image's area.
            if (found is null && cmd.kind != UIDrawKind.Draw) found = TextureRegion.Whole(batch.White);
            if (found is not { } region) continue;
            batch.SetStencil(cmd.kind, cmd.stencil, cmd.alphaThreshold);
            Texture2D texture = region.Texture;
            batch.SetClip(cmd.clip is { } clip ? ToScissor(clip, screenHeight) : full);
            // Glyphs are rasterised at the size shown: placed on whole pixels they stay sharp.
            bool snap = cmd.texture is Texture2D;
            int first = cmd.firstVertex, remaining = Math.Min(cmd.vertexCount, vertices.Length - first);
            while (remaining >= 3)
            {
                int n = Math.Min(remaining, DrawBatch.MaxTriangleVertices);
                Span<VertexPositionColorTexture> dst = batch.AddTriangles(texture, n);
                ReadOnlySpan<UIVertex> src = vertices.Slice(first, dst.Length);
                for (int i = 0; i < dst.Length; i++)
                {
                    ref readonly UIVertex v = ref src[i];
                    float x = v.position.x, y = screenHeight - v.position.y;
                    if (snap) { x = MathF.Round(x); y = MathF.Round(y); }
                    dst[i] = new VertexPositionColorTexture(
                        new Vector3(x, y, 0),
                        DrawBatch.Premultiplied(v.color),
                        new Vector2(region.MapU(v.uv.x), region.MapV(v.uv.y)));
                }
                first += dst.Length;
                remaining -= dst.Length;
            }
        }
        batch.SetClip(full);
        batch.SetStencil(UIDrawKind.Draw, 0, 0);
    }

    /// <summary>
    /// A clip rectangle in window pixels from the lower-left as a back-buffer scissor (whole pixels, top-left origin):
    /// the pixels whose centres lie inside it, the same rule the triangles are filled by, so a child as large as its
    /// mask draws exactly as without the clip and nothing beyond a mask's fractional edge peeks through.
    /// </summary>
    public static Rectangle ToScissor(Rect clip, int screenHeight)
    {
        static int First(float edge) => (int)MathF.Ceiling(edge - 0.5f);
        int x0 = First(clip.xMin), x1 = First(clip.xMax);
        int top = First(screenHeight - clip.yMax), bottom = First(screenHeight - clip.yMin);
        return new Rectangle(x0, top, Math.Max(0, x1 - x0), Math.Max(0, bottom - top));
    }
}
