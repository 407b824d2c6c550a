namespace Vesk.Platform;

/// <summary>
/// Makes tweens on the current engine's <see cref="TweenSystem"/>: any value through a getter and a setter, and
/// sequences. Shortcuts for transforms and sprites are in <see cref="TweenShortcuts"/>. Settings are chained:
/// <c>Tweens.To(() =&gt; x, v =&gt; x = v, 1f, 0.8f).SetEase(Ease.InQuad).OnComplete(done)</c>.
/// The default ease is <see cref="Ease.Linear"/>.
/// </summary>
public static class Tweens
{
    private static readonly Func<float, float, float, float> LerpFloat = static (a, b, t) => a + (b - a) * t;
    private static readonly Func<Vec2, Vec2, float, Vec2> LerpVec2 = Vec2.LerpUnclamped;
    private static readonly Func<Vec3, Vec3, float, Vec3> LerpVec3 = Vec3.LerpUnclamped;
    private static readonly Func<ColorF, ColorF, float, ColorF> LerpColor = static (a, b, t) =>
        new ColorF(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    /// <summary>The tween system of the current engine.</summary>
    public static TweenSystem System => Engine.Current.GetService<TweenSystem>()
        ?? throw new InvalidOperationException("The engine has no tween system.");

    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Add(new ValueTween<float>(getter, setter, endValue, duration, LerpFloat));

    public static ValueTween<Vec2> To(Func<Vec2> getter, Action<Vec2> setter, Vec2 endValue, float duration) =>
        Add(new ValueTween<Vec2>(getter, setter, endValue, duration, LerpVec2));

    public static ValueTween<Vec3> To(Func<Vec3> getter, Action<Vec3> setter, Vec3 endValue, float duration) =>
        Add(new ValueTween<Vec3>(getter, setter, endValue, duration, LerpVec3));

    public static ValueTween<ColorF> To(Func<ColorF> getter, Action<ColorF> setter, ColorF endValue, float duration) =>
        Add(new ValueTween<ColorF>(getter, setter, endValue, duration, LerpColor));

    /// <summary>An empty sequence; fill it before its first frame.</summary>
    public static Sequence Sequence() => Add(new Sequence());

    /// <summary>Kills the tweens linked to a scene object or component.</summary>
    public static int Kill(object target, bool complete = false) => System.Kill(target, complete);

    private static T Add<T>(T tween) where T : Tween
    {
        System.Add(tween);
        return tween;
    }

    // Chained settings. They return the tween itself, keeping its type.

    public static T SetEase<T>(this T t, Ease ease) where T : Tween { t.ease = ease; return t; }
    public static T SetDelay<T>(this T t, float seconds) where T : Tween
    {
        if (t.isStarted || t.inSequence) throw new InvalidOperationException("Set a tween's delay before it starts and before adding it to a sequence.");
        t.delay = float.IsFinite(seconds) && seconds > 0 ? seconds : 0;
        return t;
    }

    /// <summary>Runs <paramref name="count"/> loops (-1 for ever). Sequences always restart.</summary>
    public static T SetLoops<T>(this T t, int count, LoopKind kind = LoopKind.Restart) where T : Tween
    {
        if (t.inSequence) throw new InvalidOperationException("Set a tween's loops before adding it to a sequence.");
        t.loops = count < 0 ? -1 : Math.Max(count, 1);
        t.loopKind = t is Sequence ? LoopKind.Restart : kind;
        return t;
    }

    /// <summary>Driven by real frame time, so a paused game clock does not stop it.</summary>
    public static T SetUnscaled<T>(this T t, bool unscaled = true) where T : Tween { t.unscaled = unscaled; return t; }

    /// <summary>Ends the tween quietly once <paramref name="target"/> (a scene object or component) is destroyed.</summary>
    public static T SetLink<T>(this T t, object target) where T : Tween { t.link = target; return t; }

    public static T OnStart<T>(this T t, Action callback) where T : Tween { t.onStart += callback; return t; }
    public static T OnComplete<T>(this T t, Action callback) where T : Tween { t.onComplete += callback; return t; }
    public static T OnUpdate<T>(this T t, Action callback) where T : Tween { t.onUpdate += callback; return t; }
    /// <summary>After each loop except the last (the last one ends with the completion callback).</summary>
    public static T OnStepComplete<T>(this T t, Action callback) where T : Tween { t.onStepComplete += callback; return t; }

    /// <summary>Runs from <paramref name="startValue"/> instead of the value found at the start.</summary>
    public static ValueTween<TValue> From<TValue>(this ValueTween<TValue> t, TValue startValue) { t.SetFrom(startValue); return t; }
}
