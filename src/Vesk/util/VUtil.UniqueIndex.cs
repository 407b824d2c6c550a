namespace Vesk;

public static partial class VUtil
{
    /// <summary>Sets the last 64-bit id handed out (the next <see cref="CreateUniqueId()"/> is one more) and returns it.</summary>
    public static long SetUniqueIndex(long value)
    {
        Interlocked.Exchange(ref s_uniqueIndex, value);
        return value;
    }
}
