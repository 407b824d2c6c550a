using System.Globalization;
using System.Text;
using Vesk.Platform;

namespace Vesk;

/// <summary>
/// A small ordered table of string keys and values, saved to and loaded from a text file with one
/// "key=value" line per entry. Keys and values are kept unchanged (no trimming, ordinal comparison); a line
/// splits at its first "=", so values may hold "=" and spaces. Files live in the application's writable
/// persistent data folder, and names that would leave it are refused. Numbers use the invariant culture.
/// </summary>
public sealed class SimpleDictionary
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    private List<string> keys = [];
    private List<string> values = [];

    public int Count => keys.Count;

    /// <summary>The file a name given to <see cref="Save"/> and <see cref="Load"/> stands for.</summary>
    public static string PathFor(string fileName) => VFolderPath.Resolve(Application.persistentDataPath, fileName);

    /// <summary>The value of the first entry with <paramref name="key"/>; the empty string when there is none.</summary>
    public string Get(string key)
    {
        int i = keys.IndexOf(key);
        return i < 0 ? "" : values[i];
    }

    public int GetInt(string key) =>
        int.TryParse(Get(key), NumberStyles.Integer, Invariant, out int v) ? v : 0;

    public float GetFloat(string key) =>
        float.TryParse(Get(key), NumberStyles.Float, Invariant, out float v) ? v : 0f;

    public bool GetBool(string key) => string.Equals(Get(key).Trim(), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// One-digit numbers separated by one character each ("1,2,3"): the characters at even positions, each read
    /// as a digit (0 when it is not one); the result has length / 2 + 1 elements.
    /// </summary>
    public int[] GetIntArray(string key)
    {
        string s = Get(key);
        var result = new int[s.Length / 2 + 1];
        for (int pos = 0, k = 0; pos < s.Length; pos += 2, k++)
            result[k] = s[pos] is >= '0' and <= '9' ? s[pos] - '0' : 0;
        return result;
    }

    /// <summary>The value split at every <paramref name="separator"/>, each part read as a number.</summary>
    /// <exception cref="FormatException">A part (an empty one included) is not a number.</exception>
    public float[] GetFloatArray(string name, char separator)
    {
        string[] parts = Get(name).Split(separator);
        var result = new float[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!float.TryParse(parts[i], NumberStyles.Float, Invariant, out result[i]))
                throw new FormatException($"SimpleDictionary: part {i} (\"{parts[i]}\") of \"{name}\" is not a number.");
        }
        return result;
    }

    /// <summary>
    /// Decimal numbers separated by <paramref name="compare"/> (one character; a longer text matches nothing);
    /// an empty part gives 0.
    /// </summary>
    /// <exception cref="FormatException">A part holds anything but decimal digits (a sign or a space included).</exception>
    public int[] GetIntArray(string name, string compare)
    {
        string s = Get(name);
        string[] parts = compare.Length == 1 ? s.Split(compare[0]) : [s];
        var result = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (parts[i].Length == 0) continue;
            if (!int.TryParse(parts[i], NumberStyles.None, Invariant, out result[i]))
                throw new FormatException($"SimpleDictionary: part {i} (\"{parts[i]}\") of \"{name}\" is not a decimal number.");
        }
        return result;
    }

    /// <summary>Replaces the value of the first entry with <paramref name="key"/>, or appends a new entry.</summary>
    /// <exception cref="ArgumentException">The entry could not be read back from the file: the key is empty or
    /// holds "=", or the key or value holds a line break.</exception>
    public void Set(string key, string val)
    {
        ArgumentNullException.ThrowIfNull(key);
        val ??= "";
        if (key.Length == 0 || key.Contains('=') || HasLineBreak(key))
            throw new ArgumentException($"SimpleDictionary: the key \"{key}\" must be non-empty without \"=\" or line breaks.", nameof(key));
        if (HasLineBreak(val))
            throw new ArgumentException($"SimpleDictionary: the value of \"{key}\" must not hold a line break.", nameof(val));
        int i = keys.IndexOf(key);
        if (i < 0) { keys.Add(key); values.Add(val); }
        else values[i] = val;
    }

    public void Set(string key, int val) => Set(key, val.ToString(Invariant));
    public void Set(string key, float val) => Set(key, val.ToString(Invariant));
    public void Set(string key, bool val) => Set(key, val ? "true" : "false");

    public void Remove(string key)
    {
        int i = keys.IndexOf(key);
        if (i < 0) return;
        keys.RemoveAt(i);
        values.RemoveAt(i);
    }

    /// <summary>Writes every entry, in order, to <see cref="PathFor"/>(<paramref name="fileName"/>), replacing
    /// the file in one step. File errors reach the caller; the old file is then left as it was.</summary>
    public void Save(string fileName)
    {
        string path = PathFor(fileName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var text = new StringBuilder();
        for (int i = 0; i < keys.Count; i++) text.Append(keys[i]).Append('=').Append(values[i]).Append(Environment.NewLine);
        byte[] bytes = Utf8NoBom.GetBytes(text.ToString());
        VAtomicFile.Write(path, s => s.Write(bytes));
    }

    /// <summary>
    /// Replaces the contents with the entries of <see cref="PathFor"/>(<paramref name="fileName"/>). A line without
    /// a key before its first "=" is logged with its number and skipped. When the file cannot be read the failure
    /// is logged, the table is left unchanged and the answer is false.
    /// </summary>
    public bool Load(string fileName)
    {
        string path;
        string[] lines;
        try
        {
            path = PathFor(fileName);
            lines = File.ReadAllLines(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"SimpleDictionary::Load - \"{fileName}\" could not be read: {e.Message}");
            return false;
        }

        var loaded = new SimpleDictionary();
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n];
            int eq = line.IndexOf('=');
            if (eq <= 0)
            {
                if (line.Length > 0)
                    Log.Warning($"SimpleDictionary::Load - {path} line {n + 1}: no key before \"=\", skipped.");
                continue;
            }
            loaded.Set(line[..eq], line[(eq + 1)..]);
        }
        keys = loaded.keys;
        values = loaded.values;
        return true;
    }

    private static bool HasLineBreak(string s) => s.AsSpan().IndexOfAny('\r', '\n') >= 0;
}
