/*
 * Checks VUtil's easing curves against a second implementation in double precision. CurvePoints
 * pairs each curve with five rates, and the first theory compares the value and the inverse value
 * with what Closed computes for the pair. A second theory covers what Closed has no parameters
 * for, a custom X and Y, together with rates outside 0..1. The last fact pins the float constants
 * the curves are built on.
 */
namespace Vesk.Tests.util;

public sealed class EasingTests
{
    /// <summary>
    /// C1 sets how far the back curves overshoot, and C2 is the larger amount for the in-out form.
    /// C3 is C1 + 1 so that EaseInBack ends at C3 - C1 = 1. C4 and C5 turn the elastic curves'
    /// argument into radians: with t * 10 * C4 one swing takes 0.3 of the rate, with 20 * t * C5 it
    /// takes 0.225.
    /// </summary>
    private const double C1 = 1.70158, C2 = C1 * 1.525, C3 = C1 + 1, C4 = 2 * Math.PI / 3, C5 = 2 * Math.PI / 4.5;

    // The textbook forms of each curve (X = 1, Y = 0), written independently of the code under test.
    private static double Closed(eEaseCurveType c, double t) => c switch
    {
        eEaseCurveType.EaseInSine => 1 - Math.Cos(t * Math.PI / 2),
        eEaseCurveType.EaseOutSine => Math.Sin(t * Math.PI / 2),
        eEaseCurveType.EaseInOutSine => -(Math.Cos(Math.PI * t) - 1) / 2,
        eEaseCurveType.EaseInQuad => t * t,
        eEaseCurveType.EaseOutQuad => 1 - (1 - t) * (1 - t),
        eEaseCurveType.EaseInOutQuad => t < 0.5 ? 2 * t * t : 1 - Math.Pow(-2 * t + 2, 2) / 2,
        eEaseCurveType.EaseInCubic => t * t * t,
        eEaseCurveType.EaseOutCubic => 1 - Math.Pow(1 - t, 3),
        eEaseCurveType.EaseInOutCubic => t < 0.5 ? 4 * t * t * t : 1 - Math.Pow(-2 * t + 2, 3) / 2,
        eEaseCurveType.EaseInQuart => Math.Pow(t, 4),
        eEaseCurveType.EaseOutQuart => 1 - Math.Pow(1 - t, 4),
        eEaseCurveType.EaseInOutQuart => t < 0.5 ? 8 * Math.Pow(t, 4) : 1 - Math.Pow(-2 * t + 2, 4) / 2,
        eEaseCurveType.EaseInQuint => Math.Pow(t, 5),
        eEaseCurveType.EaseOutQuint => 1 - Math.Pow(1 - t, 5),
        eEaseCurveType.EaseInOutQuint => t < 0.5 ? 16 * Math.Pow(t, 5) : 1 - Math.Pow(-2 * t + 2, 5) / 2,
        eEaseCurveType.EaseInExpo => t == 0 ? 0 : Math.Pow(2, 10 * t - 10),
        eEaseCurveType.EaseOutExpo => t == 1 ? 1 : 1 - Math.Pow(2, -10 * t),
        eEaseCurveType.EaseInOutExpo => t == 0 ? 0 : t == 1 ? 1 : t < 0.5 ? Math.Pow(2, 20 * t - 10) / 2 : (2 - Math.Pow(2, -20 * t + 10)) / 2,
        eEaseCurveType.EaseInCirc => 1 - Math.Sqrt(1 - t * t),
        eEaseCurveType.EaseOutCirc => Math.Sqrt(1 - Math.Pow(t - 1, 2)),
        eEaseCurveType.EaseInOutCirc => t < 0.5 ? (1 - Math.Sqrt(1 - Math.Pow(2 * t, 2))) / 2 : (Math.Sqrt(1 - Math.Pow(-2 * t + 2, 2)) + 1) / 2,
        eEaseCurveType.EaseInBack => C3 * t * t * t - C1 * t * t,
        eEaseCurveType.EaseOutBack => 1 + C3 * Math.Pow(t - 1, 3) + C1 * Math.Pow(t - 1, 2),
        eEaseCurveType.EaseInOutBack => t < 0.5
            ? Math.Pow(2 * t, 2) * ((C2 + 1) * 2 * t - C2) / 2
            : (Math.Pow(2 * t - 2, 2) * ((C2 + 1) * (t * 2 - 2) + C2) + 2) / 2,
        eEaseCurveType.EaseInElastic => t == 0 ? 0 : t == 1 ? 1 : -Math.Pow(2, 10 * t - 10) * Math.Sin((t * 10 - 10.75) * C4),
        eEaseCurveType.EaseOutElastic => t == 0 ? 0 : t == 1 ? 1 : Math.Pow(2, -10 * t) * Math.Sin((t * 10 - 0.75) * C4) + 1,
        eEaseCurveType.EaseInOutElastic => t == 0 ? 0 : t == 1 ? 1 : t < 0.5
            ? -(Math.Pow(2, 20 * t - 10) * Math.Sin((20 * t - 11.125) * C5)) / 2
            : Math.Pow(2, -20 * t + 10) * Math.Sin((20 * t - 11.125) * C5) / 2 + 1,
        eEaseCurveType.EaseInBounce => 1 - OutBounce(1 - t),
        eEaseCurveType.EaseOutBounce => OutBounce(t),
        eEaseCurveType.EaseInOutBounce => t < 0.5 ? (1 - OutBounce(1 - 2 * t)) / 2 : (1 + OutBounce(2 * t - 1)) / 2,
        _ => throw new ArgumentOutOfRangeException(nameof(c)),
    };

