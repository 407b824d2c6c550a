/*
 * Pins the key=value text table in SimpleDictionary: its line format, its typed getters and the
 * names it accepts for files. Load and Save resolve names inside the persistent folder, which the
 * HeadlessHost points at a temporary folder for each test. The host also collects the log, where
 * broken lines and failed loads are reported. Set refuses entries that the line format could not
 * return unchanged, so what Save writes Load can read.
 */
using System.Globalization;
using Vesk.Platform;
using Vesk.Tests.Support;

namespace Vesk.Tests.Files;

public sealed class SimpleDictionaryTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly HeadlessHost _host;

    /// <summary>
    /// The field initializer has already created the folder when the host takes its path.
    /// </summary>
    public SimpleDictionaryTests() => _host = new HeadlessHost(persistentDataPath: _folder.Path);

    public void Dispose()
    {
        // The host goes first, because the folder is its persistent data path.
        _host.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Writes the text directly, not through Save, so tests can load lines that Set would refuse.
    /// </summary>
    private SimpleDictionary LoadText(string text)
    {
        File.WriteAllText(_folder.File("s.txt"), text);
        var d = new SimpleDictionary();
        Assert.True(d.Load("s.txt"));
        return d;
    }

    [Fact]
    public void Lines_split_at_the_first_equals_keep_spaces_and_broken_lines_are_reported_by_number_and_skipped()
    {
        SimpleDictionary d = LoadText("a=b=c\n=x\nnoequals\nkey = value \n\na=again\n");

        Assert.Equal(2, d.Count);
        Assert.Equal("again", d.Get("a"));          // a repeated key replaces the value
        Assert.Equal(" value ", d.Get("key "));
        // Without the trailing blank this is a different key, and an absent key gives the empty
        // text.
        Assert.Equal("", d.Get("key"));
        Assert.Contains(_host.LogLines.Messages(), m => m.Contains("line 2") && m.Contains("skipped"));
        Assert.Contains(_host.LogLines.Messages(), m => m.Contains("line 3") && m.Contains("skipped"));
        Assert.DoesNotContain(_host.LogLines.Messages(), m => m.Contains("line 5"));   // an empty line is no fault
    }

    [Fact]
    public void Save_then_Load_of_the_same_name_round_trips_values_with_equals_spaces_and_korean_text()
    {
        var d = new SimpleDictionary();
        d.Set("url", "http://x/?a=1&b=2");
        d.Set(" padded ", "  two  spaces  ");
        d.Set("이름", "역사 탐험가");
        d.Set("empty", "");
        d.Set("url", "http://y/?q=3");   // replaces, keeps the position
        // Save creates the missing "sub" folder.
        d.Save("sub/settings.txt");

        byte[] raw = File.ReadAllBytes(Path.Combine(_folder.Path, "sub", "settings.txt"));
        // 0xEF is the first byte of the UTF-8 byte-order mark.
        Assert.NotEqual(0xEF, raw[0]);   // no byte-order mark

        var back = new SimpleDictionary();
        Assert.True(back.Load("sub/settings.txt"));
        Assert.Equal(4, back.Count);
        Assert.Equal("http://y/?q=3", back.Get("url"));
        Assert.Equal("  two  spaces  ", back.Get(" padded "));
        Assert.Equal("역사 탐험가", back.Get("이름"));
        Assert.Equal("", back.Get("empty"));
        // The replaced "url" is still the first line, which shows that the order of first
        // insertion is kept.
        Assert.Equal("url=http://y/?q=3", File.ReadAllText(_folder.File("sub/settings.txt")).Split(Environment.NewLine)[0]);
    }

    [Fact]
    public void A_failed_load_is_reported_and_leaves_the_table_unchanged()
    {
        var d = new SimpleDictionary();
        d.Set("kept", "1");

        Assert.False(d.Load("missing.txt"));

        Assert.Equal("1", d.Get("kept"));
        Assert.True(_host.LogLines.Contains("missing.txt", LogLevel.Warning));
    }

    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("a/../../outside.txt")]
    [InlineData("/outside.txt")]
    [InlineData("C:/outside.txt")]
    [InlineData("")]
    public void Names_that_leave_the_persistent_folder_are_refused(string name)
    {
        var d = new SimpleDictionary();
        d.Set("k", "v");
        // Save raises on such a name, while Load reports the same name by returning false.
        Assert.Throws<ArgumentException>(() => d.Save(name));
        Assert.False(d.Load(name));
        Assert.Equal("v", d.Get("k"));
        // "../outside.txt" would land in the parent of the temporary folder, so that is where the
        // test looks.
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(_folder.Path)!, "outside.txt")));
    }

    /// <summary>
    /// Each entry would change when read back: key "a=b" with value "v" makes the line "a=b=v",
    /// which loads as key "a" and value "b=v". A line break would split the entry in two.
    /// </summary>
    [Theory]
    [InlineData("", "v")]
    [InlineData("a=b", "v")]
    [InlineData("a\nb", "v")]
    [InlineData("k", "line\nbreak")]
    [InlineData("k", "line\rbreak")]
    public void Entries_that_could_not_be_read_back_are_refused(string key, string value)
    {
        var d = new SimpleDictionary();
        Assert.Throws<ArgumentException>(() => d.Set(key, value));
        Assert.Equal(0, d.Count);
    }

    /// <summary>
    /// Digits are taken from positions 0, 2, 4 and so on, whatever stands between them, and the
    /// cases fit a result length of value.Length / 2 + 1. "12" gives two elements: '1' at 0, and 0
    /// for position 2, which lies past the end.
    /// </summary>
    [Theory]
    [InlineData("7", new[] { 7 })]
    [InlineData("12", new[] { 1, 0 })]
    [InlineData("", new[] { 0 })]
    [InlineData("1,2,3", new[] { 1, 2, 3 })]
    [InlineData("1,x,3", new[] { 1, 0, 3 })]
    public void GetIntArray_reads_single_digits_at_even_positions(string value, int[] expected)
    {
        var d = new SimpleDictionary();
        // The empty case stores nothing, so it tests an absent key.
        if (value.Length > 0) d.Set("k", value);
        Assert.Equal(expected, d.GetIntArray("k"));
    }

    [Theory]
    [InlineData("10,20,,5", ",", new[] { 10, 20, 0, 5 })]
    [InlineData("", ",", new[] { 0 })]
    [InlineData("1;2", ";", new[] { 1, 2 })]
    [InlineData("12", ",,", new[] { 12 })]   // a separator of two characters matches nothing
    public void The_separated_GetIntArray_reads_decimal_parts(string value, string separator, int[] expected)
    {
        var d = new SimpleDictionary();
        if (value.Length > 0) d.Set("k", value);
        Assert.Equal(expected, d.GetIntArray("k", separator));
    }

    /// <summary>
    /// A minus sign, a blank or a letter in a part raises; only an empty part counts as 0.
    /// </summary>
    [Theory]
    [InlineData("1,-2")]
    [InlineData("1, 2")]
    [InlineData("1,2a")]
    public void The_separated_GetIntArray_raises_a_format_error_naming_the_key(string value)
    {
        var d = new SimpleDictionary();
        d.Set("nums", value);
        var e = Assert.Throws<FormatException>(() => d.GetIntArray("nums", ","));
        Assert.Contains("nums", e.Message);
    }

    [Fact]
    public void GetFloatArray_reads_invariant_numbers_and_refuses_empty_parts()
    {
        var d = new SimpleDictionary();
        d.Set("f", "1.5;-2;3e2");
        d.Set("bad", "1;;2");
        Assert.Equal([1.5f, -2f, 300f], d.GetFloatArray("f", ';'));
        // Unlike the separated integer form, an empty part is an error here and not 0.
        Assert.Throws<FormatException>(() => d.GetFloatArray("bad", ';'));
    }

    /// <summary>
    /// Blanks around the word are ignored, and any other text, "1" included, is false.
    /// </summary>
    [Theory]
    [InlineData(" True ", true)]
    [InlineData("true", true)]
    [InlineData("TRUE", true)]
    [InlineData("1", false)]
    [InlineData("yes", false)]
    public void GetBool_accepts_only_true_in_any_case(string value, bool expected)
    {
        var d = new SimpleDictionary();
        d.Set("b", value);
        Assert.Equal(expected, d.GetBool("b"));
    }

    [Fact]
    public void Numbers_are_written_and_read_in_the_invariant_culture_whatever_the_current_culture()
    {
        CultureInfo before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");   // decimal comma
            var d = new SimpleDictionary();
            // With the German culture active, a culture-bound Set would store "2,5".
            d.Set("f", 2.5f);
            d.Set("i", -42);
            d.Set("text", " 17 ");
            d.Set("junk", "12abc");
            Assert.Equal("2.5", d.Get("f"));
            Assert.Equal(2.5f, d.GetFloat("f"));
            Assert.Equal(-42, d.GetInt("i"));
            Assert.Equal(17, d.GetInt("text"));
            // Text that is not wholly a number gives 0, the same as an absent key.
            Assert.Equal(0, d.GetInt("junk"));
            Assert.Equal(0, d.GetInt("absent"));
            Assert.Equal(0f, d.GetFloat("junk"));
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void Remove_takes_out_key_and_value_together()
    {
        var d = new SimpleDictionary();
        d.Set("a", "1"); d.Set("b", "2"); d.Set("c", "3");
        d.Remove("b");
        // Removing an absent key changes nothing.
        d.Remove("absent");
        Assert.Equal(2, d.Count);
        // "c" comes after the removed entry, so a key and value that had slipped apart would give
        // the wrong text here.
        Assert.Equal("3", d.Get("c"));
        Assert.Equal("", d.Get("b"));
    }
}
