/*
 * Maps a progress rate to an eased value chosen by curve type, holding constants but no mutable
 * state. GetEaseCurveValue clamps the rate and returns from one switch case;
 * GetEaseCurveInverseValue subtracts that result from 1. The polynomial cases lean on EasePow for
 * higher powers, and the bounce cases on OutBounce, used directly, mirrored or halved. With X 1
 * and Y 0 the curves run from 0 to 1 apart from float rounding, though back and elastic leave that
 * range between the ends.
 */
namespace Vesk;

// Easing curves. t is the rate clamped to [0, 1]; X scales the rate (or the output, as each formula shows) and Y is
// added to the result, except at the exact ends of the expo and elastic curves.
public static partial class VUtil
{
    public const float PI = 3.1415927f;
    public const float HALF_PI = 1.5707964f;
    public const float TWO_PI = 6.2831855f;
    public const float QUARTER_PI = 0.7853982f;
    public const float OVER_SIX_PI = 0.5235988f;

    /// <summary>
    /// Equals d1 squared, so the first bounce parabola reaches exactly 1 at t = 1 / d1.
    /// </summary>
    public const float n1 = 7.5625f;
    public const float d1 = 2.75f;
    public const float c1 = 1.70158f;
    public const float c2 = c1 * 1.525f;
    /// <summary>
    /// One more than c1, so that c3 - c1 = 1 and the back curves end on 1.
    /// </summary>
    public const float c3 = c1 + 1f;
    /// <summary>
    /// One sine period per 3 units of 10 * t, so a swing lasts 0.3 of the rate.
    /// </summary>
    public const float c4 = 2f * PI / 3f;
    public const float c5 = 2f * PI / 4.5f;

    /// <summary>
    /// Flips the output, not the function: EaseInQuad at 0.5 gives 1 - 0.25 = 0.75. YCustom
    /// therefore lowers the result.
    /// </summary>
    public static float GetEaseCurveInverseValue(eEaseCurveType curveType, float fRate, float XCustom = 1f, float YCustom = 0f) =>
        1f - GetEaseCurveValue(curveType, fRate, XCustom, YCustom);

