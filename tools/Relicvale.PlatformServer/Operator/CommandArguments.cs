/*
 * Splits a command line into options, switches and plain words, and reads option values as text,
 * numbers or dates. Parse fills an instance from the names its caller accepts and throws
 * UsageException for an unknown one. The readers run afterwards and throw the same exception for a
 * missing or malformed value, so one catch can answer them all.
 */
using System.Globalization;

namespace Relicvale.PlatformServer.Operator;

/// <summary>"--name value" options, "--flag" switches and plain words, checked against what a command accepts.</summary>
internal sealed class CommandArguments
{
    private readonly Dictionary<string, List<string>> _options = new(StringComparer.Ordinal);
    private readonly HashSet<string> _flags = new(StringComparer.Ordinal);

    public List<string> Words { get; } = [];

    public static CommandArguments Parse(IEnumerable<string> args, IReadOnlySet<string> valueOptions, IReadOnlySet<string> flags)
    {
        var parsed = new CommandArguments();
        using var e = args.GetEnumerator();
        while (e.MoveNext())
        {
            var arg = e.Current;
            if (!arg.StartsWith("--", StringComparison.Ordinal)) { parsed.Words.Add(arg); continue; }
            var name = arg[2..];
            if (flags.Contains(name)) { parsed._flags.Add(name); continue; }
            if (!valueOptions.Contains(name)) throw new UsageException($"unknown option '{arg}'");
            // The next argument is taken as it stands, even with leading dashes: "--id --x" gives
            // id the value "--x".
            if (!e.MoveNext()) throw new UsageException($"option '{arg}' needs a value");
            if (!parsed._options.TryGetValue(name, out var list)) parsed._options[name] = list = [];
            list.Add(e.Current);
        }
        return parsed;
    }

    public bool Flag(string name) => _flags.Contains(name);

    /// <summary>
    /// The last of repeated values wins; Parse adds a value right after making a list, so v[^1]
    /// exists.
    /// </summary>
    public string? Optional(string name) => _options.TryGetValue(name, out var v) ? v[^1] : null;

    public IReadOnlyList<string> All(string name) => _options.TryGetValue(name, out var v) ? v : [];

    /// <summary>
    /// An empty value counts as missing.
    /// </summary>
    public string Required(string name) =>
        Optional(name) is { Length: > 0 } value ? value : throw new UsageException($"option '--{name}' is required");

    /// <summary>
    /// Digits with an optional leading sign pass: "-3" gives -3, while "1,000" or a number beyond
    /// int is refused.
    /// </summary>
    public int RequiredInt(string name) =>
        int.TryParse(Required(name), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)
            ? value : throw new UsageException($"option '--{name}' must be a whole number, not '{Required(name)}'");

    /// <summary>
    /// An absent option gives null; an empty one throws.
    /// </summary>
    public DateOnly? OptionalDate(string name) => Optional(name) is not { } text ? null
        : DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day) ? day
        : throw new UsageException($"option '--{name}' must be a date yyyy-MM-dd, not '{text}'");
}

/// <summary>A command line the operator got wrong; the message says what, and the usage follows.</summary>
internal sealed class UsageException(string message) : Exception(message);
