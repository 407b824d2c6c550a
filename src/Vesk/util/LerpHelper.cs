namespace Vesk;

/// <summary>Moves a value from a start to a target over one unit of accumulated time (one second of frame time).</summary>
public sealed class LerpHelper
{
    private float _time;
    private float _prevValue;
    private float _target;

    public float Value { get; private set; }

    public void SetTarget(float startValue, float target)
    {
        _prevValue = startValue;
        _target = target;
        _time = 0;
    }

    /// <summary>Adds <paramref name="dt"/> to the progress (kept in [0, 1]) and returns the value there.</summary>
    public float Lerp(float dt)
    {
        _time = Math.Clamp(_time + dt, 0f, 1f);
        Value = _prevValue + (_target - _prevValue) * _time;
        return Value;
    }
}