    /// <summary>
    /// Four parabolic arcs, split at 1, 2 and 2.5 parts of 2.75. The assignment inside the product
    /// shifts x to the arc's middle, and as operands are evaluated left to right the second factor
    /// already sees the shifted x. For x = 0.8 the third arc applies: x becomes -0.01818, its
    /// square times 7.5625 is 0.0025, and the result is 0.94.
    /// </summary>
    private static double OutBounce(double x)
    {
        // n1 is d1 squared, which makes the first arc reach exactly 1 at x = 1 / d1, where the
        // second arc also starts from 1.
        const double n1 = 7.5625, d1 = 2.75;
        if (x < 1 / d1) return n1 * x * x;
        if (x < 2 / d1) return n1 * (x -= 1.5 / d1) * x + 0.75;
        if (x < 2.5 / d1) return n1 * (x -= 2.25 / d1) * x + 0.9375;
        return n1 * (x -= 2.625 / d1) * x + 0.984375;
    }

    public static TheoryData<eEaseCurveType, float> CurvePoints()
    {
        var rows = new TheoryData<eEaseCurveType, float>();
        // The walk relies on the enum values running without gaps from EaseInSine up to Max, which
        // is left out. A curve added in between is picked up by itself and needs its own arm in
        // Closed, or its rows throw. The rates take in both ends, the middle where the in-out
        // forms change branch, and a point in each half.
        for (var c = eEaseCurveType.EaseInSine; c < eEaseCurveType.Max; c++)
            foreach (float t in new[] { 0f, 0.25f, 0.5f, 0.8f, 1f }) rows.Add(c, t);
        return rows;
    }

    [Theory, MemberData(nameof(CurvePoints))]
    public void Each_curve_matches_its_closed_form(eEaseCurveType curve, float t)
    {
        // 32-bit floats: a few units in the sixth place (the elastic curves take sines of larger arguments).
        Assert.Equal(Closed(curve, t), VUtil.GetEaseCurveValue(curve, t), 2e-5);
        // Inverse here means one minus the curve's value, not the rate that would give that value.
        Assert.Equal(1 - Closed(curve, t), VUtil.GetEaseCurveInverseValue(curve, t), 2e-5);
    }

    /// <summary>
    /// The columns are curve, rate, X, Y and expected value. With EaseInQuad at rate 0.5, X = 2 and
    /// Y = 0.1 the result is 2 · 0.25 + 0.1 = 0.6. A rate of 2 counts as 1 and a rate of -3 as 0.
    /// </summary>
    [Theory]
    [InlineData(eEaseCurveType.EaseOutBounce, 1f, 1f, 0f, 1f)]
    [InlineData(eEaseCurveType.EaseInQuad, 2f, 1f, 0f, 1f)]       // the rate is clamped
    [InlineData(eEaseCurveType.EaseInQuad, -3f, 1f, 0f, 0f)]
    [InlineData(eEaseCurveType.EaseInExpo, 0f, 1f, 0.5f, 0f)]     // exact ends ignore Y
    [InlineData(eEaseCurveType.EaseOutElastic, 1f, 1f, 0.5f, 1f)]
    [InlineData(eEaseCurveType.EaseInQuad, 0f, 1f, 0.5f, 0.5f)]   // other curves add Y
    [InlineData(eEaseCurveType.EaseInQuad, 0.5f, 2f, 0.1f, 0.6f)] // X scales the output here
    [InlineData(eEaseCurveType.EaseOutSine, 0.5f, 2f, 0f, 1f)]    // and the rate here: sin(2·0.5·π/2)
    [InlineData(eEaseCurveType.Max, 1f, 1f, 0f, 1f)]              // anything else eases in as a sine
    public void Rate_clamping_and_custom_scale_and_offset(eEaseCurveType curve, float rate, float x, float y, float expected)
    {
        // The integer 5 is a number of decimal places, unlike the 2e-5 above, which is an absolute
        // tolerance.
        Assert.Equal(expected, VUtil.GetEaseCurveValue(curve, rate, x, y), 5);
    }

    [Fact]
    public void Derived_constants()
    {
        // The values follow from 1.70158: times 1.525 for c2 and plus 1 for c3; c4 is 2π/3 and c5
        // is 2π/4.5. The curves use them, so a wrong constant shows here by name and not only as a
        // drift in some curve.
        Assert.Equal(2.5949094f, VUtil.c2, 6);
        Assert.Equal(2.70158f, VUtil.c3, 6);
        Assert.Equal(2.0943952f, VUtil.c4, 6);
        Assert.Equal(1.3962635f, VUtil.c5, 6);
    }
}
