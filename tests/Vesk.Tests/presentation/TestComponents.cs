using Vesk.Platform;

namespace Vesk.Tests.presentation;

/// <summary>A component the asset fixtures carry.</summary>
public sealed class Marker : ScriptBehaviour
{
    public string label = "";
}

/// <summary>A component no fixture carries.</summary>
public sealed class Unused : ScriptBehaviour;

/// <summary>Pans and zooms a camera and moves a target in its per-frame step, as a stage camera does.</summary>
public sealed class Mover : ScriptBehaviour
{
    public Camera? camera;
    public Transform? target;

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (camera is null || target is null) return;
        camera.transform.position += new Vec3(0.3f, 0.1f, 0);
        camera.orthographicSize *= 0.9f;
        target.position += new Vec3(0.2f, -0.15f, 0);
    }
}
