using Vesk.Platform;

namespace Vesk;

/// <summary>Turns its object about its own forward axis (a loading spinner).</summary>
public class VRotateUI : ScriptBehaviour
{
    /// <summary>Degrees per second of scaled time.</summary>
    public float Speed = 10f;

    protected override void OnUpdate()
    {
        base.OnUpdate();
        transform.localRotation = transform.localRotation * Quat.AngleAxis(Speed * Time.deltaTime, Vec3.forward);
    }
}
