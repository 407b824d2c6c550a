namespace Vesk.Platform;

/// <summary>Advances every enabled <see cref="Animator"/> once per frame, after the per-frame steps.</summary>
public sealed class AnimatorSystem : IFrameSystem
{
    private readonly List<Animator> _animators = [];

    public FramePhase Phase => FramePhase.AfterUpdate;
    public int Count => _animators.Count;

    internal void Add(Animator a) { if (!_animators.Contains(a)) _animators.Add(a); }
    internal void Remove(Animator a) => _animators.Remove(a);

    public void Step()
    {
        float dt = Time.deltaTime;
        for (int i = 0; i < _animators.Count; i++)
        {
            Animator a = _animators[i];
            try { a.Advance(dt); }
            catch (Exception ex) { Log.Exception(ex, $"Animator on {a} failed"); }
        }
    }
}
