/*
 * Checks how JsonRecords maps plain classes to JSON text and back. The nested classes are the
 * records under test, and their non-default initial values let a test tell a field that was read
 * from one that was left alone. The tests cover round trips, partial input, overwriting an
 * existing object and errors that name the offending place. JsonTree serves once as a second
 * reader of the same text.
 */
namespace Vesk.Platform.Tests.Json;

public class JsonRecordsTests
{
    public enum Kind { People, Item, Structure }

    public class Inner { public int Key = 7; public string Name = "기본"; }

    /// <summary>
    /// The initial values differ from the type defaults (10 instead of 0, Item instead of People),
    /// so a skipped constructor would show.
    /// </summary>
    public class Record
    {
        public int Score = 10;
        public float Speed = 1.5f;
        public Kind ItemType = Kind.Item;
        public string? Note;
        public int[] Keys = [];
        public List<Inner> Items = [];
        public Inner Setting = new();
        public Dictionary<string, int> Counts = [];
        public int Computed => Score * 2;          // a property: never written
        public string Hidden { get; set; } = "h"; // a property: never written
    }

    [Fact]
    public void Public_fields_round_trip_and_properties_are_left_out()
    {
        // The note holds Korean text and escaped quotes, so the round trip covers string escaping
        // too.
        var r = new Record { Score = 30, Note = "설명 \"따옴표\"", Keys = [1, 2], Items = [new Inner { Key = 1 }], Counts = { ["a"] = 3 } };
        r.Setting.Name = "바뀜";
        string json = JsonRecords.ToJson(r);

        Assert.DoesNotContain("Computed", json);
        Assert.DoesNotContain("Hidden", json);
        // Enums are written as their number, so reordering Kind would change the meaning of stored
        // JSON; Item is second and gives 1.
        Assert.Contains("\"ItemType\":1", json);
        Record back = JsonRecords.FromJson<Record>(json)!;
        Assert.Equal((30, 1.5f, Kind.Item, "설명 \"따옴표\""), (back.Score, back.Speed, back.ItemType, back.Note));
        Assert.Equal([1, 2], back.Keys);
        Assert.Equal(1, Assert.Single(back.Items).Key);
        Assert.Equal("바뀜", back.Setting.Name);
        Assert.Equal(3, back.Counts["a"]);
    }

    [Fact]
    public void Fields_the_json_leaves_out_keep_their_constructor_values()
    {
        Record r = JsonRecords.FromJson<Record>("""{"Score": 5}""")!;
        // Setting is absent from the text, yet its Key is 7 because the constructor's Inner is
        // kept rather than set to null.
        Assert.Equal((5, 1.5f, Kind.Item, 7), (r.Score, r.Speed, r.ItemType, r.Setting.Key));

        // 9 differs from the constructor's 1.5, so the assert below shows that overwriting keeps
        // the target's current value. The unknown key is skipped without an error.
        var target = new Record { Speed = 9f };
        JsonRecords.FromJsonOverwrite("""{"Score": 6, "Unknown": 1}""", target);
        Assert.Equal((6, 9f), (target.Score, target.Speed));
    }

    /// <summary>
    /// Three kinds of fault: a wrong type is reported by field name, text that ends early by line,
    /// and a nested field by its dotted path.
    /// </summary>
    [Theory]
    [InlineData("""{"Score": "many"}""", "Score")]
    [InlineData("""{"Score": 1,""", "line 1")]
    [InlineData("""{"Setting": {"Key": true}}""", "Setting.Key")]
    public void Bad_json_names_the_place(string json, string expected)
    {
        var ex = Assert.Throws<JsonParseException>(() => JsonRecords.FromJson<Record>(json));
        Assert.Contains(expected, ex.Message);
    }

    /// <summary>
    /// A delegate has no JSON form, which makes OnChange a field that cannot be filled.
    /// </summary>
    public class WithHandler { public int Score; public Action? OnChange; }

    [Fact]
    public void Filling_a_field_that_json_cannot_hold_is_an_error_naming_the_field_and_leaves_the_record_as_it_was()
    {
        var target = new WithHandler();
        // Score comes before the bad field in the text, so a reader that assigned fields as it
        // went would already have stored 3.
        var ex = Assert.Throws<JsonParseException>(() => JsonRecords.FromJsonOverwrite("""{"Score": 3, "OnChange": {}}""", target));
        Assert.Contains("\"OnChange\"", ex.Message);
        Assert.Equal(0, target.Score); // nothing is half filled
    }

    public class Measures
    {
        public float Ratio;
        public double Total;
        public float[] Samples = [];
        public Dictionary<string, double> ByName = [];
    }

    /// <summary>
    /// JSON numbers have no form for NaN or the infinities, so these are written as quoted names.
    /// Negative zero must keep its sign.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, "\"NaN\"")]
    [InlineData(float.PositiveInfinity, "\"Infinity\"")]
    [InlineData(float.NegativeInfinity, "\"-Infinity\"")]
    [InlineData(-0.0f, "-0")]
    [InlineData(3.4028235e38f, "3.4028235E+38")]
    public void Float_and_double_fields_round_trip_exactly_including_not_a_number_and_the_infinities(float value, string written)
    {
        // The same value goes through a float, a double, an array element and a dictionary value,
        // so all four paths are checked.
        var m = new Measures { Ratio = value, Total = value, Samples = [1f, value], ByName = { ["x"] = value } };
        string json = JsonRecords.ToJson(m);

        Assert.Contains($"\"Ratio\":{written}", json);
        Measures back = JsonRecords.FromJson<Measures>(json)!;
        // Bits are compared because -0 equals 0 as a number, and a lost sign would otherwise pass.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back.Ratio));
        Assert.Equal(BitConverter.DoubleToInt64Bits(value), BitConverter.DoubleToInt64Bits(back.Total));
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back.Samples[1]));
        Assert.Equal(BitConverter.DoubleToInt64Bits(value), BitConverter.DoubleToInt64Bits(back.ByName["x"]));
        // The fallback 0.5 matches none of the test values, so a failed read cannot look like a
        // success.
        Assert.Equal((double)value, JsonTree.Parse(json)["Total"].AsDouble(0.5)); // the tree reads the same text back
    }

    [Fact]
    public void Other_strings_are_still_refused_in_number_fields()
    {
        // A quoted number is refused here although the quoted names above are accepted. JsonTree
        // is more lenient: its AsInt reads "77" as 77.
        var ex = Assert.Throws<JsonParseException>(() => JsonRecords.FromJson<Measures>("""{"Ratio": "1.5"}"""));
        Assert.Contains("Ratio", ex.Message);
    }
}
