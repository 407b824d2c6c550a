using System.Globalization;
using System.Text;

namespace Relicvale.PlatformServer.Reports;

/// <summary>
/// CSV lines (RFC 4180 quoting). Text cells that a spreadsheet would run as a formula (leading =, +, -, @)
/// get a leading apostrophe, so an exported login id can never act on the operator's machine.
/// </summary>
public static class Csv
{
    public static string Line(params object[] cells) => string.Join(',', cells.Select(Cell));

    private static string Cell(object cell) => cell switch
    {
        string text => Quote(DefuseFormula(text)),
        IFormattable number => number.ToString(null, CultureInfo.InvariantCulture),
        _ => Quote(cell.ToString() ?? ""),
    };

    private static string DefuseFormula(string text) =>
        text.Length > 0 && text[0] is '=' or '+' or '-' or '@' or '\t' or '\r' ? "'" + text : text;

    private static string Quote(string text) =>
        text.IndexOfAny([',', '"', '\r', '\n']) < 0 && text.Trim() == text ? text : "\"" + text.Replace("\"", "\"\"") + "\"";

    /// <summary>UTF-8 with a byte order mark, so spreadsheet programs read the Korean names right.</summary>
    public static Encoding FileEncoding { get; } = new UTF8Encoding(encoderShouldEmitUTF8Identifier: true);
}
