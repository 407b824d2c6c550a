namespace Vesk;

public static class LinqExtensions
{
    public static void ForEach<T>(this IEnumerable<T> source, Action<T> action)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(action);
        foreach (T item in source) action(item);
    }

    /// <summary>The position of the first element matching <paramref name="predicate"/>; −1 when none does.</summary>
    public static int FindIndex<T>(this IEnumerable<T> items, Func<T, bool> predicate)
    {
        ArgumentNullException.ThrowIfNull(items);
        ArgumentNullException.ThrowIfNull(predicate);
        int i = 0;
        foreach (T item in items)
        {
            if (predicate(item)) return i;
            i++;
        }
        return -1;
    }

    /// <summary>The element with the smallest key; the earliest among equal keys; default for an empty source.</summary>
    public static T? MinBy<T, TKey>(this IEnumerable<T> source, Func<T, TKey> propSelector)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(propSelector);
        return source.OrderBy(propSelector).FirstOrDefault();
    }

    /// <summary>The element with the largest key; the latest among equal keys; default for an empty source.</summary>
    public static T? MaxBy<T, TKey>(this IEnumerable<T> source, Func<T, TKey> propSelector)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(propSelector);
        return source.OrderBy(propSelector).LastOrDefault();
    }

    public static IEnumerable<T> Except<T>(this IEnumerable<T> listA, IEnumerable<T> listB, Func<T, T, bool> lambda) =>
        Enumerable.Except(listA, listB, new LambdaComparer<T>(lambda));

    public static IEnumerable<T> Intersect<T>(this IEnumerable<T> listA, IEnumerable<T> listB, Func<T, T, bool> lambda) =>
        Enumerable.Intersect(listA, listB, new LambdaComparer<T>(lambda));
}

public static class ListExtensions
{
    /// <summary>Appends <paramref name="element"/> unless the list holds it; true when appended.</summary>
    public static bool AddUnique<T>(this IList<T> list, T element)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (list.Contains(element)) return false;
        list.Add(element);
        return true;
    }

    /// <summary>Truncates the list to <paramref name="size"/>, or pads it with <paramref name="element"/>.</summary>
    public static void Resize<T>(this List<T> list, int size, T element)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentOutOfRangeException.ThrowIfNegative(size);
        if (size < list.Count) list.RemoveRange(size, list.Count - size);
        else while (list.Count < size) list.Add(element);
    }
}

public static class ArrayExtensions
{
    public static bool IsNullOrEmpty<T>(this T[]? array) => array is null || array.Length == 0;
}

public static class DictionaryExtensions
{
    public static TValue GetValue<TKey, TValue>(this IDictionary<TKey, TValue> dic, TKey key, TValue defValue) =>
        dic.TryGetValue(key, out TValue? v) ? v : defValue;

    public static void SetValue<TKey, TValue>(this IDictionary<TKey, TValue> dic, TKey key, TValue value) => dic[key] = value;

    /// <summary>Stores the value only when the key is absent; true when stored.</summary>
    public static bool TryAdd<TKey, TValue>(this IDictionary<TKey, TValue> dic, TKey key, TValue value)
    {
        if (dic.ContainsKey(key)) return false;
        dic.Add(key, value);
        return true;
    }

    /// <summary>Removes the key when present; true when removed.</summary>
    public static bool TryRemove<TKey, TValue>(this IDictionary<TKey, TValue> dic, TKey key) => dic.Remove(key);

    /// <summary>Removes every entry whose value satisfies <paramref name="predicate"/>; answers how many.</summary>
    public static int RemoveAll<TKey, TValue>(this IDictionary<TKey, TValue> dic, Func<TValue, bool> predicate)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        List<TKey> doomed = [.. dic.Where(kv => predicate(kv.Value)).Select(kv => kv.Key)];
        foreach (TKey key in doomed) dic.Remove(key);
        return doomed.Count;
    }
}
