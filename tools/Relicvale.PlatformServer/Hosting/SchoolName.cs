namespace Relicvale.PlatformServer.Hosting;

/// <summary>
/// What a school name may be. Pupils and spans are matched on the exact text, so a name that nobody can type or
/// see (empty, blank, padded, holding control characters) or that is absurdly long would never match anything.
/// </summary>
public static class SchoolName
{
    public const int MaxLength = 100;

    /// <summary>Null when the name is usable, else what is wrong with it.</summary>
    public static string? Problem(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "the school name is empty";
        if (string.IsNullOrWhiteSpace(name)) return "the school name holds only spaces";
        if (name.Length > MaxLength) return $"the school name is longer than {MaxLength} characters";
        if (name.Any(char.IsControl)) return "the school name holds a control character";
        if (char.IsWhiteSpace(name[0]) || char.IsWhiteSpace(name[^1])) return "the school name begins or ends with a space";
        return null;
    }
}
