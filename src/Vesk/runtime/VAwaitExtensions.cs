/*
 * Supplies the GetAwaiter that C#'s await looks for, wrapping a non-null instruction in a new
 * awaiter.
 */
namespace Vesk;

/// <summary>Makes <see cref="WaitForMainThread"/> awaitable.</summary>
public static class VAwaitExtensions
{
    public static VMainThreadAwaiter GetAwaiter(this WaitForMainThread instruction)
    {
        ArgumentNullException.ThrowIfNull(instruction);
        return new VMainThreadAwaiter(instruction);
    }
}
