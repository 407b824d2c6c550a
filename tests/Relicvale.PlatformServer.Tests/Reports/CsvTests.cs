/*
 * Pins the CSV rules for Csv.Line: the type of a cell decides, so the text -2 gains an apostrophe
 * while the number -3 does not.
 */
using Relicvale.PlatformServer.Reports;

namespace Relicvale.PlatformServer.Tests.Reports;

public sealed class CsvTests
{
    /// <summary>
    /// The apostrophe goes inside the quotes, so it is still the cell's first character once
    /// parsed.
    /// </summary>
    [Theory]
    [InlineData("홍길동", "홍길동")]
    [InlineData("a,b", "\"a,b\"")]
    [InlineData("say \"hi\"", "\"say \"\"hi\"\"\"")]
    [InlineData("two\nlines", "\"two\nlines\"")]
    [InlineData("=HYPERLINK(\"x\")", "\"'=HYPERLINK(\"\"x\"\")\"")]
    [InlineData("+1", "'+1")]
    [InlineData("-2", "'-2")]
    [InlineData("@cmd", "'@cmd")]
    [InlineData(" padded", "\" padded\"")]
    public void Text_cells_are_quoted_and_formulas_defused(string text, string expected) =>
        Assert.Equal(expected, Csv.Line(text));

    [Fact]
    public void Numbers_are_written_invariantly_and_never_defused() =>
        Assert.Equal("-3,2.5,7", Csv.Line(-3, 2.5, 7L));
}
