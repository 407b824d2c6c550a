namespace Vesk.Platform;

/// <summary>
/// The current engine's UI state: enabled canvases, the draw order of canvases and graphics (rebuilt only when
/// the UI tree changes: an enable, a disable, a parent or sibling change), layout groups, and the frame steps that
/// size canvases and run layouts (early in the frame and again at its end, before drawing).
/// </summary>
public sealed class UIScene
{
    private readonly List<Canvas> _canvases = [];
    private readonly List<LayoutGroup> _layouts = [];
    private readonly List<CanvasBatch> _batches = [];
    private readonly List<CanvasBatch> _batchPool = [];
    private bool _orderDirty = true;
    private bool _layoutsSorted;
    private int _passStamp;

    private UIScene(Engine engine)
    {
        Engine = engine;
        engine.AddSystem(new LayoutStep(this, FramePhase.EarlyFrame));
        engine.AddSystem(new LayoutStep(this, FramePhase.EndOfFrame));
    }

    public Engine Engine { get; }

    /// <summary>The UI state of the current engine (made on first use).</summary>
    public static UIScene Current => Of(Engine.Current);

    public static UIScene Of(Engine engine)
    {
        UIScene? s = engine.GetService<UIScene>();
        if (s is null) { s = new UIScene(engine); engine.SetService(s); }
        return s;
    }

    /// <summary>Enabled selectables, for keyboard navigation.</summary>
    internal List<Selectable> Selectables { get; } = [];

    internal IReadOnlyList<CanvasBatch> Batches { get { EnsureOrder(); return _batches; } }

    internal void AddCanvas(Canvas c) { if (!_canvases.Contains(c)) _canvases.Add(c); MarkOrderDirty(); }
    internal void RemoveCanvas(Canvas c) { _canvases.Remove(c); MarkOrderDirty(); }
    internal void AddLayout(LayoutGroup g) { _layouts.Add(g); _layoutsSorted = false; }
    internal void RemoveLayout(LayoutGroup g) => _layouts.Remove(g);

    public void MarkOrderDirty() { _orderDirty = true; _layoutsSorted = false; }

    /// <summary>Marks every text for re-layout (a new glyph source was installed).</summary>
    public void MarkAllTextDirty()
    {
        foreach (CanvasBatch b in Batches)
            foreach (GraphicEntry e in b.entries) if (e.graphic is Text) e.graphic.SetVerticesDirty();
    }

    /// <summary>Sizes the canvases for the window and runs the layout groups (both frame steps call it).</summary>
    public void UpdateLayout()
    {
        int w = Screen.width, h = Screen.height;
        for (int i = 0; i < _canvases.Count; i++)
        {
            Canvas c = _canvases[i];
            if (c.GetComponent<CanvasScaler>() is { isActiveAndEnabled: true } scaler) scaler.Apply(w, h);
            c.Place(w, h);
        }
        if (!_layoutsSorted)
        {
            // Inner groups first, so an outer group sees the sizes the inner ones fitted.
            _layouts.Sort(static (a, b) => Depth(b.transform).CompareTo(Depth(a.transform)));
            _layoutsSorted = true;
        }
        for (int i = 0; i < _layouts.Count; i++)
        {
            LayoutGroup g = _layouts[i];
            if (!g.isActiveAndEnabled) continue;
            try { g.Arrange(); }
            catch (Exception ex) { Log.Exception(ex, $"{g.GetType().Name} on {g.sceneObject.GetPath()}: layout threw"); }
        }
    }

    private static int Depth(Transform t) { int d = 0; for (Transform? p = t.parent; p is not null; p = p.parent) d++; return d; }

    /// <summary>A new stamp for one ray cast or draw pass (clip rectangles are computed once per pass).</summary>
    internal int NextPass() => ++_passStamp;

