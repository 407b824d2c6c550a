/*
 * Checks how SDL scancodes become engine keys and how presses shorter than a frame are kept.
 * SdlKeyEvents holds recorded presses in static state: Record adds one, and TakePresses marks it
 * in the caller's array and forgets it. A press left untaken would therefore show up in a later
 * take.
 */
namespace Vesk.Platform.Desktop.Tests.Input;

public class SdlKeyEventsTests
{
    /// <summary>
    /// Scancodes with no engine key, negative or too large ones included, give None instead of
    /// throwing.
    /// </summary>
    [Theory]
    [InlineData(4, Key.A)]
    [InlineData(29, Key.Z)]
    [InlineData(30, Key.D1)]
    [InlineData(39, Key.D0)]
    [InlineData(98, Key.D0)]        // number-pad 0
    [InlineData(97, Key.D9)]        // number-pad 9
    [InlineData(88, Key.Enter)]     // number-pad Enter
    [InlineData(68, Key.F11)]
    [InlineData(69, Key.F12)]
    [InlineData(82, Key.Up)]
    [InlineData(229, Key.RightShift)]
    [InlineData(0, Key.None)]
    [InlineData(300, Key.None)]
    [InlineData(-1, Key.None)]
    public void Scancodes_map_to_the_engines_keys(int scancode, Key expected) =>
        Assert.Equal(expected, SdlKeyEvents.ToEngine(scancode));

    [Fact]
    public void A_press_that_ended_before_the_frame_shows_as_held_for_that_frame_only()
    {
        SdlKeyEvents.Record(68);   // F11 pressed and released between two frames
        var frame = new bool[(int)Key.Max];
        SdlKeyEvents.TakePresses(frame);
        Assert.True(frame[(int)Key.F11]);
        Assert.Equal(1, frame.Count(k => k));

        // A fresh array is needed, because the first still holds F11 from the take before.
        var next = new bool[(int)Key.Max];
        SdlKeyEvents.TakePresses(next);
        Assert.DoesNotContain(true, next);
    }
}
