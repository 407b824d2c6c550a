namespace Vesk.Platform;

/// <summary>Advances every enabled <see cref="Animator"/> once per frame, after the per-frame steps.</summary>
public sealed class AnimatorSystem : ComponentFrameSystem<Animator>
{
    public override FramePhase Phase => FramePhase.AfterUpdate;
    protected override void StepOne(Animator item, float scaledDelta, float unscaledDelta) => item.Advance(scaledDelta);
}
