namespace Vesk.Platform;

/// <summary>
/// Draws a copy of its graphic's vertices behind them, moved by <see cref="effectDistance"/> (reference pixels) in
/// <see cref="effectColor"/> (its alpha times each vertex's). The copy comes first in the stream, so effects that
/// move glyphs by index (letter spacing) belong before this one in component order.
/// </summary>
public class Shadow : Behaviour, IMeshEffect
{
    public ColorF effectColor = new(0f, 0f, 0f, 0.5f);
    public Vec2 effectDistance = new(1f, -1f);

    private readonly List<UIVertex> _scratch = [];
    private readonly List<(int firstVertex, object? texture)> _runs = [];

    public void ModifyMesh(UIMesh mesh)
    {
        if (mesh.Count == 0) return;
        mesh.GetVertices(_scratch);
        _runs.Clear();
        _runs.AddRange(mesh.TextureRuns);
        mesh.Reset();
        foreach (Vec2 offset in Offsets()) AddCopy(mesh, offset, true);
        AddCopy(mesh, Vec2.zero, false);
    }

    protected virtual IEnumerable<Vec2> Offsets() { yield return effectDistance; }

    /// <summary>Appends the saved vertices with their texture runs (a glyph atlas page per run), moved and recoloured for a copy.</summary>
    private void AddCopy(UIMesh mesh, Vec2 offset, bool shadowColour)
    {
        int run = 0;
        for (int i = 0; i < _scratch.Count; i++)
        {
            while (run < _runs.Count && _runs[run].firstVertex <= i) mesh.SetTexture(_runs[run++].texture);
            UIVertex v = _scratch[i];
            if (shadowColour)
            {
                v.position.x += offset.x;
                v.position.y += offset.y;
                v.color = new ColorF(effectColor.r, effectColor.g, effectColor.b, effectColor.a * v.color.a);
            }
            mesh.AddVertex(v);
        }
    }
}

/// <summary>A <see cref="Shadow"/> in four directions: an outline around text or pictures.</summary>
public sealed class Outline : Shadow
{
    protected override IEnumerable<Vec2> Offsets()
    {
        Vec2 d = effectDistance;
        yield return new Vec2(d.x, d.y);
        yield return new Vec2(-d.x, d.y);
        yield return new Vec2(d.x, -d.y);
        yield return new Vec2(-d.x, -d.y);
    }
}
