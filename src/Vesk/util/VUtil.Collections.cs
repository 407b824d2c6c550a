namespace Vesk;

/// <summary>Shuffles, swaps and pairs.</summary>
public static partial class VUtil
{
    private static Random random = new();

    /// <summary>Fisher–Yates in place: from the last position down to the second, swap with a uniform position 0..i.</summary>
    public static void Shuffle<T>(IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = random.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary><paramref name="count"/> − 1 swaps of two uniform positions in [0, <paramref name="arrayLen"/>), drawn from the shared random source.</summary>
    public static void Shuffle<T>(T[] array, int arrayLen = -1, int count = -1)
    {
        ArgumentNullException.ThrowIfNull(array);
        int len = arrayLen < 0 ? array.Length : Math.Min(arrayLen, array.Length);
        int swaps = (count < 0 ? array.Length * 2 : count) - 1;
        if (len < 2) return;
        for (int k = 0; k < swaps; k++)
        {
            int a = RandomRange(0, len), b = RandomRange(0, len);
            (array[a], array[b]) = (array[b], array[a]);
        }
    }

    public static void Swap<T>(ref T x, ref T y) => (x, y) = (y, x);

    public static KeyValuePair<TKey, TValue> MakePair<TKey, TValue>(TKey key, TValue value) => new(key, value);
    public static KeyValuePair<TKey, TValue?> MakePair<TKey, TValue>(TKey key) => new(key, default);
    public static KeyValuePair<TKey?, TValue?> MakePair<TKey, TValue>() => new(default, default);

    /// <summary>Gives <see cref="Shuffle{T}(IList{T})"/> a fixed seed (tests).</summary>
    internal static void SeedShuffleForTests(int seed) => random = new Random(seed);
}
