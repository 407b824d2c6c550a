namespace Vesk.Platform.Tests;

/// <summary>The steady-step check itself: it must catch an allocation on every step and forgive a single one.</summary>
public class AllocationsTests
{
    private static object? _kept;

    [Fact]
    public void A_step_that_allocates_each_time_fails_every_window()
    {
        var error = Assert.ThrowsAny<Xunit.Sdk.XunitException>(() => Allocations.AssertNonePerStep(() => _kept = new object(), 100, "allocating step"));
        Assert.Contains("allocating step", error.Message);
    }

    [Fact]
    public void A_single_large_allocation_spoils_one_window_only()
    {
        int calls = 0;
        int windows = Allocations.AssertNonePerStep(() => { if (++calls == 50) _kept = new byte[8000]; }, 100, "one-off");
        Assert.Equal(2, windows);
    }
}
