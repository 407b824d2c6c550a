/*
 * Checks the arithmetic helpers: easing curves, stepping toward a target, colour packing, frame
 * times, bit masks and angles, together with the small stateful classes LerpHelper and
 * TimerHelper. No host or engine is set up here, as the calls work on plain values. Most cases are
 * tables of inputs and results in which the edge cases, such as overshoot, empty input or a zero
 * interval, stand beside an ordinary one. The helper classes carry time from call to call, so the
 * order of steps in their tests matters.
 */
using Vesk.Platform;

namespace Vesk.Tests.util;

public sealed class VUtilMathTests
{
    /// <summary>
    /// The curve is the sine of t times 90 degrees: t = 0.5 gives sin 45° = 0.7071, so it starts
    /// fast and slows toward 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.70710677f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]   // clamped
    [InlineData(-1f, 0f)]
    public void SmoothLerp_is_a_quarter_sine(float t, float expected) => Assert.Equal(expected, VUtil.SmoothLerp(t), 5);

    /// <summary>
    /// The curve is (1 - cos(180° * t)) / 2, slow at both ends, which puts t = 0.5 exactly at 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    public void SmoothLerp2_is_a_half_cosine(float t, float expected) => Assert.Equal(expected, VUtil.SmoothLerp2(t), 5);

    /// <summary>
    /// The skip value is an index, and 99 lies outside these arrays, so nothing is skipped. When no
    /// value remains the result is 0 with index -1; the index is what tells this from a true
    /// maximum of 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { -5, -2, -9 }, 99, -2, 1)]  // all negative: the largest, not 0
    [InlineData(new[] { 3, 8, 8, 1 }, 99, 8, 1)]   // first of equal maxima
    [InlineData(new[] { 3, 8, 1 }, 1, 3, 0)]       // the skipped position is not compared
    [InlineData(new[] { -4, 7 }, 1, -4, 0)]
    [InlineData(new[] { 7 }, 0, 0, -1)]            // nothing left to compare
    [InlineData(new int[0], 99, 0, -1)]
    public void GetMax_starts_from_the_first_value_not_skipped(int[] values, int skip, int expected, int expectedIndex)
    {
        Assert.Equal(expected, VUtil.GetMax(values, out int index, skip));
        Assert.Equal(expectedIndex, index);
    }

    /// <summary>
    /// 0x123456 has three different channels, so swapped red and blue would show; the pure colours
    /// and white test the ends of each channel.
    /// </summary>
    [Theory]
    [InlineData(0x123456)]
    [InlineData(0xFF0000)]
    [InlineData(0x00FF00)]
    [InlineData(0x0000FF)]
    [InlineData(0xFFFFFF)]
    public void ColorToInt_is_the_inverse_of_IntToColor(int rgb)
    {
        Assert.Equal(rgb, VUtil.ColorToInt(VUtil.IntToColor(rgb)));
        Assert.Equal(rgb, VUtil.ColorToInt(VUtil.IntToColor32(rgb)));
        // The packed integer has no alpha, so unpacking must supply full opacity.
        Assert.Equal(255, VUtil.IntToColor32(rgb).a);
    }

    [Fact]
    public void ColorToInt_clamps_float_channels()
    {
        // The channels 1.5, -0.2 and 1 become FF, 00 and FF; without clamping, a channel could
        // spill into its neighbour's bits.
        Assert.Equal(0xFF00FF, VUtil.ColorToInt(new ColorF(1.5f, -0.2f, 1f)));
    }

    [Theory]
    [InlineData(0f, 2f, 1f, 5f, 2f)]     // step of 2
    [InlineData(4f, 2f, 1f, 5f, 5f)]     // would pass: lands on the target
    [InlineData(5f, 2f, 1f, 1f, 3f)]     // downwards
    [InlineData(5f, 2f, 1f, 5f, 5f)]     // already there
    public void IncrementValueTowardTarget_never_passes_the_target(float current, float speed, float dt, float target, float expected) =>
        Assert.Equal(expected, VUtil.IncrementValueTowardTarget(current, speed, dt, target));

    [Fact]
    public void IncrementVectorLength_keeps_the_direction()
    {
        Vec3 v = VUtil.IncrementVectorLengthTowardTargetLength(new Vec3(3, 0, 4), 1, 1, 10);
        // The length grows from 5 by 1 * 1 to 6, so each part is multiplied by 1.2: 3 becomes 3.6
        // and 4 becomes 4.8.
        Assert.True(v.ApproximatelyEquals(new Vec3(3.6f, 0, 4.8f)));
    }

    /// <summary>
    /// Equal ends leave no range to divide by; the answer is then 0 instead of infinity or NaN.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 5f, 0.5f)]
    [InlineData(0f, 10f, 15f, 1.5f)]  // not clamped
    [InlineData(3f, 3f, 5f, 0f)]
    public void InverseLerp(float a, float b, float v, float expected) => Assert.Equal(expected, VUtil.InverseLerp(a, b, v));

    [Theory]
    [InlineData(15, 0.5f)]
    [InlineData(31, 1.0333333f)]
    public void Frames_at_30_per_second(int frame, float seconds)
    {
        Assert.Equal(seconds, VUtil.FrameToTime(frame), 5);
        // TimeToFrame cuts off the fraction, so a time rounded slightly low, such as 30.99999
        // frames, would give 30. The small addition keeps the check off that edge.
        Assert.Equal(frame, VUtil.TimeToFrame(seconds + 1e-4f));
        Assert.Equal(9, VUtil.TimeToFrame(0.99f, 10)); // truncated
    }

