/*
 * Checks how FrameStep.Next chooses a frame's length: a fixed step passes whole even above
 * Time.maximumDeltaTime, while a measured step stays capped.
 */
using Vesk.Platform.Desktop;

namespace Vesk.Platform.Desktop.Tests;

public class FrameStepTests
{
    [Theory]
    // fixed step (0 = none), real step, the frame's unscaled step the game sees
    [InlineData(0.5f, 0.016, 0.5)]
    [InlineData(1f, 0.016, 1.0)]
    [InlineData(0.05f, 0.5, 0.05)]
    [InlineData(1f / 60f, 0.016, 1.0 / 60.0)]
    [InlineData(0f, 0.5, 0.1)]      // real play keeps the cap against stalls
    [InlineData(0f, 0.02, 0.02)]
    public void A_fixed_step_is_what_a_frame_lasts_even_above_the_real_time_cap(float fixedStep, double real, double expected)
    {
        var engine = new Engine(new EngineOptions());
        engine.Install();
        float? step = fixedStep > 0 ? fixedStep : null;

        // Three frames show that the step also adds up: 0.5 gives 1.5 s in total.
        for (int i = 0; i < 3; i++) engine.RunFrame(FrameStep.Next(engine, step, real), new InputFrame());

        Assert.Equal(expected, Time.unscaledDeltaTime, 5);
        Assert.Equal(3 * expected, Time.unscaledTime, 4);
    }

    [Fact]
    public void A_small_fixed_step_leaves_the_cap_as_it_was()
    {
        var engine = new Engine(new EngineOptions());
        engine.Install();
        // A value other than the 0.1 cap seen above, so a reset to that would show as well as a
        // change to the step.
        Time.maximumDeltaTime = 0.25f;

        FrameStep.Next(engine, 0.05f, 0.016);

        Assert.Equal(0.25f, Time.maximumDeltaTime);
    }
}
