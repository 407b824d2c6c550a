namespace Vesk.Platform;

/// <summary>
/// Tweens and callbacks placed on one time line: <see cref="Append"/> after everything so far, <see cref="Join"/>
/// with the last appended one, <see cref="Insert"/> at a time. When a frame passes several moments at once, they
/// happen in time order (and in the order they were added at equal times), so each start and completion callback
/// sees the values of the steps before it. The sequence's own start callback runs before its first step takes its
/// start value. Loops of a sequence always restart; its tweens keep the start values they took the first time.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> _entries = [];
    private double _time = -1;     // position in the current loop; before 0 until the first step
    private double _lastStart;
    private double _length;        // exact duration (the public one is a float)

    private readonly record struct Entry(double At, Tween? Tween, Action? Callback)
    {
        public double End => Tween is null ? At : At + Tween.fullDuration;
    }

    internal Sequence() : base(0) { }

    /// <summary>Adds a tween after everything added so far.</summary>
    public Sequence Append(Tween tween) => Insert(_length, tween);

    /// <summary>Adds a tween that starts together with the last appended or inserted one.</summary>
    public Sequence Join(Tween tween) => Insert(_lastStart, tween);

    /// <summary>Adds a tween starting at <paramref name="atSeconds"/> from the sequence's start.</summary>
    public Sequence Insert(float atSeconds, Tween tween) => Insert((double)atSeconds, tween);

    public Sequence AppendInterval(float seconds)
    {
        CheckNotStarted();
        if (seconds > 0) Lengthen(_length + seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(_length, callback);

    public Sequence InsertCallback(float atSeconds, Action callback) => InsertCallback((double)atSeconds, callback);

    private Sequence Insert(double at, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        CheckNotStarted();
        if (tween == this || tween.inSequence || tween.isStarted || !tween.isActive)
            throw new InvalidOperationException("Only a new tween that is in no other sequence can be added to a sequence.");
        if (tween.loops < 0) throw new InvalidOperationException("A tween that loops for ever cannot be part of a sequence.");
        at = Math.Max(0, at);
        tween.inSequence = true;
        var e = new Entry(at + tween.delay, tween, null);
        _entries.Add(e);
        _lastStart = at;
        Lengthen(e.End);
        return this;
    }

    private Sequence InsertCallback(double at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckNotStarted();
        at = Math.Max(0, at);
        _entries.Add(new Entry(at, null, callback));
        Lengthen(at);
        return this;
    }

    private void Lengthen(double end)
    {
        _length = Math.Max(_length, end);
        duration = (float)_length;
    }

    private void CheckNotStarted()
    {
        if (isStarted) throw new InvalidOperationException("A sequence cannot change once it has started.");
    }

    protected override void Render(float progress)
    {
        double t = progress >= 1f ? _length : progress * _length;
        if (t < _time - 1e-9)
        {
            // A new loop began: finish the last one, then start over.
            RunTo(_length);
            foreach (Entry e in _entries) e.Tween?.Rewind();
            _time = -1;
        }
        RunTo(t);
    }

    private void RunTo(double target)
    {
        while (_time < target && isActive)
        {
            double next = target;
            foreach (Entry e in _entries)
            {
                if (e.At > _time && e.At < next) next = e.At;
                double end = e.End;
                if (end > _time && end < next) next = end;
            }
            double previous = _time;
            _time = next;
            foreach (Entry e in _entries)
            {
                if (!isActive) return;
                if (e.Callback is not null)
                {
                    if (e.At > previous && e.At <= next) RunCallback(e.Callback);
                }
                else if (e.At <= next) e.Tween!.GoTo(next - e.At);
            }
        }
    }

    private void RunCallback(Action callback)
    {
        try { callback(); }
        catch (Exception ex) { Log.Exception(ex, "Sequence callback threw"); }
    }
}
