using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Vesk.Platform.Desktop;

/// <summary>
/// Collects textured quads and triangles in back-buffer pixels (origin top-left, y down) and draws them in as
/// few calls as possible: a batch is flushed only when the texture or the clip rectangle changes or the buffer
/// is full. Textures and vertex colours are premultiplied alpha. Nothing is allocated per frame.
/// </summary>
public sealed partial class DrawBatch : IFontStashRenderer2, IDisposable
{
    private const int MaxVertices = 16384;
    private readonly VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[MaxVertices];
    private readonly short[] _indices = new short[MaxVertices * 3 / 2];
    private readonly BasicEffect _effect;
    private readonly RasterizerState _clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private Texture2D? _texture;
    private int _vertexCount, _indexCount;
    private Rectangle _clip;
    private bool _begun;

    public DrawBatch(GraphicsDevice device)
    {
        GraphicsDevice = device;
        _effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        White = new Texture2D(device, 1, 1);
        White.SetData([Color.White]);
    }

    public GraphicsDevice GraphicsDevice { get; }

    /// <summary>A 1x1 white texture for solid fills.</summary>
    public Texture2D White { get; }

    /// <summary>Draw calls issued since <see cref="Begin"/> (frame statistics).</summary>
    public int DrawCalls { get; private set; }

    public void Begin()
    {
        Viewport vp = GraphicsDevice.Viewport;
        _effect.Projection = Matrix.CreateOrthographicOffCenter(0, vp.Width, vp.Height, 0, 0, 1);
        _effect.View = Matrix.Identity;
        _effect.World = Matrix.Identity;
        _clip = new Rectangle(0, 0, vp.Width, vp.Height);
        _begun = true;
        DrawCalls = 0;
        // The state and the shader are set once per frame; batches then change only the texture and the scissor.
        GraphicsDevice device = GraphicsDevice;
        device.BlendState = BlendState.AlphaBlend;
        device.DepthStencilState = DepthStencilState.None;
        device.RasterizerState = _clipped;
        device.SamplerStates[0] = SamplerState.LinearClamp;
        _effect.Texture = White;
        _effect.CurrentTechnique.Passes[0].Apply();
        BeginStencil(vp);
    }

    /// <summary>Limits drawing to a rectangle of back-buffer pixels (top-left origin); pending quads go first.</summary>
    public void SetClip(Rectangle clip)
    {
        Viewport vp = GraphicsDevice.Viewport;
        clip = Rectangle.Intersect(clip, new Rectangle(0, 0, vp.Width, vp.Height));
        if (clip == _clip) return;
        Flush();
        _clip = clip;
    }

    public Rectangle Clip => _clip;

    /// <summary>Adds one quad; the corners are top-left, top-right, bottom-left, bottom-right.</summary>
    public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        Reserve(texture, 4, 6);
        int v = _vertexCount, i = _indexCount;
        _vertices[v] = topLeft; _vertices[v + 1] = topRight; _vertices[v + 2] = bottomLeft; _vertices[v + 3] = bottomRight;
        _indices[i] = (short)v; _indices[i + 1] = (short)(v + 1); _indices[i + 2] = (short)(v + 2);
        _indices[i + 3] = (short)(v + 1); _indices[i + 4] = (short)(v + 3); _indices[i + 5] = (short)(v + 2);
        _vertexCount += 4;
        _indexCount += 6;
    }

    /// <summary>Room for a triangle list of <paramref name="count"/> vertices (a multiple of three); fill it, then it is drawn.</summary>
    public Span<VertexPositionColorTexture> AddTriangles(Texture2D texture, int count)
    {
        count -= count % 3;
        Reserve(texture, count, count);
        int v = _vertexCount, i = _indexCount;
        for (int k = 0; k < count; k++) _indices[i + k] = (short)(v + k);
        _vertexCount += count;
        _indexCount += count;
        return _vertices.AsSpan(v, count);
    }

    /// <summary>Largest triangle list that fits one call of <see cref="AddTriangles"/>.</summary>
    public const int MaxTriangleVertices = MaxVertices / 3 * 3;

    private void Reserve(Texture2D texture, int vertices, int indices)
    {
        if (vertices > MaxVertices) throw new ArgumentOutOfRangeException(nameof(vertices), $"at most {MaxVertices} vertices at once");
        if (!ReferenceEquals(texture, _texture) || _vertexCount + vertices > MaxVertices || _indexCount + indices > _indices.Length)
        {
            Flush();
            _texture = texture;
        }
    }

    /// <summary>Adds an axis-aligned rectangle with texture coordinates (u0, v0) top-left to (u1, v1) bottom-right.</summary>
    public void DrawRect(Texture2D texture, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Color color)
    {
        var tl = new VertexPositionColorTexture(new Vector3(x0, y0, 0), color, new Vector2(u0, v0));
        var tr = new VertexPositionColorTexture(new Vector3(x1, y0, 0), color, new Vector2(u1, v0));
        var bl = new VertexPositionColorTexture(new Vector3(x0, y1, 0), color, new Vector2(u0, v1));
        var br = new VertexPositionColorTexture(new Vector3(x1, y1, 0), color, new Vector2(u1, v1));
        DrawQuad(texture, ref tl, ref tr, ref bl, ref br);
    }

    public void Fill(Rectangle r, Color color) => DrawRect(White, r.Left, r.Top, r.Right, r.Bottom, 0, 0, 1, 1, color);

    public void Flush()
    {
        if (_indexCount == 0 || _texture is null || !_begun) { _vertexCount = _indexCount = 0; return; }
        GraphicsDevice device = GraphicsDevice;
        ApplyStencil();
        device.ScissorRectangle = _clip;
        // Rebound every time: a texture uploaded since the last draw may have taken the unit behind the device's back.
        device.Textures[0] = null;
        device.Textures[0] = _texture;
        device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _vertexCount, _indices, 0, _indexCount / 3);
        DrawCalls++;
        _vertexCount = _indexCount = 0;
    }

    /// <summary>Drops whatever is pending without drawing it (after a fault mid-frame).</summary>
    public void Abandon()
    {
        _vertexCount = _indexCount = 0;
        _begun = false;
        _texture = null;
    }

    public void End()
    {
        Flush();
        EndStencil();
        _begun = false;
        _texture = null;
    }

    /// <summary>A straight-alpha colour as the premultiplied vertex colour the batch expects.</summary>
    public static Color Premultiplied(ColorF c)
    {
        float a = Math.Clamp(c.a, 0f, 1f);
        static int Byte(float v) => (int)MathF.Round(v * 255f);
        return new Color(Byte(Math.Clamp(c.r, 0f, 1f) * a), Byte(Math.Clamp(c.g, 0f, 1f) * a), Byte(Math.Clamp(c.b, 0f, 1f) * a), Byte(a));
    }

    public void Dispose()
    {
        _effect.Dispose();
        _clipped.Dispose();
        DisposeStencil();
        White.Dispose();
    }
}
