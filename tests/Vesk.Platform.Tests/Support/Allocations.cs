namespace Vesk.Platform.Tests;

/// <summary>Checks that repeated steps allocate nothing each time.</summary>
public static class Allocations
{
    /// <summary>The smallest managed object (an empty object on 64-bit).</summary>
    private const long SmallestObject = 24;

    /// <summary>How many windows of steps are measured at most before the check fails.</summary>
    private const int MaxWindows = 3;

    /// <summary>
    /// Runs <paramref name="step"/> in windows of <paramref name="steps"/> steps on this thread and passes as soon as
    /// one window allocated less than one smallest object per step. Anything allocated on every step fails every
    /// window; a one-off allocation by the runtime itself (seen now and then on a loaded machine, a few KB once) can
    /// spoil one window but not all of them. Returns how many windows ran.
    /// </summary>
    public static int AssertNonePerStep(Action step, int steps, string what)
    {
        Assert.True(steps >= 100, "measure at least 100 steps so one runtime allocation cannot pass for a per-step one");
        var measured = new List<long>(MaxWindows);
        for (int window = 1; window <= MaxWindows; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < steps; i++) step();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (allocated < steps * SmallestObject) return window;
            measured.Add(allocated);
        }
        Assert.Fail($"{what}: {string.Join(", ", measured)} bytes over {MaxWindows} windows of {steps} steps " +
            $"({(double)measured.Min() / steps:0.#} per step at least)");
        return MaxWindows;
    }
}
