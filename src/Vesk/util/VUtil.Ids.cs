namespace Vesk;

public static partial class VUtil
{
    private static long s_uniqueIndex = 1000;
    private static int s_uniqueIndex32 = 1000;

    /// <summary>The next process-wide 64-bit id; the first is 1001. Safe from any thread.</summary>
    public static long CreateUniqueId() => Interlocked.Increment(ref s_uniqueIndex);

    /// <summary><paramref name="startIndex"/> plus the next 64-bit id.</summary>
    public static long CreateUniqueId(long startIndex) => startIndex + CreateUniqueId();

    /// <summary>The next id of the separate 32-bit counter; the first is 1001.</summary>
    public static int CreateUniqueId32() => Interlocked.Increment(ref s_uniqueIndex32);

    /// <summary>Sets the last 64-bit id handed out (the next <see cref="CreateUniqueId()"/> is one more) and returns it.</summary>
    public static long SetUniqueIndex(long value)
    {
        Interlocked.Exchange(ref s_uniqueIndex, value);
        return value;
    }

    /// <summary>Puts both id counters back to 1000 (tests).</summary>
    public static void ResetUniqueIdsForTests()
    {
        Interlocked.Exchange(ref s_uniqueIndex, 1000);
        Interlocked.Exchange(ref s_uniqueIndex32, 1000);
    }
}
