using Vesk.Platform;

namespace Vesk;

/// <summary>
/// Script behaviour that reads its transform from the scene object once and keeps it, so hot paths skip the
/// look-up. The hooks are those of <see cref="ScriptBehaviour"/>; overrides call the base first.
/// </summary>
public abstract class BaseBehaviour : ScriptBehaviour
{
    private bool initTransform;
    private Transform? cachedTransform;

    /// <summary>The component's transform, read from the scene object on first use and kept afterwards.</summary>
    public new Transform transform
    {
        get
        {
            if (!initTransform)
            {
                cachedTransform = base.transform;
                initTransform = true;
            }
            return cachedTransform!;
        }
    }
}
