using Vesk.Platform;

namespace Vesk;

/// <summary>
/// Groups the head-up displays of one kind on a UI canvas's object and holds the camera they are placed with.
/// With a positive <see cref="FadeDistance"/> the listed displays fade out as they come near the camera.
/// </summary>
[RunOrder(100)] // after the displays, so the fade sees where they were placed this frame
public class VHeadUpDisplayCanvas : ScriptBehaviour
{
    /// <summary>Distance over which a display goes from invisible to opaque beyond <see cref="FadeDistance"/>, in world units.</summary>
    public const float FadeRange = 2f;

    [Serialized] private eHudType _hudType;
    [Serialized] private float _fadeDistance;
    [Serialized] private Canvas? _canvas;
    [Serialized] private Camera? _camera;
    private readonly List<VHeadUpDisplay> _huds = [];

    public eHudType HudType => _hudType;
    public float FadeDistance { get => _fadeDistance; set => _fadeDistance = value; }
    public Canvas? Canvas => _canvas;
    public Camera? Camera { get => _camera; set => _camera = value; }
    public IReadOnlyList<VHeadUpDisplay> Huds => _huds;

    public void Initialize(eHudType hud_type, Canvas? canvas, Camera? camera)
    {
        _hudType = hud_type;
        _canvas = canvas;
        _camera = camera;
    }

    public VHeadUpDisplay? AddHud(VHeadUpDisplay? hud)
    {
        if (hud is null) return null;
        _huds.Add(hud);
        return hud;
    }

    /// <summary>Destroys the display's object (end of frame) and unlists it; false for an absent display.</summary>
    public bool RemoveHud(VHeadUpDisplay? hud)
    {
        if (hud is null) return false;
        SceneObject.Destroy(hud.sceneObject);
        _huds.Remove(hud);
        return true;
    }

    public void ClearHud()
    {
        foreach (VHeadUpDisplay hud in _huds) if (!hud.isDestroyed) SceneObject.Destroy(hud.sceneObject);
        _huds.Clear();
    }

    /// <summary>The display at <paramref name="idx"/>, none at or beyond the count.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="idx"/> is negative.</exception>
    public VHeadUpDisplay? GetHud(int idx)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(idx);
        return idx < _huds.Count ? _huds[idx] : null;
    }

    protected override void OnAfterUpdate()
    {
        base.OnAfterUpdate();
        if (_canvas is null || _camera is null || _fadeDistance <= 0) return;
        Vec3 eye = _camera.transform.position;
        foreach (VHeadUpDisplay hud in _huds)
        {
            if (hud.isDestroyed) continue;
            float d = Vec3.Distance(hud.transform.position, eye);
            hud.SetAlpha(Math.Clamp((d - _fadeDistance) / FadeRange, 0f, 1f));
        }
    }
}
