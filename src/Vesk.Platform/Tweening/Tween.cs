namespace Vesk.Platform;

/// <summary>How a tween with several loops repeats.</summary>
public enum LoopKind
{
    /// <summary>Each loop runs from the start value to the end value again.</summary>
    Restart,
    /// <summary>Loops alternate forwards and backwards.</summary>
    Yoyo,
}

/// <summary>
/// Something that changes over time: a value tween (<see cref="Tweens.To(Func{float}, Action{float}, float, float)"/>)
/// or a <see cref="Sequence"/>. Life of a tween: made (first advanced in the next frame) -> waits its delay ->
/// starts (takes its start value, start callback) -> runs its loops -> completes (end value, completion callback)
/// and leaves the engine's tween system. <see cref="Kill"/> ends it at once without callbacks (or jumps to the end
/// first). A tween linked to a scene object or component ends quietly once that is destroyed.
/// </summary>
public abstract class Tween
{
    internal Action? onStart, onComplete, onUpdate, onStepComplete;
    internal long bornFrame;
    internal bool inSequence;
    private double _elapsed;     // seconds since the tween began waiting, delay included
    private int _completedLoops;
    private bool _seeking;           // inside Seek, where its own callbacks run
    private bool _completeRequested; // Complete called from one of those callbacks
    private bool _killAfterComplete;

    protected Tween(float duration)
    {
        this.duration = float.IsFinite(duration) && duration > 0 ? duration : 0f;
        bornFrame = Time.frameCount;
    }

    /// <summary>Seconds of one loop.</summary>
    public float duration { get; protected set; }
    public float delay { get; internal set; }
    /// <summary>Loops to run; -1 for ever.</summary>
    public int loops { get; internal set; } = 1;
    public LoopKind loopKind { get; internal set; }
    public Ease ease { get; internal set; } = Ease.Linear;
    /// <summary>Driven by real frame time instead of the scaled time.</summary>
    public bool unscaled { get; internal set; }
    /// <summary>The scene object or component whose destruction ends this tween quietly.</summary>
    public object? link { get; internal set; }

    public bool isStarted { get; private set; }
    public bool isComplete { get; private set; }
    public bool isKilled { get; private set; }
    public bool isPaused { get; private set; }
    /// <summary>Neither complete nor killed.</summary>
    public bool isActive => !isComplete && !isKilled;
    public bool isPlaying => isActive && !isPaused;

    /// <summary>Seconds of all loops (infinity for endless loops).</summary>
    public double fullDuration => loops < 0 ? double.PositiveInfinity : (double)duration * loops;
    /// <summary>Seconds since the start (after the delay), all loops counted.</summary>
    public double elapsed => Math.Max(0, _elapsed - delay);

    public void Pause() => isPaused = true;
    public void Play() => isPaused = false;

    /// <summary>Ends the tween now; with <paramref name="complete"/> it first jumps to the end (completion callback included).</summary>
    public void Kill(bool complete = false)
    {
        if (!isActive) return;
        if (complete)
        {
            Complete();
            if (_completeRequested) { _killAfterComplete = true; return; } // completes once the running step is over
        }
        isKilled = true;
    }

    /// <summary>
    /// Jumps to the end value (of the current loop for endless tweens) and completes. Called from one of the
    /// tween's own update or loop callbacks, it takes effect as soon as that callback's step is over.
    /// </summary>
    public void Complete()
    {
        if (!isActive) return;
        if (_seeking) { _completeRequested = true; return; }
        if (!isStarted) Begin();
        if (!isActive) return;
        Seek(EndTime(), forceComplete: true);
    }

    private double EndTime() => loops < 0 ? (Math.Floor(elapsed / Math.Max(duration, 1e-9)) + 1) * duration : fullDuration;

    internal bool LinkDestroyed => link switch
    {
        SceneObject o => o.isDestroyed,
        Component c => c.isDestroyed,
        _ => false,
    };

    /// <summary>Advances by frame time. False once the tween has ended.</summary>
    internal bool Advance(float scaledDelta, float unscaledDelta)
    {
        if (!isActive) return false;
        if (LinkDestroyed) { isKilled = true; return false; }
        if (isPaused) return true;
        _elapsed += unscaled ? unscaledDelta : scaledDelta;
        if (_elapsed < delay) return true;
        if (!isStarted) Begin();
        if (isActive) Seek(_elapsed - delay, forceComplete: false);
        return isActive;
    }

    /// <summary>Places a tween of a sequence at a local time (0 = its start); used by <see cref="Sequence"/>.</summary>
    internal void GoTo(double localTime)
    {
        if (!isActive || localTime < 0) return;
        if (localTime > fullDuration - 1e-7) localTime = fullDuration; // float durations summed in double
        if (LinkDestroyed) { isKilled = true; return; }
        if (!isStarted) Begin();
        if (isActive) Seek(Math.Min(localTime, fullDuration), forceComplete: false);
        _elapsed = localTime + delay;
    }

    /// <summary>Makes a completed tween of a looping sequence ready to run again from its start value.</summary>
    internal void Rewind()
    {
        if (isKilled) return;
        isComplete = false;
        _completedLoops = 0;
        _elapsed = 0;
        Render(0);
    }

    private void Begin()
    {
        isStarted = true;
        try { OnBegin(); }
        catch (Exception ex) { Fail(ex); return; }
        Guarded(onStart);
    }

    private void Seek(double t, bool forceComplete)
    {
        _seeking = true;
        try { SeekCore(t, forceComplete); }
        finally { _seeking = false; }
        if (!_completeRequested) return;
        _completeRequested = false;
        if (isActive) Seek(EndTime(), forceComplete: true);
        if (_killAfterComplete) { _killAfterComplete = false; isKilled = true; }
    }

    private void SeekCore(double t, bool forceComplete)
    {
        double full = fullDuration;
        bool done = forceComplete || t >= full - 1e-6; // frame times are floats: a microsecond short counts as done
        if (done) t = forceComplete ? Math.Min(t, full) : full;
        int loopIndex;
        double local;
        if (duration <= 0) { loopIndex = 0; local = 1; }
        else
        {
            loopIndex = (int)Math.Min(Math.Floor(t / duration), int.MaxValue - 1);
            local = (t - loopIndex * (double)duration) / duration;
            if (done && loopIndex > 0 && local <= 1e-9) { loopIndex--; local = 1; } // the last loop's end, not the next one's start
        }
        float p = (float)Math.Clamp(local, 0, 1);
        if (loopKind == LoopKind.Yoyo && (loopIndex & 1) == 1) p = 1f - p;
        try { Render(p); }
        catch (Exception ex) { Fail(ex); return; }
        if (!isActive) return;
        while (_completedLoops < loopIndex && isActive) { _completedLoops++; Guarded(onStepComplete); }
        Guarded(onUpdate);
        if (done && isActive)
        {
            isComplete = true;
            Guarded(onComplete);
        }
    }

    /// <summary>Runs a callback; an error ends this tween (and is logged) instead of breaking the tween system.</summary>
    private void Guarded(Action? a)
    {
        if (a is null) return;
        try { a(); }
        catch (Exception ex) { Fail(ex); }
    }

    private void Fail(Exception ex)
    {
        isKilled = true;
        if (!LinkDestroyed) Log.Exception(ex, "Tween callback or target threw; the tween ends");
    }

    /// <summary>When the tween starts (after its delay): value tweens read their start value here.</summary>
    protected virtual void OnBegin() { }

    /// <summary>Shows the tween at eased or raw progress 0..1 of one loop (value tweens apply their ease).</summary>
    protected abstract void Render(float progress);
}
