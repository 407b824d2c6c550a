/*
 * Checks the collection helpers: searches, set operations, list and dictionary edits, shuffling,
 * swapping, a two-key dictionary and a comparer built from a predicate. The facts build their own
 * small data and share no fields; only the shuffle fact touches state held behind VUtil, by
 * seeding it. MaxBy, MinBy and TryAdd are called through their class because the framework has
 * extensions of the same name.
 */
namespace Vesk.Tests.Util;

public class CollectionExtensionsTests
{
    private sealed record Item(int Key, string Name);

    [Fact]
    public void MaxBy_gives_the_latest_and_MinBy_the_earliest_among_equal_keys()
    {
        // Both keys occur twice, so the expected names show which of two equals wins: "c" is the
        // later 5 and "a" the earlier 3. The framework's own MaxBy would give "b".
        Item[] items = [new(3, "a"), new(5, "b"), new(5, "c"), new(3, "d")];
        Assert.Equal("c", LinqExtensions.MaxBy(items, i => i.Key)!.Name);
        Assert.Equal("a", LinqExtensions.MinBy(items, i => i.Key)!.Name);
        Assert.Null(LinqExtensions.MaxBy(Array.Empty<Item>(), i => i.Key));
    }

    [Fact]
    public void FindIndex_answers_the_first_match_or_minus_one_and_names_a_missing_argument()
    {
        IEnumerable<int> items = [4, 8, 8];
        Assert.Equal(1, items.FindIndex(v => v == 8));
        Assert.Equal(-1, items.FindIndex(v => v == 5));
        Assert.Equal("items", Assert.Throws<ArgumentNullException>(() => LinqExtensions.FindIndex<int>(null!, v => true)).ParamName);
        Assert.Equal("predicate", Assert.Throws<ArgumentNullException>(() => items.FindIndex(null!)).ParamName);
    }

    [Fact]
    public void Except_and_Intersect_compare_through_the_predicate()
    {
        Item[] a = [new(1, "x"), new(2, "y"), new(3, "z")];
        Item[] b = [new(2, "other"), new(3, "other")];
        // The names differ between the arrays, so record equality would pair nothing; only the key
        // predicate matches 2 and 3. The results are taken from a, hence "y" and "z" rather than
        // "other".
        Assert.Equal(["x"], a.Except(b, (p, q) => p.Key == q.Key).Select(i => i.Name));
        Assert.Equal(["y", "z"], a.Intersect(b, (p, q) => p.Key == q.Key).Select(i => i.Name));
    }

    [Fact]
    public void AddUnique_and_Resize()
    {
        var list = new List<int> { 1 };
        Assert.False(list.AddUnique(1));
        Assert.True(list.AddUnique(2));
        // Growing from 2 to 4 fills the new places with the second argument; shrinking to 1 cuts
        // the tail and leaves the 9 unused.
        list.Resize(4, 0);
        Assert.Equal([1, 2, 0, 0], list);
        list.Resize(1, 9);
        Assert.Equal([1], list);
        Assert.True(ArrayExtensions.IsNullOrEmpty<int>(null));
        Assert.True(Array.Empty<int>().IsNullOrEmpty());
    }

    [Fact]
    public void Dictionary_helpers_store_read_and_remove()
    {
        IDictionary<string, int> d = new Dictionary<string, int> { ["a"] = 1, ["b"] = 2, ["c"] = 3 };
        Assert.Equal(9, d.GetValue("x", 9));
        Assert.False(DictionaryExtensions.TryAdd(d, "a", 100));
        Assert.Equal(1, d["a"]);
        d.SetValue("a", 10);
        Assert.Equal(10, d["a"]);
        Assert.True(DictionaryExtensions.TryRemove(d, "b"));
        Assert.False(DictionaryExtensions.TryRemove(d, "b"));
        // By now d holds a = 10 and c = 3, so just "a" passes v > 5 and the count of removed
        // entries is 1.
        Assert.Equal(1, d.RemoveAll(v => v > 5));
        Assert.Equal(["c"], d.Keys);
    }

    [Fact]
    public void Shuffling_a_list_keeps_every_element_and_moves_them()
    {
        VUtil.SeedShuffleForTests(11);
        List<int> list = [.. Enumerable.Range(0, 50)];
        VUtil.Shuffle(list);
        // Sorting back to 0..49 proves that nothing was lost or doubled; the comparison after it
        // proves that the order changed.
        Assert.Equal(Enumerable.Range(0, 50), list.Order());
        Assert.NotEqual(Enumerable.Range(0, 50), list);

        int[] array = [.. Enumerable.Range(0, 50)];
        VUtil.Shuffle(array);
        Assert.Equal(Enumerable.Range(0, 50), array.Order());
        int[] head = [1, 2, 3, 4, 5, 6];
        VUtil.Shuffle(head, arrayLen: 3);
        Assert.Equal([4, 5, 6], head[3..]);   // only the first arrayLen positions take part
    }

    [Fact]
    public void Swap_pairs_and_the_multi_key_dictionary()
    {
        int x = 1, y = 2;
        VUtil.Swap(ref x, ref y);
        Assert.Equal((2, 1), (x, y));
        Assert.Equal(new KeyValuePair<string, int?>("k", null), VUtil.MakePair<string, int?>("k"));

        var m = new MultiKeyDictionary<string, int, string>();
        // Reading an unknown first key gives an empty inner dictionary instead of throwing. The
        // write through the same indexer is found again, so that inner dictionary was stored.
        Assert.Empty(m["new"]);
        m["new"][3] = "three";
        Assert.True(m.ContainsKey("new", 3));
        Assert.False(m.ContainsKey("new", 4));
        Assert.False(m.ContainsKey("absent", 3));
    }

    [Fact]
    public void The_lambda_comparer_sends_every_pair_through_the_predicate()
    {
        var set = new HashSet<string>(new LambdaComparer<string>((a, b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase)));
        // HashSet compares hash codes before it asks for equality, so "RELIC" is refused only if
        // the comparer gives both spellings the same hash code.
        Assert.True(set.Add("Relic"));
        Assert.False(set.Add("RELIC"));
        Assert.True(set.Add("vale"));
    }
}