    public static float GetEaseCurveValue(eEaseCurveType curveType, float fRate, float XCustom = 1f, float YCustom = 0f)
    {
        // NaN fails both comparisons and passes through unclamped.
        float t = fRate > 1f ? 1f : fRate <= 0f ? 0f : fRate;
        float X = XCustom, Y = YCustom;
        switch (curveType)
        {
            case eEaseCurveType.EaseOutSine: return MathF.Sin(X * t * PI / 2f) + Y;
            case eEaseCurveType.EaseInOutSine: return Y - (MathF.Cos(X * PI * t) - 1f) / 2f;
            case eEaseCurveType.EaseInQuad: return X * t * t + Y;
            case eEaseCurveType.EaseOutQuad: return Y + 1f - EasePow(1f - X * t, 2);
            // The factor 2, like 4, 8 and 16 in the higher powers, makes both halves meet at 0.5
            // when t = 0.5 and X = 1.
            case eEaseCurveType.EaseInOutQuad: return t < 0.5f ? 2f * X * t * t + Y : 1f - EasePow(2f - 2f * X * t, 2) / 2f + Y;
            case eEaseCurveType.EaseInCubic: return X * t * t * t + Y;
            case eEaseCurveType.EaseOutCubic: return Y + 1f - EasePow(1f - X * t, 3);
            case eEaseCurveType.EaseInOutCubic: return t < 0.5f ? 4f * X * EasePow(t, 3) + Y : 1f - EasePow(2f - 2f * X * t, 3) / 2f + Y;
            case eEaseCurveType.EaseInQuart: return X * EasePow(t, 4) + Y;
            case eEaseCurveType.EaseOutQuart: return Y + 1f - EasePow(1f - X * t, 4);
            case eEaseCurveType.EaseInOutQuart: return t < 0.5f ? 8f * X * EasePow(t, 4) + Y : 1f - EasePow(2f - 2f * X * t, 4) / 2f + Y;
            case eEaseCurveType.EaseInQuint: return X * EasePow(t, 5) + Y;
            case eEaseCurveType.EaseOutQuint: return Y + 1f - EasePow(1f - X * t, 5);
            case eEaseCurveType.EaseInOutQuint: return t < 0.5f ? 16f * X * EasePow(t, 5) + Y : 1f - EasePow(2f - 2f * X * t, 5) / 2f + Y;
            // Without the test, t = 0 would give 2^-10, about 0.001, instead of 0.
            case eEaseCurveType.EaseInExpo: return t == 0f ? 0f : MathF.Pow(2f, 10f * X * t - 10f) + Y;
            case eEaseCurveType.EaseOutExpo: return t == 1f ? 1f : Y + 1f - MathF.Pow(2f, -10f * X * t);
            case eEaseCurveType.EaseInOutExpo:
                if (t == 0f) return 0f;
                if (t == 1f) return 1f;
                return t < 0.5f ? MathF.Pow(2f, 20f * X * t - 10f) / 2f + Y : (2f - MathF.Pow(2f, 10f - 20f * X * t)) / 2f + Y;
            // The root needs X * t within 1: X = 2 at t = 0.75 puts 1 - 2.25 under it and yields
            // NaN.
            case eEaseCurveType.EaseInCirc: return Y + 1f - MathF.Sqrt(1f - EasePow(X * t, 2));
            case eEaseCurveType.EaseOutCirc: return MathF.Sqrt(1f - EasePow(X * t - 1f, 2)) + Y;
            case eEaseCurveType.EaseInOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - EasePow(2f * X * t, 2))) / 2f + Y
                    : (MathF.Sqrt(1f - EasePow(2f - 2f * X * t, 2)) + 1f) / 2f + Y;
            case eEaseCurveType.EaseInBack: return X * (c3 * t * t * t - c1 * t * t) + Y;
            // With X = 1, u runs from -1 to 0; t = 0.5 gives 1 - 0.338 + 0.425, about 1.088, the
            // overshoot past 1.
            case eEaseCurveType.EaseOutBack: { float u = X * t - 1f; return Y + 1f + c3 * u * u * u + c1 * u * u; }
            case eEaseCurveType.EaseInOutBack:
            {
                float a = 2f * X * t;
                return t < 0.5f
                    ? a * a * ((c2 + 1f) * a - c2) / 2f + Y
                    : (EasePow(a - 2f, 2) * ((c2 + 1f) * (a - 2f) + c2) + 2f) / 2f + Y;
            }
            case eEaseCurveType.EaseInElastic:
                if (t == 0f) return 0f;
                if (t == 1f) return 1f;
                return Y - MathF.Pow(2f, 10f * X * t - 10f) * MathF.Sin((10f * X * t - 10.75f) * c4);
            case eEaseCurveType.EaseOutElastic:
                if (t == 0f) return 0f;
                if (t == 1f) return 1f;
                return MathF.Pow(2f, -10f * X * t) * MathF.Sin((10f * X * t - 0.75f) * c4) + 1f + Y;
            case eEaseCurveType.EaseInOutElastic:
            {
                if (t == 0f) return 0f;
                if (t == 1f) return 1f;
                float a = 20f * X * t;
                return t < 0.5f
                    ? Y - MathF.Pow(2f, a - 10f) * MathF.Sin((a - 11.125f) * c5) / 2f
                    : MathF.Pow(2f, 10f - a) * MathF.Sin((a - 11.125f) * c5) / 2f + 1f + Y;
            }
            // X already scales the rate here, so OutBounce gets neutral 1 and 0; passing X and Y
            // on would apply them twice.
            case eEaseCurveType.EaseInBounce: return Y + 1f - OutBounce(1f - X * t, 1f, 0f);
            // X goes to OutBounce as a height factor, so it leaves the bounce timing alone.
            case eEaseCurveType.EaseOutBounce: return OutBounce(t, X, Y);
            case eEaseCurveType.EaseInOutBounce:
            {
                // With X = 1, a runs from 0 to 2: a mirrored bounce fills the lower half, a plain
                // one the upper, meeting at 0.5.
                float a = 2f * X * t;
                return t < 0.5f ? (1f - OutBounce(1f - a, 1f, 0f)) / 2f + Y : (OutBounce(a - 1f, 1f, 0f) + 1f) / 2f + Y;
            }
            default: // EaseInSine, Max and anything else
                return Y + 1f - MathF.Cos(X * t * PI / 2f);
        }
    }

    /// <summary>The out-bounce curve; its thresholds apply to <paramref name="t"/> itself.</summary>
    private static float OutBounce(float t, float X, float Y)
    {
        // Four parabolas that join at height 1 when X = 1 and Y = 0. For t = 0.5 the second
        // applies: u is about -0.045, giving 0.0156 + 0.75 = 0.7656.
        if (t < 1f / d1) return X * n1 * t * t + Y;
        if (t < 2f / d1) { float u = t - 1.5f / d1; return X * n1 * u * u + 0.75f + Y; }
        if (t < 2.5f / d1) { float u = t - 2.25f / d1; return X * n1 * u * u + 0.9375f + Y; }
        { float u = t - 2.625f / d1; return X * n1 * u * u + 0.984375f + Y; }
    }

    /// <summary>
    /// Multiplies n times, so a negative v keeps its sign for odd n, and n of 0 or less gives 1.
    /// </summary>
    private static float EasePow(float v, int n)
    {
        float r = 1f;
        for (int i = 0; i < n; i++) r *= v;
        return r;
    }
}