    [Fact]
    public void LerpHelper_reaches_the_target_after_one_unit_of_time_and_stops()
    {
        var h = new LerpHelper();
        h.SetTarget(10, 20);
        h.Lerp(0.25f);
        // The steps add up: 0.25 + 0.25 is half the way from 10 to 20, which is 15.
        Assert.Equal(15f, h.Lerp(0.25f));
        h.Lerp(5f);
        Assert.Equal(20f, h.Value);
        Assert.Equal(10f, h.Lerp(-9f)); // a negative sum gives the start
    }

    [Fact]
    public void TimerHelper_fires_once_for_a_large_step_and_keeps_the_remainder()
    {
        var timer = new TimerHelper(1f);
        // Two whole intervals fit into 2.5, yet the call answers true once and keeps only the 0.5
        // left over.
        Assert.True(timer.Advance(2.5f));
        Assert.Equal(0.5f, timer.Elapsed, 5);
        Assert.False(timer.Advance(0.5f)); // exactly the interval is not more than it
        // The step before left the elapsed time at 1, so a further 0.01 is enough to pass the
        // interval.
        Assert.True(timer.Advance(0.01f));
    }

    [Fact]
    public void TimerHelper_with_zero_interval_fires_on_every_step_without_turning_to_nan()
    {
        var timer = new TimerHelper(0f);
        Assert.True(timer.Advance(0.1f));
        Assert.True(timer.Advance(0.1f));
        // A float remainder by zero is NaN, and a NaN elapsed time would fail every later
        // comparison and stop the timer from firing.
        Assert.Equal(0f, timer.Elapsed);
    }

    [Theory]
    [InlineData(0b1010, 0b1000, true)]
    [InlineData(0b1010, 0b1010, true)]
    [InlineData(0b1010, 0b0110, false)]
    [InlineData(0b1111, 0, false)]
    [InlineData(0, 0, false)]
    public void IsMaskSet_needs_every_bit_and_a_non_zero_flag(int flags, int flag, bool expected)
    {
        Assert.Equal(expected, VBitMask.IsMaskSet(flags, flag));
        // Shifting by 33 moves the bits beyond the lower 32, so a long overload that narrowed to
        // int would fail.
        Assert.Equal(expected, VBitMask.IsMaskSet((long)flags << 33, (long)flag << 33));
    }

    [Fact]
    public void Set_and_unset_mask()
    {
        int f = 0;
        VBitMask.SetMask(ref f, 0b0110);
        VBitMask.UnsetMask(ref f, 0b0010);
        Assert.Equal(0b0100, f);
        long g = 1L << 40;
        VBitMask.SetMask(ref g, 1);
        // Bit 40 must survive when a low bit is set.
        Assert.Equal((1L << 40) | 1, g);
    }

    /// <summary>
    /// The step is b * speed * dt, where b lies 45 degrees beyond the shortest difference a, in the
    /// same direction. From 10 to 350, a is -20 and b -65, so 0.1 moves to 3.5. For a half turn, b
    /// = 225 becomes 360 - 225 = 135, giving 13.5.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 1f, 0.1f, 356.5f)]  // a = 20, b = 65, step 6.5, no wrapping of the result
    [InlineData(350f, 10f, 1f, 0.5f, 370f)]    // would pass the target: exactly on it
    [InlineData(10f, 350f, 1f, 0.1f, 3.5f)]    // the other way round
    [InlineData(90f, 90f, 1f, 1f, 90f)]
    [InlineData(0f, 180f, 1f, 0.1f, 13.5f)]    // b = 225 folds back to 135
    public void LerpAngle_aims_past_the_target_and_stops_on_it(float current, float target, float speed, float dt, float expected) =>
        Assert.Equal(expected, VUtil.LerpAngle(current, target, speed, dt), 3);

    /// <summary>
    /// An angle outside -360 to 360 is moved by a single 360, so -800 is still out of range
    /// afterwards; callers must not expect a full reduction.
    /// </summary>
    [Theory]
    [InlineData(-400f, -40f)]
    [InlineData(400f, 40f)]
    [InlineData(-800f, -440f)] // one step only
    [InlineData(200f, 200f)]
    public void RestrictAngle_takes_one_step(float angle, float expected) => Assert.Equal(expected, VUtil.RestrictAngle(angle));

    /// <summary>
    /// The same idea with limits at 180: -190 + 360 = 170 and 190 - 360 = -170.
    /// </summary>
    [Theory]
    [InlineData(-190f, 170f)]
    [InlineData(190f, -170f)]
    [InlineData(90f, 90f)]
    public void RestrictInnerAngle(float angle, float expected) => Assert.Equal(expected, VUtil.RestrictInnerAngle(angle));

    /// <summary>
    /// The two limits are offsets from the current angle. At 170 the arc runs from 140 to 200, and
    /// -170 is taken as 190, which lies inside it. The result is not folded back below 180.
    /// </summary>
    [Theory]
    [InlineData(0f, 50f, -30f, 30f, 30f)]
    [InlineData(0f, -50f, -30f, 30f, -30f)]
    [InlineData(170f, -170f, -30f, 30f, 190f)]  // the arc crosses 180: hi moves past 180, angle follows
    [InlineData(0f, 10f, -30f, 30f, 10f)]
    public void RestrictAngleBetween_clamps_into_the_arc(float current, float angle, float first, float second, float expected) =>
        Assert.Equal(expected, VUtil.RestrictAngleBetween(current, angle, first, second), 3);
}
