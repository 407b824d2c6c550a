namespace Vesk.Platform.Tests;

/// <summary>Checks that repeated steps allocate nothing each time.</summary>
public static class Allocations
{
    /// <summary>The smallest managed object (an empty object on 64-bit).</summary>
    private const long SmallestObject = 24;

    /// <summary>
    /// Fails when <paramref name="steps"/> steps allocated as much as one smallest object each: any allocation made on
    /// every step fails it, while a single allocation by the runtime itself during the window (seen now and then on a
    /// loaded machine, about 1.5 KB once) does not.
    /// </summary>
    public static void AssertNonePerStep(long allocatedBytes, int steps, string what)
    {
        Assert.True(steps >= 100, "measure at least 100 steps so one runtime allocation cannot pass for a per-step one");
        Assert.True(allocatedBytes < steps * SmallestObject,
            $"{what}: {allocatedBytes} bytes over {steps} steps ({(double)allocatedBytes / steps:0.#} per step)");
    }
}