    /// <summary>
    /// Every graphic that takes ray casts under the screen point, top-most first: enabled, ray-cast target,
    /// not in a group that lets ray casts through, inside every mask above it, and on its rectangle.
    /// </summary>
    public void RaycastAll(Vec2 screen, List<Graphic> results)
    {
        results.Clear();
        List<CanvasBatch> batches = (List<CanvasBatch>)Batches;
        int pass = NextPass();
        for (int b = batches.Count - 1; b >= 0; b--)
        {
            CanvasBatch batch = batches[b];
            Camera? cam = batch.root.eventCamera;
            // Overlay and camera canvases move only with their transforms (a camera canvas follows its camera), so
            // their graphics' screen bounds can be kept; a world canvas's can change whenever the camera moves.
            bool cachedBounds = batch.root.renderMode != CanvasRenderMode.WorldSpace;
            Mat4 toScreen = UIGeometry.WorldToScreenMatrix(cam);
            List<GraphicEntry> entries = batch.entries;
            for (int i = entries.Count - 1; i >= 0; i--)
            {
                GraphicEntry e = entries[i];
                Graphic g = e.graphic;
                if (!g.raycastTarget || !g.hookEnabled) continue;
                // Overlay graphics keep their screen bounds until they move or a layout changes: most fail here.
                if (cachedBounds && !UIGeometry.Contains(e.ScreenBounds(cam, toScreen), screen)) continue;
                if (e.group is not null && !e.group.BlocksRaycasts()) continue;
                if (e.clip is not null && (!UIGeometry.Contains(e.clip.ScreenRect(pass, cam), screen) || !e.clip.ShapeContains(pass, screen, cam))) continue;
                if (g.Raycast(screen, cam)) results.Add(g);
            }
        }
    }

    /// <summary>The top-most graphic under the point that takes ray casts, or none.</summary>
    public Graphic? RaycastTop(Vec2 screen)
    {
        var list = _single;
        RaycastAll(screen, list);
        return list.Count > 0 ? list[0] : null;
    }

    private readonly List<Graphic> _single = [];

    private int _hierarchySeen = -1;

    private void EnsureOrder()
    {
        // Plain transforms (containers without a rect transform) can be moved or reordered too.
        if (_hierarchySeen != Transform.HierarchyVersion) { _hierarchySeen = Transform.HierarchyVersion; _orderDirty = true; }
        if (!_orderDirty) return;
        _orderDirty = false;
        foreach (CanvasBatch b in _batches) { b.entries.Clear(); _batchPool.Add(b); }
        _batches.Clear();
        int index = 0;
        foreach (SceneObject root in Engine.Roots) FindCanvases(root, ref index);
        _batches.Sort(static (a, b) =>
        {
            int c = (a.root.renderMode == CanvasRenderMode.ScreenOverlay).CompareTo(b.root.renderMode == CanvasRenderMode.ScreenOverlay);
            if (c != 0) return c;
            c = a.sortingOrder.CompareTo(b.sortingOrder);
            return c != 0 ? c : a.index.CompareTo(b.index);
        });
    }

    private void FindCanvases(SceneObject obj, ref int index)
    {
        if (!obj.activeSelf || obj.isDestroyed) return;
        if (obj.GetComponent<Canvas>() is { hookEnabled: true } canvas)
        {
            CanvasBatch batch = NewBatch(canvas, canvas, index++);
            Walk(obj, batch, null, null, ref index);
            return;
        }
        foreach (Transform child in obj.transform.Children) FindCanvases(child.sceneObject, ref index);
    }

    private CanvasBatch NewBatch(Canvas canvas, Canvas root, int index)
    {
        CanvasBatch b;
        if (_batchPool.Count > 0) { b = _batchPool[^1]; _batchPool.RemoveAt(_batchPool.Count - 1); }
        else b = new CanvasBatch();
        b.canvas = canvas; b.root = root; b.index = index;
        b.sortingOrder = canvas == root || canvas.overrideSorting ? canvas.sortingOrder : root.sortingOrder;
        _batches.Add(b);
        return b;
    }

    private void Walk(SceneObject obj, CanvasBatch batch, ClipNode? clip, GroupNode? group, ref int index)
    {
        if (!obj.activeSelf || obj.isDestroyed) return;
        IReadOnlyList<Component> comps = obj.Components;
        RectMask? mask = null;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Canvas c when c.hookEnabled && c != batch.canvas && c.overrideSorting:
                    batch = NewBatch(c, batch.root, index++);
                    break;
                case OpacityGroup g when g.hookEnabled:
                    group = new GroupNode(g, group);
                    break;
                case RectMask m when m.hookEnabled && mask is null:
                    mask = m;
                    break;
            }
        }
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.hookEnabled)
                batch.entries.Add(new GraphicEntry(g, clip, group, mask));
        if (mask is not null) clip = new ClipNode(mask, clip);
        foreach (Transform child in obj.transform.Children) Walk(child.sceneObject, batch, clip, group, ref index);
    }

    private sealed class LayoutStep(UIScene scene, FramePhase phase) : IFrameSystem
    {
        public FramePhase Phase => phase;
        public void Step() => scene.UpdateLayout();
    }
}

