namespace Vesk.Platform;

/// <summary>Enabled cameras, renderers and colliders, kept as lists so drawing and ray casts never walk the tree.</summary>
internal sealed class SceneRegistry
{
    public readonly List<Camera> Cameras = [];
    public readonly List<Renderer> Renderers = [];
    public readonly List<BoxCollider> Colliders = [];
    // Counts collider enables, so ray-cast hits at equal distances keep the order the colliders were enabled in.
    public long ColliderRegistrations;

    public void Add(Camera c)
    {
        // Kept sorted by depth (stable for equal depths) so drawing walks them in order.
        int i = Cameras.Count;
        while (i > 0 && Cameras[i - 1].depth > c.depth) i--;
        Cameras.Insert(i, c);
    }

    public void Resort()
    {
        var sorted = Cameras.OrderBy(c => c.depth).ToList();
        Cameras.Clear();
        Cameras.AddRange(sorted);
    }
}
