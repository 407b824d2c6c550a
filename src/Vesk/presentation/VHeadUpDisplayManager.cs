using Vesk.Platform;

namespace Vesk;

/// <summary>
/// The single head-up display manager: makes display canvases on UI canvases and displays from stored templates
/// (under <see cref="TemplatePrefix"/>). At creation it makes a screen-overlay display canvas and a world display
/// canvas on the default UI canvas, both placed with the main camera.
/// </summary>
public class VHeadUpDisplayManager : VSingleton<VHeadUpDisplayManager>
{
    private readonly List<VHeadUpDisplayCanvas> _hudCanvas = [];
    private VHeadUpDisplayCanvas? _defaultHudCanvas;
    [Serialized] private Canvas? _defaultCanvas;
    [Serialized] private Canvas? _damageFontCanvas;
    [Serialized] private string _templatePrefix = "";

    public IReadOnlyList<VHeadUpDisplayCanvas> HudCanvas => _hudCanvas;
    public VHeadUpDisplayCanvas? DefaultHudCanvas => _defaultHudCanvas;
    public Canvas? DefaultCanvas => _defaultCanvas;
    public Canvas? DamageFontCanvas => _damageFontCanvas;
    public string TemplatePrefix { get => _templatePrefix; set => _templatePrefix = value ?? ""; }

    protected override void OnCreate()
    {
        base.OnCreate();
        _defaultCanvas ??= FirstActiveCanvas();
        if (_defaultCanvas is not null)
        {
            _defaultHudCanvas = MakeHudCanvas(eHudType.Overlay2D, _defaultCanvas, Camera.main);
            MakeHudCanvas(eHudType.World3D, _defaultCanvas, Camera.main);
        }
        _damageFontCanvas ??= _defaultCanvas;
    }

    // The first enabled root canvas, depth-first from the scene's roots.
    private static Canvas? FirstActiveCanvas()
    {
        foreach (Canvas c in SceneSearch.ActiveComponents<Canvas>())
            if (c.isActiveAndEnabled) return c;
        return null;
    }

    /// <summary>Attaches a new display canvas to <paramref name="canvas"/>'s object and lists it.</summary>
    public VHeadUpDisplayCanvas MakeHudCanvas(eHudType hud_type, Canvas canvas, Camera? camera)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        VHeadUpDisplayCanvas hud = canvas.sceneObject.AddComponent<VHeadUpDisplayCanvas>();
        hud.Initialize(hud_type, canvas, camera);
        AddHudCanvas(hud);
        return hud;
    }

    public bool AddHudCanvas(VHeadUpDisplayCanvas? hud_canvas)
    {
        if (hud_canvas is null) return false;
        _hudCanvas.Add(hud_canvas);
        return true;
    }

    /// <summary>Destroys the canvas's listed displays and the display canvas component (its object stays).</summary>
    public void DestroyHudCanvas(VHeadUpDisplayCanvas? hudCanvas)
    {
        if (hudCanvas is null) return;
        hudCanvas.ClearHud();
        _hudCanvas.Remove(hudCanvas);
        if (_defaultHudCanvas == hudCanvas) _defaultHudCanvas = null;
        SceneObject.Destroy(hudCanvas);
    }

    /// <exception cref="ArgumentOutOfRangeException"><paramref name="idx"/> is negative.</exception>
    public VHeadUpDisplayCanvas? GetHudCanvas(int idx)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(idx);
        return idx < _hudCanvas.Count ? _hudCanvas[idx] : null;
    }

    public VHeadUpDisplayCanvas? GetHudCanvas(eHudType type)
    {
        foreach (VHeadUpDisplayCanvas c in _hudCanvas) if (c.HudType == type && !c.isDestroyed) return c;
        return null;
    }

    /// <summary>Destroys every listed display of every canvas; the canvases stay.</summary>
    public void Clear()
    {
        foreach (VHeadUpDisplayCanvas c in _hudCanvas) c.ClearHud();
    }

    /// <summary>A display on the first canvas of <paramref name="hud_type"/>.</summary>
    /// <exception cref="InvalidOperationException">(in the operation) No canvas of that type exists.</exception>
    public Task<VHeadUpDisplay?> MakeHud(eHudType hud_type, string template_name, Transform? targetTM, Transform? parentTM = null)
    {
        VHeadUpDisplayCanvas? canvas = GetHudCanvas(hud_type);
        if (canvas is null)
            return Task.FromException<VHeadUpDisplay?>(new InvalidOperationException($"MakeHud: there is no {hud_type} display canvas."));
        return MakeHud(canvas, template_name, targetTM, parentTM);
    }

    /// <summary>
    /// Copies the template <see cref="TemplatePrefix"/> + <paramref name="template_name"/>, initialises its display with
    /// the canvas and target, and lists it. None when the template is missing or carries no display (the copy stays).
    /// </summary>
    public async Task<VHeadUpDisplay?> MakeHud(VHeadUpDisplayCanvas hudCanvas, string template_name, Transform? targetTM, Transform? parentTM = null)
    {
        ArgumentNullException.ThrowIfNull(hudCanvas);
        SceneObject? copy = await VAssetManager.InstantiateAsync(_templatePrefix + template_name, Vec3.zero, Quat.identity, null, caching: false);
        if (copy?.GetComponent<VHeadUpDisplay>() is not { } hud) return null;
        hud.Initialize(hudCanvas, targetTM, parentTM);
        hudCanvas.AddHud(hud);
        return hud;
    }
}