/// <summary>One canvas's graphics in draw order (a root canvas, or a nested canvas that sorts on its own).</summary>
internal sealed class CanvasBatch
{
    public Canvas canvas = null!;
    public Canvas root = null!;
    public int index;
    public int sortingOrder;
    public readonly List<GraphicEntry> entries = [];
}

internal sealed class GraphicEntry(Graphic graphic, ClipNode? clip, GroupNode? group, RectMask? ownMask)
{
    public readonly Graphic graphic = graphic;
    public readonly ClipNode? clip = clip;
    public readonly GroupNode? group = group;
    private readonly RectMask? _ownMask = ownMask;
    /// <summary>A graphic on a mask's own object that the mask hides (read when drawn, so the setting can change).</summary>
    public bool hidden => _ownMask is { showMaskGraphic: false };
    private readonly RectTransform _rect = graphic.rectTransform;
    private int _version = -1, _stamp = -1;
    private Camera? _camera;
    private Rect _bounds;

    /// <summary>Screen bounds of the graphic's rectangle, recomputed only after it, a layout or the camera changed.</summary>
    public Rect ScreenBounds(Camera? camera, in Mat4 worldToScreen)
    {
        if (_rect.version != _version || RectTransform.LayoutStamp != _stamp || camera != _camera)
        {
            _camera = camera;
            _bounds = UIGeometry.ScreenRect(_rect, worldToScreen);
            _version = _rect.version;
            _stamp = RectTransform.LayoutStamp;
        }
        return _bounds;
    }
}

/// <summary>
/// A mask on the way up from a graphic, linked to the next mask up: its screen rectangle intersected with the
/// masks above (computed once per pass), and for a mask that follows its image's shape, whether the pass's point
/// is inside every shape (ray casts) and how deep its stencil sits (drawing).
/// </summary>
internal sealed class ClipNode(RectMask mask, ClipNode? parent)
{
    private int _pass = -1, _shapePass = -1;
    private Rect _screen;
    private bool _inShape;

    public readonly RectMask mask = mask;
    public readonly ClipNode? parent = parent;

    private int _shapeKindPass = -1;
    private Mask? _shape;

    /// <summary>The mask when it clips to its image's shape in this pass (the image or its picture can change between passes).</summary>
    public Mask? ShapeAt(int pass)
    {
        if (_shapeKindPass == pass) return _shape;
        _shapeKindPass = pass;
        return _shape = mask is Mask m && m.ShapeImage is not null ? m : null;
    }

    public Rect ScreenRect(int pass, Camera? camera)
    {
        if (_pass == pass) return _screen;
        Rect r = UIGeometry.ScreenRect(mask.rectTransform, camera);
        if (parent is not null)
        {
            Rect p = parent.ScreenRect(pass, camera);
            float x0 = MathF.Max(r.xMin, p.xMin), y0 = MathF.Max(r.yMin, p.yMin);
            float x1 = MathF.Max(x0, MathF.Min(r.xMax, p.xMax)), y1 = MathF.Max(y0, MathF.Min(r.yMax, p.yMax));
            r = Rect.MinMax(x0, y0, x1, y1);
        }
        _screen = r;
        _pass = pass;
        return r;
    }

    /// <summary>True when the point is inside the shape of this mask and of every shape mask above (one point per pass).</summary>
    public bool ShapeContains(int pass, Vec2 screen, Camera? camera)
    {
        if (_shapePass == pass) return _inShape;
        bool inside = (parent?.ShapeContains(pass, screen, camera) ?? true) && (ShapeAt(pass)?.ShapeContains(screen, camera) ?? true);
        _inShape = inside;
        _shapePass = pass;
        return inside;
    }
}

/// <summary>
/// An opacity group on the way up from a graphic, linked to the next group up. The walk stops after an enabled
/// group that ignores its parents, read when asked, so switching that setting at run time takes effect at once.
/// </summary>
internal sealed class GroupNode(OpacityGroup group, GroupNode? parent)
{
    private readonly OpacityGroup group = group;
    private readonly GroupNode? parent = parent;

    private GroupNode? Next => group.hookEnabled && group.ignoreParentGroups ? null : parent;

    public float Alpha()
    {
        float a = 1f;
        for (GroupNode? n = this; n is not null; n = n.Next) if (n.group.hookEnabled) a *= n.group.alpha;
        return a;
    }

    public bool BlocksRaycasts()
    {
        for (GroupNode? n = this; n is not null; n = n.Next) if (n.group.hookEnabled && !n.group.blocksRaycasts) return false;
        return true;
    }
}
