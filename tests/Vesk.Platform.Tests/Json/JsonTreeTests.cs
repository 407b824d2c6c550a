/*
 * Pins down JsonTree as a forgiving reader over strictly parsed text. Lookups and conversions
 * never throw in these tests: an absent key, a bad index or a wrong kind leads to a missing node
 * or the caller's fallback. Malformed text is an error instead, thrown by Parse and returned as a
 * message by TryParse.
 */
namespace Vesk.Platform.Tests.Json;

public class JsonTreeTests
{
    private const string Reply = """
        { "code": 1, "error": "로그인 실패", "data": { "userNo": "77", "uuid": "ab-12", "isGuest": "true", "n": 2.5 },
          "startTime": "09:00", "endTime": null, "list": [10, "x", false, [1, 2]] }
        """;

    [Fact]
    public void Reads_values_by_key_and_position()
    {
        JsonTree t = JsonTree.Parse(Reply);
        Assert.Equal(1, t["code"].AsInt());
        Assert.Equal("로그인 실패", t["error"].AsString());
        Assert.Equal("ab-12", t["data"]["uuid"].AsString());
        Assert.Equal(77, t["data"]["userNo"].AsInt());              // numbers sent as text
        Assert.True(t["data"]["isGuest"].AsBool());                  // booleans sent as text
        Assert.Equal(2.5, t["data"]["n"].AsDouble());
        // AsBool gets true as its fallback, so a false result proves that the value was read.
        Assert.Equal((10, "x", false, 2), (t["list"][0].AsInt(), t["list"][1].AsString(), t["list"][2].AsBool(true), t["list"][3][1].AsInt()));
        // Keys come back in the order of the text.
        Assert.Equal(["code", "error", "data", "startTime", "endTime", "list"], t.Keys);
        Assert.Equal(4, t["list"].Count);
    }

    [Fact]
    public void Missing_keys_indexes_and_wrong_kinds_give_the_fallback_without_throwing()
    {
        JsonTree t = JsonTree.Parse(Reply);
        Assert.True(t["nope"].isMissing);
        // Indexing a missing node gives another missing node, so a long path needs no check at
        // each step.
        Assert.True(t["nope"]["deeper"][3]["still"].isMissing);
        Assert.True(t["endTime"].isNull);
        // An explicit null is present: isNull tells it apart from a key that is not there.
        Assert.False(t["endTime"].isMissing);
        Assert.Null(t["endTime"].AsString());
        Assert.Equal(-1, t["list"][99].AsInt(-1));
        Assert.Equal(-1, t["data"].AsInt(-1));
        Assert.Equal(-1, t["data"]["n"].AsInt(-1));                  // 2.5 is not a whole number
        Assert.Equal("d", t["data"]["uuid"][0].AsString("d"));       // a string is not an array
        Assert.True(t["code"]["x"].isMissing);
        Assert.Equal(0, t["nope"].Count);
    }

    /// <summary>
    /// Lines and positions count from 1. In the first case the ninth character is the brace after
    /// the trailing comma; text that stops early is reported one past its last character, so the
    /// five characters of "[1, 2" give 6.
    /// </summary>
    [Theory]
    [InlineData("{\"a\": 1,}", 1, 9)]
    [InlineData("{\n  \"a\": tru\n}", 2, 11)]
    [InlineData("[1, 2", 1, 6)]
    [InlineData("", 1, 1)]
    [InlineData("<html>502 Bad Gateway</html>", 1, 1)]
    public void Malformed_json_is_an_error_with_line_and_position(string text, int line, int position)
    {
        var ex = Assert.Throws<JsonParseException>(() => JsonTree.Parse(text));
        Assert.Contains($"line {line}, position {position}", ex.Message);
        Assert.False(JsonTree.TryParse(text, out JsonTree t, out string? error));
        // On failure the out tree is a missing node, so callers can index it without a null check.
        Assert.True(t.isMissing);
        Assert.Equal(ex.Message, error);
    }

    [Theory]
    [InlineData("{\"a\": \"\\ud800\"}")]          // a high surrogate escape without its low half
    [InlineData("[\"x\\udc00y\"]")]
    public void A_broken_surrogate_escape_is_an_error_not_a_crash(string text)
    {
        var ex = Assert.Throws<JsonParseException>(() => JsonTree.Parse(text));
        Assert.Contains("surrogate", ex.Message);
        Assert.False(JsonTree.TryParse(text, out _, out _));
    }

    [Fact]
    public void Writes_back_what_it_read()
    {
        // 2.50 must keep its trailing zero, so the number's text has to survive rather than be
        // reformatted from a parsed value. The Korean letters and the ampersand stay unescaped.
        string text = """{"a":[1,2.50,"한글 & \"q\""],"b":{"c":null,"d":true}}""";
        Assert.Equal(text, JsonTree.Parse(text).ToJson());
    }
}
