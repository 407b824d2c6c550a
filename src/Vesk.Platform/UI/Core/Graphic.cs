namespace Vesk.Platform;

/// <summary>
/// Base of everything a canvas draws. A graphic builds its vertex stream in its rectangle's local space
/// (<see cref="OnPopulateMesh"/>), lets the <see cref="IMeshEffect"/>s beside it change it, and keeps it until
/// something marks it dirty or its rectangle changes size. <see cref="color"/> is baked into the vertices;
/// <see cref="stateTint"/> (written by selectables) and opacity groups multiply at draw time.
/// </summary>
public abstract class Graphic : ScriptBehaviour
{
    private ColorF _color = ColorF.white;
    private readonly UIMesh _mesh = new();
    private bool _dirty = true;
    private Rect _builtRect;

    /// <summary>Whether the event system's ray cast can hit this graphic.</summary>
    public bool raycastTarget = true;

    public ColorF color { get => _color; set { if (_color == value) return; _color = value; SetVerticesDirty(); } }

    /// <summary>A multiplier set by a selectable's colour transition (not baked into the mesh).</summary>
    public ColorF stateTint { get; set; } = ColorF.white;

    public RectTransform rectTransform =>
        transform as RectTransform ?? throw new InvalidOperationException($"{this} needs a RectTransform.");

    /// <summary>The nearest enabled canvas above (none outside any canvas: then it is neither drawn nor hit).</summary>
    public Canvas? canvas => FindEnabledCanvas();

    private Canvas? FindEnabledCanvas()
    {
        for (Transform? t = transform; t is not null; t = t.parent)
            if (t.sceneObject.GetComponent<Canvas>() is { isActiveAndEnabled: true } c) return c;
        return null;
    }

    /// <summary>The picture the vertices sample (none = plain white).</summary>
    public virtual object? mainTexture => null;

    /// <summary>Asks for a rebuild of the vertex stream before the next draw.</summary>
    public void SetVerticesDirty() => _dirty = true;

    /// <summary>The current vertex stream, rebuilt first when dirty or resized, or when a mesh effect beside it was added, removed, enabled or disabled.</summary>
    public UIMesh GetMesh()
    {
        Rect r = rectTransform.rect;
        int effects = EffectsSignature();
        if (_dirty || r != _builtRect || effects != _builtEffects || IsStale())
        {
            _dirty = false;
            _builtRect = r;
            _builtEffects = effects;
            _mesh.Reset();
            _mesh.SetTexture(mainTexture);
            OnPopulateMesh(_mesh);
            IReadOnlyList<Component> comps = sceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is IMeshEffect e && (comps[i] is not Behaviour b || b.isActiveAndEnabled))
                {
                    try { e.ModifyMesh(_mesh); }
                    catch (Exception ex) { Log.Exception(ex, $"{comps[i].GetType().Name} on {sceneObject.GetPath()}: mesh effect threw"); }
                }
            }
        }
        return _mesh;
    }

    private int _builtEffects;

    /// <summary>Which mesh effects beside this graphic are live now (their count and identities, mixed).</summary>
    private int EffectsSignature()
    {
        IReadOnlyList<Component> comps = sceneObject.Components;
        int sig = 0;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IMeshEffect && (comps[i] is not Behaviour b || b.isActiveAndEnabled))
                sig = sig * 31 + System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(comps[i]) + 1;
        return sig;
    }

    /// <summary>True when something the graphic depends on besides its settings and size changed since the last build.</summary>
    protected virtual bool IsStale() => false;

    /// <summary>Fills the mesh in local space; the default is one quad over the rectangle in <see cref="color"/>.</summary>
    protected virtual void OnPopulateMesh(UIMesh mesh) => mesh.AddRect(rectTransform.rect, new Rect(0, 0, 1, 1), _color);

    /// <summary>
    /// True when the screen point (pixels, origin lower-left) falls on this graphic's rectangle. An override may
    /// narrow the hit area but not widen it: the ray cast skips points outside the rectangle's screen bounds first.
    /// </summary>
    public virtual bool Raycast(Vec2 screenPoint, Camera? eventCamera) =>
        UIGeometry.ScreenPointToLocal(rectTransform, screenPoint, eventCamera, out Vec2 local) && UIGeometry.Contains(rectTransform.rect, local);

    internal override void EngineEnable()
    {
        if (sceneObject.transform is not RectTransform) sceneObject.AddComponent<RectTransform>();
        UIScene.Current.MarkOrderDirty();
        SetVerticesDirty();
    }

    internal override void EngineDisable() => UIScene.Current.MarkOrderDirty();
}
