namespace Vesk.Platform;

/// <summary>Tweens of common targets, linked to them so they end quietly when the target is destroyed.</summary>
public static class TweenShortcuts
{
    public static ValueTween<Vec3> MoveTo(this Transform t, Vec3 worldPosition, float duration) =>
        Tweens.To(() => t.position, v => t.position = v, worldPosition, duration).SetLink(t);

    public static ValueTween<Vec3> LocalMoveTo(this Transform t, Vec3 localPosition, float duration) =>
        Tweens.To(() => t.localPosition, v => t.localPosition = v, localPosition, duration).SetLink(t);

    public static ValueTween<Vec3> ScaleTo(this Transform t, Vec3 localScale, float duration) =>
        Tweens.To(() => t.localScale, v => t.localScale = v, localScale, duration).SetLink(t);

    /// <summary>Turns to local Euler angles in degrees (each angle interpolated on its own).</summary>
    public static ValueTween<Vec3> RotateTo(this Transform t, Vec3 localEulerAngles, float duration) =>
        Tweens.To(() => t.localEulerAngles, v => t.localEulerAngles = v, localEulerAngles, duration).SetLink(t);

    public static ValueTween<ColorF> ColorTo(this SpriteRenderer r, ColorF color, float duration) =>
        Tweens.To(() => r.color, v => r.color = v, color, duration).SetLink(r);

    /// <summary>Fades the sprite's colour alpha.</summary>
    public static ValueTween<float> FadeTo(this SpriteRenderer r, float alpha, float duration) =>
        Tweens.To(() => r.color.a, v => { ColorF c = r.color; c.a = v; r.color = c; }, alpha, duration).SetLink(r);

    /// <summary>Fades a whole UI subtree through its opacity group.</summary>
    public static ValueTween<float> FadeTo(this OpacityGroup g, float alpha, float duration) =>
        Tweens.To(() => g.alpha, v => g.alpha = v, alpha, duration).SetLink(g);
}
