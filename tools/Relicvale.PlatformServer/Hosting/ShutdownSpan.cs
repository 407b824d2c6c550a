using System.Globalization;

namespace Relicvale.PlatformServer.Hosting;

/// <summary>A daily span of local time in which the game closes itself; start later than end crosses midnight.</summary>
public readonly record struct ShutdownSpan(TimeOnly Start, TimeOnly End)
{
    public const string TimeFormat = "HH:mm";

    public string StartText => Start.ToString(TimeFormat, CultureInfo.InvariantCulture);
    public string EndText => End.ToString(TimeFormat, CultureInfo.InvariantCulture);

    public override string ToString() => $"{StartText}-{EndText}";

    /// <summary>Reads a time of day written exactly as "HH:mm" (24-hour), the form the game parses.</summary>
    public static bool TryParseTime(string? text, out TimeOnly time) =>
        TimeOnly.TryParseExact(text, TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out time);

    public static ShutdownSpan Parse(string start, string end, string where) =>
        TryParse(start, end, out var span, out var problem) ? span : throw new FormatException($"{where}: {problem}");

    /// <summary>
    /// Reads a span; when it cannot be used, <paramref name="problem"/> says why, naming the field by
    /// <paramref name="startField"/> or <paramref name="endField"/>.
    /// </summary>
    public static bool TryParse(string? start, string? end, out ShutdownSpan span, out string problem,
        string startField = "start time", string endField = "end time")
    {
        span = default;
        if (!TryParseTime(start, out var s))
        {
            problem = $"{startField} '{start}' is not a time of day in the form HH:mm";
            return false;
        }
        if (!TryParseTime(end, out var e))
        {
            problem = $"{endField} '{end}' is not a time of day in the form HH:mm";
            return false;
        }
        // The game closes itself only while start <= now <= end: with both the same minute it never would.
        if (s == e)
        {
            problem = $"{startField} and {endField} are both '{start}', a span that never closes the game; give two different times";
            return false;
        }
        span = new ShutdownSpan(s, e);
        problem = "";
        return true;
    }
}
