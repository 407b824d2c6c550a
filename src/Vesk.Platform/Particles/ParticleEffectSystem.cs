namespace Vesk.Platform;

/// <summary>
/// Moves every enabled <see cref="ParticleEffect"/> once per frame, after the after-each-frame steps, so
/// effects placed during the frame (a touch effect moved to the pointer) emit from their new place.
/// </summary>
public sealed class ParticleEffectSystem : IFrameSystem
{
    private readonly List<ParticleEffect> _effects = [];

    public FramePhase Phase => FramePhase.LateFrame;
    public int Count => _effects.Count;

    internal void Add(ParticleEffect e) { if (!_effects.Contains(e)) _effects.Add(e); }
    internal void Remove(ParticleEffect e) => _effects.Remove(e);

    public void Step()
    {
        float dt = Time.deltaTime, udt = Time.unscaledDeltaTime;
        for (int i = 0; i < _effects.Count; i++)
        {
            try { _effects[i].Simulate(dt, udt); }
            catch (Exception ex) { Log.Exception(ex, $"Particle effect {_effects[i]} failed"); }
        }
    }
}
