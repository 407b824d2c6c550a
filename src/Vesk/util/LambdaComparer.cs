namespace Vesk;

/// <summary>
/// Equality from a two-argument predicate. Every hash is 0, so hashed collections compare each pair through the
/// predicate (correct for any predicate, slow for large sets).
/// </summary>
public sealed class LambdaComparer<T>(Func<T, T, bool> lambda) : IEqualityComparer<T>
{
    private readonly Func<T, T, bool> _lambda = lambda ?? throw new ArgumentNullException(nameof(lambda));

    public bool Equals(T? x, T? y) => _lambda(x!, y!);
    public int GetHashCode(T obj) => 0;
}
