namespace Vesk.Platform;

/// <summary>
/// Advances every running tween once per frame, after the per-frame steps. A tween made during a frame first
/// moves in the next one. Stepping allocates nothing.
/// </summary>
public sealed class TweenSystem : IFrameSystem
{
    private readonly List<Tween> _tweens = new(256);
    private readonly List<Tween> _added = new(64);

    public FramePhase Phase => FramePhase.AfterUpdate;

    /// <summary>Running tweens (sequences count once; their parts are driven by them).</summary>
    public int Count => _tweens.Count + _added.Count;

    internal void Add(Tween t) => _added.Add(t);

    public void Step()
    {
        if (_added.Count > 0) { _tweens.AddRange(_added); _added.Clear(); }
        float dt = Time.deltaTime, udt = Time.unscaledDeltaTime;
        long frame = Time.frameCount;
        int keep = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            Tween t = _tweens[i];
            bool alive = !t.inSequence && (t.bornFrame == frame ? t.isActive : t.Advance(dt, udt));
            if (alive) _tweens[keep++] = t;
        }
        _tweens.RemoveRange(keep, _tweens.Count - keep);
    }

    /// <summary>Kills every tween linked to <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false) => KillWhere(t => Equals(t.link, target), complete);

    public int KillAll(bool complete = false) => KillWhere(static _ => true, complete);

    private int KillWhere(Func<Tween, bool> match, bool complete)
    {
        int n = 0;
        foreach (Tween t in (Tween[])[.. _tweens, .. _added])
        {
            if (t.inSequence || !t.isActive || !match(t)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }
}
