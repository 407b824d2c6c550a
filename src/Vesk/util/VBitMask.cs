namespace Vesk;

/// <summary>Flag operations on 64- and 32-bit masks.</summary>
public static class VBitMask
{
    public static void SetMask(ref long flags, long flagValue) => flags |= flagValue;
    public static void UnsetMask(ref long flags, long flagValue) => flags &= ~flagValue;
    /// <summary>True when <paramref name="flag"/> is not 0 and all its bits are set.</summary>
    public static bool IsMaskSet(long flags, long flag) => flag != 0 && (flags & flag) == flag;

    public static void SetMask(ref int flags, int flagValue) => flags |= flagValue;
    public static void UnsetMask(ref int flags, int flagValue) => flags &= ~flagValue;
    public static bool IsMaskSet(int flags, int flag) => flag != 0 && (flags & flag) == flag;
}
