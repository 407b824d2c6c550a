/*
 * Pins how VDataInfo turns the text of a data cell into a value of a requested type: scalars,
 * enums, vectors, arrays, lists, dictionaries and enum masks. The tests hand a type and a text to
 * AutoConvert, ParseEnumMask or ParseVector3 and compare the result. Text that does not fit ends
 * in a default, a null, a dropped part or an exception, depending on the target type, and the
 * cases keep these outcomes apart. The culture test changes the current culture and puts it back.
 */
using System.Globalization;
using Vesk.Platform;

namespace Vesk.Tests.data;

/// <summary>
/// Both equals Light | Dark (1 | 2 = 3), so a combined mask compares equal to a named member.
/// </summary>
public enum eShade { None = 0, Light = 1, Dark = 2, Both = 3 }

/// <summary>A mask whose top member is negative as a signed number, and one over a 64-bit unsigned base.</summary>
[Flags]
public enum eSignedMask { Low = 1, Top = int.MinValue, All = -1 }

/// <summary>
/// Top is 1UL &lt;&lt; 63, one more than long.MaxValue, so a checked conversion to a signed 64-bit
/// number would overflow on it.
/// </summary>
[Flags]
public enum eWideMask : ulong { Low = 1, Top = 1UL << 63 }

public sealed class VDataInfoConvertTests
{
    /// <summary>
    /// A null expectation means no value at all, which is not the same as a default: "abc" as int
    /// gives 0, but an unknown enum name gives null.
    /// </summary>
    public static TheoryData<Type, string?, object?> Cases => new()
    {
        { typeof(int), "1101", 1101 },
        { typeof(int), "abc", 0 },          // letters give 0 and no log
        { typeof(int), "", 0 },
        { typeof(long), "-9000000000", -9000000000L },
        { typeof(float), "2.5", 2.5f },
        { typeof(double), "1e3", 1000d },
        { typeof(float), "x", 0f },
        { typeof(bool), "TRUE", true },
        { typeof(bool), "yes", false },
        { typeof(string), "고인돌", "고인돌" },
        { typeof(string), null, "" },
        { typeof(eShade), "Dark", eShade.Dark },
        { typeof(eShade), "dark", null },   // case-sensitive: the field keeps its value
        { typeof(Vec3), "\"1,2.5,-3\"", new Vec3(1, 2.5f, -3) },
        { typeof(Vec3), "1,2", Vec3.zero },
        { typeof(Uri), "http://x", null },  // no conversion for other types
        { typeof(object[]), "a,b", null },
    };

    [Theory, MemberData(nameof(Cases))]
    public void AutoConvert_gives_the_value_of_the_field_type(Type type, string? text, object? expected) =>
        Assert.Equal(expected, VDataInfo.AutoConvert(type, text));

    [Theory]
    [InlineData("1,2.5", new[] { 1f, 2.5f })]
    [InlineData("1, 2", new[] { 1f, 0f, 2f })] // the comma and the blank leave an empty part between them
    [InlineData("3#4 5", new[] { 3f, 4f, 5f })]
    [InlineData("", new float[0])]
    public void Float_array_cells_split_on_the_default_separators(string text, float[] expected) =>
        Assert.Equal(expected, (float[])VDataInfo.AutoConvert(typeof(float[]), text)!);

    [Fact]
    public void Numbers_are_read_in_the_invariant_culture_on_a_comma_decimal_machine()
    {
        // The culture belongs to the running thread, which other tests may use later, so it has to
        // be restored even when an assertion fails.
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            // German reads the dot as a group separator, so a culture-bound parse would turn "2.5"
            // into 25.
            Assert.Equal(2.5f, VDataInfo.AutoConvert(typeof(float), "2.5"));
            Assert.Equal(new[] { 1f, 2.5f }, (float[])VDataInfo.AutoConvert(typeof(float[]), "1,2.5")!);
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void Arrays_keep_empty_parts_and_lists_keep_only_the_parts_that_parse()
    {
        // Array elements keep their position: the empty part stays as "", and below "x" becomes 0
        // at index 1.
        Assert.Equal(new[] { "a", "", "b" }, (string[])VDataInfo.AutoConvert(typeof(string[]), "a,,b")!);
        Assert.Equal(new[] { 1, 0, 3 }, (int[])VDataInfo.AutoConvert(typeof(int[]), "1,x,3")!);
        Assert.Equal(new List<int> { 1, 3 }, (List<int>)VDataInfo.AutoConvert(typeof(List<int>), "1,x,3")!);
        Assert.Equal(new List<string> { "a", "b" }, (List<string>)VDataInfo.AutoConvert(typeof(List<string>), "a,,b")!);
        // An empty cell gives null for a list, while the float[] case above gives an empty array.
        Assert.Null(VDataInfo.AutoConvert(typeof(List<int>), ""));
        Assert.Equal(new[] { eShade.Light, eShade.None }, (eShade[])VDataInfo.AutoConvert(typeof(eShade[]), "Light,Nope")!);
        Assert.Equal(new List<eShade> { eShade.Dark }, (List<eShade>)VDataInfo.AutoConvert(typeof(List<eShade>), "Nope#Dark")!);
    }

    [Fact]
    public void Dictionaries_take_entries_of_exactly_two_parts_and_raise_on_a_bad_key()
    {
        // Entries split at '#', parts at ','. "3" has one part and "4,다,라" has three, so both are
        // skipped and keys 1 and 2 remain.
        var d = (Dictionary<int, string>)VDataInfo.AutoConvert(typeof(Dictionary<int, string>), "1,가#2,나#3#4,다,라")!;
        Assert.Equal(new Dictionary<int, string> { [1] = "가", [2] = "나" }, d);
        // A plain int cell turns bad text into 0, but a bad key raises.
        Assert.ThrowsAny<FormatException>(() => VDataInfo.AutoConvert(typeof(Dictionary<int, string>), "x,가"));
    }

    [Fact]
    public void An_enum_mask_combines_the_named_members()
    {
        Assert.Equal(eShade.Both, VDataInfo.ParseEnumMask(typeof(eShade), "Light#Dark"));
        Assert.Equal(eShade.Light, VDataInfo.ParseEnumMask(typeof(eShade), "Light,Nope"));
    }

    [Theory]
    [InlineData(typeof(eSignedMask), "Low#Top", eSignedMask.Low | eSignedMask.Top)]
    [InlineData(typeof(eSignedMask), "All", eSignedMask.All)]
    [InlineData(typeof(eWideMask), "Top,Low", eWideMask.Top | eWideMask.Low)]
    public void An_enum_mask_takes_members_with_the_top_bit_set(Type enumType, string text, object expected)
    {
        Assert.Equal(expected, VDataInfo.ParseEnumMask(enumType, text));
    }

    [Fact]
    public void A_vector_part_that_is_not_a_number_raises()
    {
        Assert.Throws<FormatException>(() => VDataInfo.ParseVector3("1,a,3"));
    }
}
