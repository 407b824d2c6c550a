using System.Globalization;

namespace Relicvale.PlatformServer.Hosting;

/// <summary>A daily span of local time in which the game closes itself; start later than end crosses midnight.</summary>
public readonly record struct ShutdownSpan(TimeOnly Start, TimeOnly End)
{
    public const string TimeFormat = "HH:mm";

    public string StartText => Start.ToString(TimeFormat, CultureInfo.InvariantCulture);
    public string EndText => End.ToString(TimeFormat, CultureInfo.InvariantCulture);

    /// <summary>Reads a time of day written exactly as "HH:mm" (24-hour), the form the game parses.</summary>
    public static bool TryParseTime(string? text, out TimeOnly time) =>
        TimeOnly.TryParseExact(text, TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out time);

    public static ShutdownSpan Parse(string start, string end, string where)
    {
        if (!TryParseTime(start, out var s))
            throw new FormatException($"{where}: start time '{start}' is not a time of day in the form HH:mm");
        if (!TryParseTime(end, out var e))
            throw new FormatException($"{where}: end time '{end}' is not a time of day in the form HH:mm");
        return new ShutdownSpan(s, e);
    }
}
