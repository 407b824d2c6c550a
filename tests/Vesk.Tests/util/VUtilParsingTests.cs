/*
 * Checks the VUtil helpers that read numbers and tokens from text, hash strings and fill arrays.
 * The tables pin down how bad input is answered: depending on the helper, with false, zero or an
 * empty string. StringHash is also compared with a second calculation written out in the test,
 * over texts that include an empty and a very long one.
 */
using System.Globalization;
using Vesk.Platform;

namespace Vesk.Tests.Util;

public class VUtilParsingTests
{
    /// <summary>
    /// Only the number of parts decides success: an unreadable part counts as 0 and parts after the
    /// third are ignored. With fewer than three the vector keeps its 9s.
    /// </summary>
    [Theory]
    [InlineData("1 x 3", ' ', true, 1f, 0f, 3f)]
    [InlineData("1.5 -2 3e1 extra", ' ', true, 1.5f, -2f, 30f)]
    [InlineData("4,5,6", ',', true, 4f, 5f, 6f)]
    [InlineData("1 2", ' ', false, 9f, 9f, 9f)]
    [InlineData("", ' ', false, 9f, 9f, 9f)]
    public void TryParse_reads_three_floats_and_leaves_the_vector_unchanged_when_short(string text, char sp, bool ok, float x, float y, float z)
    {
        var v = new Vec3(9, 9, 9);
        Assert.Equal(ok, VUtil.TryParse(text, ref v, sp));
        Assert.Equal(new Vec3(x, y, z), v);
    }

    [Fact]
    public void TryParse_reads_the_invariant_decimal_point_under_any_culture()
    {
        CultureInfo before = CultureInfo.CurrentCulture;
        try
        {
            // French writes decimals with a comma, so a parser that used the current culture would
            // misread 0.5. The finally block restores the culture even if an assertion fails.
            CultureInfo.CurrentCulture = new CultureInfo("fr-FR");
            var v = Vec3.zero;
            Assert.True(VUtil.TryParse("0.5 1.25 2", ref v));
            Assert.Equal(new Vec3(0.5f, 1.25f, 2f), v);
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    /// <summary>
    /// Parts are counted from 1 and repeated blanks make no empty part. True means that the part
    /// exists, not that it was a number: abc gives true with 0.
    /// </summary>
    [Theory]
    [InlineData("10 20 30", 2, true, 20)]
    [InlineData("10  20", 2, true, 20)]
    [InlineData("10 abc", 2, true, 0)]
    [InlineData("10 20", 3, false, 0)]
    [InlineData("10 20", 0, false, 0)]
    [InlineData("   ", 1, false, 0)]
    public void Sscanf_reads_the_numbered_part(string text, int count, bool ok, int value)
    {
        Assert.Equal(ok, VUtil.Sscanf(text, count, out int v));
        Assert.Equal(value, v);
    }

    /// <summary>
    /// The 500 letters drive the power far beyond 32 bits, and the Hangul text gives character
    /// values well above those of a to z.
    /// </summary>
    public static TheoryData<string> HashTexts => ["", "a", "abc", "relicvale", "유물", new string('z', 500)];

    [Theory]
    [MemberData(nameof(HashTexts))]
    public void StringHash_matches_the_wrapping_32_bit_polynomial(string text)
    {
        // Reference with the same rule written out with explicit 32-bit wrapping of each product.
        long hash = 0, power = 1;
        foreach (char c in text)
        {
            // The product is computed as a long and cut to 32 bits, then the sum is cut again
            // before the remainder. The order matters, as does the sign: a C# remainder keeps the
            // sign of the dividend, so hashes may be negative.
            hash = (int)(hash + (int)((c - 96) * power)) % 1000000009;
            power = (int)(power * 31) % 1000000009;
        }
        Assert.Equal((int)hash, VUtil.StringHash(text));
    }

    [Fact]
    public void StringHash_of_known_texts()
    {
        Assert.Equal(1, VUtil.StringHash("a"));
        // a, b and c count as 1, 2 and 3, with powers of 31 rising from the first character: 1 +
        // 62 + 2883 = 2946.
        Assert.Equal(1 + 2 * 31 + 3 * 961, VUtil.StringHash("abc"));
    }

    /// <summary>
    /// A count of -1 means the whole array, and a count above the length is cut to it, as with 99
    /// for 5 elements.
    /// </summary>
    [Theory]
    [InlineData(10, -1, 10)]
    [InlineData(3000, -1, 3000)]
    [InlineData(3000, 2500, 2500)]
    [InlineData(5, 99, 5)]
    [InlineData(0, -1, 0)]
    public void Memset_fills_the_first_count_elements_across_block_edges(int length, int count, int filled)
    {
        // The array starts out as -1, so elements beyond the count show whether they were touched.
        int[] target = Enumerable.Repeat(-1, length).ToArray();
        VUtil.Memset(target, 7, count);
        Assert.All(target.Take(filled), v => Assert.Equal(7, v));
        Assert.All(target.Skip(filled), v => Assert.Equal(-1, v));
    }

    /// <summary>
    /// Tokens are counted from 0, and an index outside the list, negative or too large, gives an
    /// empty string, as does null text.
    /// </summary>
    [Theory]
    [InlineData("a,b/c", 2, "c")]
    [InlineData("a b\tc\nd", 3, "d")]
    [InlineData("a", 3, "")]
    [InlineData("a", -1, "")]
    [InlineData(null, 0, "")]
    public void GetToken_splits_at_space_comma_tab_newline_and_slash(string? text, int token, string expected) =>
        Assert.Equal(expected, text.GetToken(token));

    [Theory]
    [InlineData("42", 42)]
    [InlineData(" -7 ", -7)]
    [InlineData("4.5", 0)]
    [InlineData("x", 0)]
    [InlineData(null, 0)]
    [InlineData("99999999999", 0)]
    public void ToInt_answers_zero_for_text_that_does_not_read(string? text, int expected)
    {
        Assert.Equal(expected, text.ToInt());
        // 99999999999 does not fit an int and reads as 0 there, but it fits a long, so this one
        // case expects different results.
        Assert.Equal(expected == 0 && text == "99999999999" ? 99999999999L : expected, text.ToLong());
    }

    [Fact]
    public void ToShort_and_IsEmpty()
    {
        Assert.Equal((short)12, "12".ToShort());
        // 70000 is above the short maximum of 32767; it gives 0 and not a wrapped value.
        Assert.Equal((short)0, "70000".ToShort());
        Assert.True(((string?)null).IsEmpty());
        Assert.True("".IsEmpty());
        Assert.False(" ".IsEmpty());
    }
}
