/*
 * Looks up and stores single values in sectioned text files, going back to the file on each call
 * since nothing is cached. Read streams lines until the first match, while Write loads them all,
 * replaces or inserts one entry and passes the list to Save. Both recognise headers through
 * IsSection and compare names through Same, so they agree on what matches.
 */
using System.Text;

namespace Vesk;

/// <summary>
/// A managed reader and writer of profile files ("[section]" lines, then "key=value" lines), so the same files
/// work on every desktop system. Section and key names compare without letter case; a write keeps every other
/// line as it was and replaces the file in one step.
/// </summary>
internal static class VIniFile
{
    public static string? Read(string path, string section, string key)
    {
        if (!File.Exists(path)) return null;
        string? current = null;
        foreach (string raw in File.ReadLines(path, Encoding.UTF8))
        {
            string line = raw.Trim();
            if (IsSection(line, out string name)) { current = name; continue; }
            // Lines before the first header have a null section and never match; a repeated
            // section is searched too.
            if (!Same(current, section)) continue;
            int eq = line.IndexOf('=');
            // Only the first "=" splits, so "a=b=c" gives key "a" and value "b=c"; a line starting
            // with "=" is skipped.
            if (eq > 0 && Same(line[..eq].Trim(), key)) return line[(eq + 1)..].Trim();
        }
        return null;
    }

    public static void Write(string path, string section, string key, string value)
    {
        CheckName(section, nameof(section));
        CheckName(key, nameof(key));
        if (value.AsSpan().IndexOfAny('\r', '\n') >= 0) throw new ArgumentException("A profile value must not hold a line break.", nameof(value));

        List<string> lines = File.Exists(path) ? [.. File.ReadAllLines(path, Encoding.UTF8)] : [];
        string entry = key + "=" + value;
        int sectionAt = -1, end = lines.Count;
        for (int i = 0; i < lines.Count; i++)
        {
            string line = lines[i].Trim();
            if (IsSection(line, out string name))
            {
                // The next header closes the section, and a new key goes just before it: with
                // lines [a], x=1, [b], end becomes 2.
                if (sectionAt >= 0) { end = i; break; }
                if (Same(name, section)) sectionAt = i;
                continue;
            }
            if (sectionAt < 0) continue;
            int eq = line.IndexOf('=');
            if (eq > 0 && Same(line[..eq].Trim(), key))
            {
                lines[i] = entry;
                Save(path, lines);
                return;
            }
        }
        if (sectionAt < 0) { lines.Add("[" + section + "]"); lines.Add(entry); }
        else lines.Insert(end, entry);
        Save(path, lines);
    }

    private static void Save(string path, List<string> lines)
    {
        // Encoded without a byte order mark; every line, the last included, ends with the
        // platform's line break.
        byte[] bytes = new UTF8Encoding(false).GetBytes(string.Concat(lines.Select(l => l + Environment.NewLine)));
        VAtomicFile.Write(path, s => s.Write(bytes));
    }

    private static bool IsSection(string line, out string name)
    {
        bool is_ = line.Length >= 2 && line[0] == '[' && line[^1] == ']';
        name = is_ ? line[1..^1].Trim() : "";
        return is_;
    }

    private static bool Same(string? a, string b) => a is not null && string.Equals(a, b, StringComparison.OrdinalIgnoreCase);

    private static void CheckName(string name, string what)
    {
        ArgumentException.ThrowIfNullOrEmpty(name, what);
        // Names from the file are trimmed before comparison, so one written with outer spaces
        // would never be found again.
        if (name.IndexOfAny(['[', ']', '=', '\r', '\n']) >= 0 || name.Trim() != name)
            throw new ArgumentException($"The profile {what} \"{name}\" holds a bracket, \"=\", a line break or outer spaces.", what);
    }
}
