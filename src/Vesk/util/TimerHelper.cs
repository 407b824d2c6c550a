namespace Vesk;

/// <summary>Fires once each time more than its interval has accumulated, keeping the remainder.</summary>
public sealed class TimerHelper(float interval)
{
    private float _time;
    private readonly float _interval = interval;

    /// <summary>Accumulated seconds since the last firing.</summary>
    public float Elapsed => _time;

    /// <summary>Adds <paramref name="dt"/>; true (once, however large the step) when the interval was passed.</summary>
    public bool Advance(float dt)
    {
        _time += dt;
        if (_time <= _interval) return false;
        // A non-positive interval has no remainder to keep (the float remainder would be NaN from then on).
        _time = _interval > 0 ? _time % _interval : 0;
        return true;
    }
}
