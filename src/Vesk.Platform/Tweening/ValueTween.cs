namespace Vesk.Platform;

/// <summary>Tweens a value reached through a getter and a setter; the start value is read when the tween starts.</summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private T _from = default!;

    internal ValueTween(Func<T> getter, Action<T> setter, T to, float duration, Func<T, T, float, T> lerp) : base(duration)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _lerp = lerp;
        endValue = to;
    }

    public T endValue { get; }
    public T startValue => _from;
    /// <summary>When set, the tween runs from this value instead of the one it finds at its start.</summary>
    internal bool hasFrom;

    internal void SetFrom(T from) { _from = from; hasFrom = true; }

    protected override void OnBegin()
    {
        if (!hasFrom) _from = _getter();
    }

    protected override void Render(float progress) => _setter(_lerp(_from, endValue, Easing.Evaluate(ease, progress)));
}
