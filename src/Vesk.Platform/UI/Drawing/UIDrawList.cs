namespace Vesk.Platform;

/// <summary>What a draw command does: draw triangles, or add or take away a stencil level where they cover.</summary>
public enum UIDrawKind
{
    /// <summary>Draw the triangles where the stencil equals <see cref="UIDrawCommand.stencil"/>.</summary>
    Draw = 0,
    /// <summary>
    /// No colour: where the stencil equals <see cref="UIDrawCommand.stencil"/> − 1 and the texture's alpha is at least
    /// <see cref="UIDrawCommand.alphaThreshold"/>, raise it to <see cref="UIDrawCommand.stencil"/> (a shape mask starts).
    /// </summary>
    MaskPush = 1,
    /// <summary>No colour: where the stencil equals <see cref="UIDrawCommand.stencil"/> and the same test passes, lower it by one (the mask ends).</summary>
    MaskPop = 2,
}

/// <summary>
/// One run of triangles with one texture, one clip rectangle and one stencil level.
/// <see cref="texture"/>: null = untextured (sample plain white), an engine <see cref="Texture"/> (upload it like a
/// sprite's texture, through its BackendHandle), or any other object = the backend's own texture (a glyph atlas
/// page its <see cref="IGlyphSource"/> handed out). <see cref="clip"/>: a scissor rectangle in screen pixels
/// (origin lower-left), or none. <see cref="stencil"/>: 0 draws everywhere; above 0, see <see cref="UIDrawKind"/>.
/// </summary>
public readonly record struct UIDrawCommand(object? texture, int firstVertex, int vertexCount, Rect? clip,
    int stencil = 0, UIDrawKind kind = UIDrawKind.Draw, float alphaThreshold = 0f);

/// <summary>
/// What the UI asks the drawing backend to draw after the cameras, for one frame.
///
/// The drawing contract:
/// <list type="number">
/// <item>After the frame, the backend calls <see cref="UIRenderer.Build(UIDrawList)"/> (once per drawn frame)
/// and then draws <see cref="Commands"/> in order, each as a triangle list of
/// <see cref="UIDrawCommand.vertexCount"/> vertices from <see cref="Vertices"/> starting at
/// <see cref="UIDrawCommand.firstVertex"/>, alpha-blended (straight alpha), over everything the cameras drew.</item>
/// <item>Vertex positions are window pixels with the origin at the lower-left corner (flip y for a top-left
/// device); z carries nothing. Colours are straight (not premultiplied) and already include tints and opacity
/// groups. Texture coordinates have (0, 0) at the texture's top-left.</item>
/// <item>Text comes as glyph quads whose pictures the backend's <see cref="IGlyphSource"/> gave
/// (<see cref="UIFonts.Install"/>); the backend measures and rasterises, the UI lays out.</item>
/// <item>Canvases come in sort order (world and camera canvases, then overlay canvases, each by sorting order,
/// then hierarchy order), graphics within a canvas in hierarchy order (later = in front).</item>
/// <item>Shape masks come as stencil commands: a <see cref="UIDrawKind.MaskPush"/> before the masked graphics
/// (which carry its level), a <see cref="UIDrawKind.MaskPop"/> with the same triangles after them, so the stencil
/// is back at 0 at the end of the list. The back buffer needs a stencil of 8 bits, cleared to 0 each frame.</item>
/// </list>
/// The list is reused frame to frame: it allocates only when it has to grow.
/// </summary>
public sealed class UIDrawList
{
    private UIVertex[] _vertices = new UIVertex[1024];

    public List<UIDrawCommand> Commands { get; } = [];
    public int VertexCount { get; private set; }
    public ReadOnlySpan<UIVertex> Vertices => _vertices.AsSpan(0, VertexCount);
    /// <summary>The backing array (valid up to <see cref="VertexCount"/>), for backends that upload arrays.</summary>
    public UIVertex[] VertexArray => _vertices;

    public void Clear()
    {
        Commands.Clear();
        VertexCount = 0;
    }

    internal Span<UIVertex> Reserve(int count)
    {
        if (VertexCount + count > _vertices.Length)
            Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, VertexCount + count));
        Span<UIVertex> span = _vertices.AsSpan(VertexCount, count);
        VertexCount += count;
        return span;
    }

    /// <summary>Adds the vertices just reserved to the last command when texture, clip and stencil match, else starts one.</summary>
    internal void Commit(object? texture, int first, int count, Rect? clip, int stencil = 0, UIDrawKind kind = UIDrawKind.Draw, float alphaThreshold = 0f)
    {
        if (count == 0) return;
        if (Commands.Count > 0 && kind == UIDrawKind.Draw)
        {
            UIDrawCommand last = Commands[^1];
            if (last.kind == UIDrawKind.Draw && ReferenceEquals(last.texture, texture) && last.clip == clip && last.stencil == stencil
                && last.firstVertex + last.vertexCount == first)
            {
                Commands[^1] = last with { vertexCount = last.vertexCount + count };
                return;
            }
        }
        Commands.Add(new UIDrawCommand(texture, first, count, clip, stencil, kind, alphaThreshold));
    }

    /// <summary>The shape masks whose stencil levels are up while the list is built (bottom first).</summary>
    internal readonly List<ClipNode> pushedMasks = [];
    internal readonly List<ClipNode> wantedMasks = [];
}
