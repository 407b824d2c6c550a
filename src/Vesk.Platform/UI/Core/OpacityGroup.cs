namespace Vesk.Platform;

/// <summary>
/// Opacity and interaction for a whole subtree: <see cref="alpha"/> multiplies the drawn alpha of every graphic
/// below, <see cref="interactable"/> false makes the selectables below non-interactable, <see cref="blocksRaycasts"/>
/// false lets the ray cast pass through the graphics below. Groups above multiply in, unless
/// <see cref="ignoreParentGroups"/> stops the walk here.
/// </summary>
public sealed class OpacityGroup : Behaviour
{
    private float _alpha = 1f;

    public float alpha { get => _alpha; set => _alpha = MathUtil.Clamp01(value); }
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;

    internal override void EngineEnable() => UIScene.Current.MarkOrderDirty();
    internal override void EngineDisable() => UIScene.Current.MarkOrderDirty();

    /// <summary>Walks the enabled groups from <paramref name="start"/> upwards, as far as the first that ignores its parents.</summary>
    public static void Evaluate(Transform start, out float alpha, out bool interactable, out bool blocksRaycasts)
    {
        alpha = 1f; interactable = true; blocksRaycasts = true;
        for (Transform? t = start; t is not null; t = t.parent)
        {
            IReadOnlyList<Component> comps = t.sceneObject.Components;
            bool stop = false;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not OpacityGroup g || !g.isActiveAndEnabled) continue;
                alpha *= g._alpha;
                interactable &= g.interactable;
                blocksRaycasts &= g.blocksRaycasts;
                stop |= g.ignoreParentGroups;
            }
            if (stop) break;
        }
    }
}
