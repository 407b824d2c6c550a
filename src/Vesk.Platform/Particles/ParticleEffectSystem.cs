namespace Vesk.Platform;

/// <summary>
/// Moves every enabled <see cref="ParticleEffect"/> once per frame, after the after-each-frame steps, so
/// effects placed during the frame (a touch effect moved to the pointer) emit from their new place.
/// </summary>
public sealed class ParticleEffectSystem : ComponentFrameSystem<ParticleEffect>
{
    public override FramePhase Phase => FramePhase.LateFrame;
    protected override void StepOne(ParticleEffect item, float scaledDelta, float unscaledDelta) => item.Simulate(scaledDelta, unscaledDelta);
}
