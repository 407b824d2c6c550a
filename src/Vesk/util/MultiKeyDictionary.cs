namespace Vesk;

/// <summary>A map from <typeparamref name="T1"/> to a map from <typeparamref name="T2"/> to <typeparamref name="T3"/>.</summary>
public class MultiKeyDictionary<T1, T2, T3> : Dictionary<T1, Dictionary<T2, T3>> where T1 : notnull where T2 : notnull
{
    /// <summary>The inner map of <paramref name="key"/>, created and stored empty when the key is new.</summary>
    public new Dictionary<T2, T3> this[T1 key]
    {
        get
        {
            if (!TryGetValue(key, out Dictionary<T2, T3>? inner)) Add(key, inner = []);
            return inner;
        }
    }

    public bool ContainsKey(T1 key1, T2 key2) => TryGetValue(key1, out Dictionary<T2, T3>? inner) && inner.ContainsKey(key2);
}
