namespace Vesk.Platform.Tests;

/// <summary>Checks that repeated steps allocate nothing each time.</summary>
public static class Allocations
{
    /// <summary>The smallest managed object (an empty object on 64-bit).</summary>
    private const long SmallestObject = 24;
    private const int Windows = 3;

    /// <summary>
    /// Runs <paramref name="step"/> in three windows of <paramref name="steps"/> steps each and fails when even the
    /// window that allocated least allocated as much as one smallest object per step. An allocation made on every
    /// step shows in every window; a one-off allocation by the runtime itself (a few kilobytes now and then on a
    /// loaded machine) lands in one window only, so it cannot fail the check nor hide a per-step one.
    /// </summary>
    public static void AssertStepsAllocateNothing(Action step, string what, int steps = 100)
    {
        Assert.True(steps >= 100, "measure at least 100 steps per window");
        var allocated = new long[Windows];
        for (int w = 0; w < Windows; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < steps; i++) step();
            allocated[w] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        long least = allocated.Min();
        Assert.True(least < steps * SmallestObject,
            $"{what}: at least {least} bytes in every window of {steps} steps ({(double)least / steps:0.#} per step; windows: {string.Join(", ", allocated)})");
    }
}
