namespace Vesk.Platform;

/// <summary>
/// The vertex stream a graphic builds: a triangle list (every three vertices make one triangle; a quad is six).
/// A text builds one quad per character of its source text, tags and line breaks included, so mesh effects can
/// move glyphs by index. Texture runs say from which vertex on another texture applies (a text's glyphs can sit
/// on several atlas pages); <see cref="Clear"/> keeps them so an effect may clear and re-add the same vertices.
/// </summary>
public sealed class UIMesh
{
    private UIVertex[] _vertices = new UIVertex[24];
    private readonly List<(int firstVertex, object? texture)> _textureRuns = [];

    public int Count { get; private set; }

    public ref UIVertex this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref _vertices[index];
        }
    }

    public Span<UIVertex> Vertices => _vertices.AsSpan(0, Count);

    /// <summary>Texture switches by first vertex; before the first run the graphic's own texture applies.</summary>
    public IReadOnlyList<(int firstVertex, object? texture)> TextureRuns => _textureRuns;

    /// <summary>Removes the vertices (texture runs stay; see the class summary).</summary>
    public void Clear() => Count = 0;

    /// <summary>Removes vertices and texture runs (a graphic starting a fresh build).</summary>
    public void Reset()
    {
        Count = 0;
        _textureRuns.Clear();
    }

    public void AddVertex(UIVertex v)
    {
        if (Count == _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        _vertices[Count++] = v;
    }

    /// <summary>Adds a quad given counter-clockwise from the lower-left corner as two triangles (six vertices).</summary>
    public void AddQuad(in UIVertex lowerLeft, in UIVertex upperLeft, in UIVertex upperRight, in UIVertex lowerRight)
    {
        if (Count + 6 > _vertices.Length) Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, Count + 6));
        _vertices[Count++] = lowerLeft;
        _vertices[Count++] = upperLeft;
        _vertices[Count++] = upperRight;
        _vertices[Count++] = upperRight;
        _vertices[Count++] = lowerRight;
        _vertices[Count++] = lowerLeft;
    }

    /// <summary>Adds an axis-aligned quad: positions from <paramref name="pos"/>, uv from <paramref name="uv"/> (v down).</summary>
    public void AddRect(Rect pos, Rect uv, ColorF color)
    {
        AddQuad(
            new UIVertex(new Vec3(pos.xMin, pos.yMin, 0), color, new Vec2(uv.xMin, uv.yMax)),
            new UIVertex(new Vec3(pos.xMin, pos.yMax, 0), color, new Vec2(uv.xMin, uv.yMin)),
            new UIVertex(new Vec3(pos.xMax, pos.yMax, 0), color, new Vec2(uv.xMax, uv.yMin)),
            new UIVertex(new Vec3(pos.xMax, pos.yMin, 0), color, new Vec2(uv.xMax, uv.yMax)));
    }

    /// <summary>Starts a texture run at the current vertex (no entry when the texture does not change).</summary>
    public void SetTexture(object? texture)
    {
        if (_textureRuns.Count > 0 && ReferenceEquals(_textureRuns[^1].texture, texture)) return;
        if (_textureRuns.Count > 0 && _textureRuns[^1].firstVertex == Count) _textureRuns[^1] = (Count, texture);
        else _textureRuns.Add((Count, texture));
    }

    /// <summary>Copies the vertex stream into <paramref name="target"/> (cleared first).</summary>
    public void GetVertices(List<UIVertex> target)
    {
        target.Clear();
        for (int i = 0; i < Count; i++) target.Add(_vertices[i]);
    }

    /// <summary>Appends a triangle stream (a multiple of three vertices).</summary>
    public void AddTriangleStream(List<UIVertex> vertices)
    {
        if (vertices.Count % 3 != 0) throw new ArgumentException("A triangle stream has a multiple of three vertices.", nameof(vertices));
        foreach (UIVertex v in vertices) AddVertex(v);
    }
}

/// <summary>
/// A component beside a graphic that changes its vertex stream after the graphic built it (letter spacing,
/// shadows). Effects run in component order each time the graphic rebuilds.
/// </summary>
public interface IMeshEffect
{
    void ModifyMesh(UIMesh mesh);
}
