using System.Collections;
using System.Globalization;
using Vesk.Platform;

namespace Vesk;

/// <summary>
/// Cell text to field value conversions of the spreadsheet import. Numbers are always read in the
/// invariant culture, so "2.5" means two and a half on every machine.
/// </summary>
public abstract partial class VDataInfo
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>One cell text as a value of <paramref name="type"/>; null leaves the field unchanged.</summary>
    public static object? AutoConvert(Type type, string? input)
    {
        ArgumentNullException.ThrowIfNull(type);
        string text = input ?? "";
        if (type == typeof(bool)) return ParseBool(text);
        if (type == typeof(int)) return ParseInt(text);
        if (type == typeof(long)) return ParseLong(text);
        if (type == typeof(float)) return ParseFloat(text);
        if (type == typeof(double)) return ParseDouble(text);
        if (type == typeof(string)) return text;
        if (type.IsEnum) return ParseEnum(type, text);
        if (type == typeof(Vec3)) return ParseVector3(text);
        if (type.IsArray) return ConvertArray(type.GetElementType()!, text);
        if (type.IsConstructedGenericType)
        {
            Type def = type.GetGenericTypeDefinition();
            if (def == typeof(List<>)) return ConvertList(type, type.GetGenericArguments()[0], text);
            if (def == typeof(Dictionary<,>)) return ParseDictionary(type, text);
        }
        return null;
    }

    public static bool ParseBool(string? text) => bool.TryParse(text, out bool v) && v;
    public static int ParseInt(string? text) => int.TryParse(text, NumberStyles.Integer, Invariant, out int v) ? v : 0;
    public static long ParseLong(string? text) => long.TryParse(text, NumberStyles.Integer, Invariant, out long v) ? v : 0;
    public static float ParseFloat(string? text) => float.TryParse(text, NumberStyles.Float, Invariant, out float v) ? v : 0;
    public static double ParseDouble(string? text) => double.TryParse(text, NumberStyles.Float, Invariant, out double v) ? v : 0;

    /// <summary>The member with exactly this name (case-sensitive), or null.</summary>
    public static object? ParseEnum(Type enumType, string? text) =>
        text is not null && Enum.GetNames(enumType).Contains(text) ? Enum.Parse(enumType, text) : null;

    public static T? ParseEnum<T>(string? text) where T : struct, Enum => (T?)ParseEnum(typeof(T), text);

    /// <summary>"x,y,z" (outer double quotes allowed); fewer than three parts give zero; a part that is not a number raises.</summary>
    public static Vec3 ParseVector3(string? text)
    {
        string[] parts = (text ?? "").Trim('"').Split(',');
        if (parts.Length < 3) return Vec3.zero;
        return new Vec3(StrictFloat(parts[0]), StrictFloat(parts[1]), StrictFloat(parts[2]));
    }

    private static float StrictFloat(string part) =>
        float.TryParse(part, NumberStyles.Float, Invariant, out float v) ? v : throw new FormatException($"'{part}' is not a number.");

    /// <summary>Splits on any of the separators (the default set when none given), keeping empty parts.</summary>
    public static string[] SplitSeparator(string? text, char[]? separators = null) =>
        string.IsNullOrEmpty(text) ? [] : text.Split(separators ?? DefaultSeparators);

    public static bool[] ParseBoolArray(string? text, char[]? separators = null) => [.. SplitSeparator(text, separators).Select(ParseBool)];
    public static int[] ParseIntArray(string? text, char[]? separators = null) => [.. SplitSeparator(text, separators).Select(ParseInt)];
    public static long[] ParseLongArray(string? text, char[]? separators = null) => [.. SplitSeparator(text, separators).Select(ParseLong)];
    public static float[] ParseFloatArray(string? text, char[]? separators = null) => [.. SplitSeparator(text, separators).Select(ParseFloat)];
    public static string[] ParseStringArray(string? text, char[]? separators = null) => SplitSeparator(text, separators);

    /// <summary>One element per part: the member of that name, or the zero value.</summary>
    public static Array ParseEnumArray(Type enumType, string? text, char[]? separators = null)
    {
        string[] parts = SplitSeparator(text, separators);
        Array array = Array.CreateInstance(enumType, parts.Length);
        for (int i = 0; i < parts.Length; i++)
            array.SetValue(ParseEnum(enumType, parts[i]) ?? Enum.ToObject(enumType, 0), i);
        return array;
    }

    public static List<int>? ParseIntList(string? text, char[]? separators = null) =>
        ParsedList(text, separators, p => (int.TryParse(p, NumberStyles.Integer, Invariant, out int v), v));
    public static List<long>? ParseLongList(string? text, char[]? separators = null) =>
        ParsedList(text, separators, p => (long.TryParse(p, NumberStyles.Integer, Invariant, out long v), v));
    public static List<float>? ParseFloatList(string? text, char[]? separators = null) =>
        ParsedList(text, separators, p => (float.TryParse(p, NumberStyles.Float, Invariant, out float v), v));
    public static List<string>? ParseStringList(string? text, char[]? separators = null) =>
        ParsedList(text, separators, p => (p.Length > 0, p));

    /// <summary>Null for no parts; otherwise the defined names only.</summary>
    public static IList? ParseEnumList(Type enumType, string? text, char[]? separators = null)
    {
        string[] parts = SplitSeparator(text, separators);
        if (parts.Length == 0) return null;
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(enumType))!;
        foreach (string p in parts)
            if (ParseEnum(enumType, p) is { } v) list.Add(v);
        return list;
    }

    /// <summary>The named members combined with bitwise OR; names that are not members add nothing.</summary>
    public static object ParseEnumMask(Type enumType, string? text, char[]? separators = null)
    {
        ulong mask = 0;
        foreach (string p in SplitSeparator(text, separators))
            if (ParseEnum(enumType, p) is { } v) mask |= MaskBits(v);
        return Enum.ToObject(enumType, mask);
    }

    /// <summary>A member's bits as 64 unsigned bits: a signed member with its top bit set is a mask bit, not an overflow.</summary>
    private static ulong MaskBits(object member) => Convert.GetTypeCode(member) is TypeCode.UInt64
        ? Convert.ToUInt64(member, Invariant)
        : unchecked((ulong)Convert.ToInt64(member, Invariant));

    /// <summary>"k,v#k,v": entries split on '#', each on ','; entries of exactly two parts are added (a bad key or value raises).</summary>
    public static IDictionary ParseDictionary(Type dictionaryType, string? text)
    {
        var dictionary = (IDictionary)Activator.CreateInstance(dictionaryType)!;
        Type[] args = dictionaryType.GetGenericArguments();
        foreach (string entry in SplitSeparator(text, ['#']))
        {
            string[] kv = entry.Split(',');
            if (kv.Length != 2) continue;
            dictionary[StrictValue(args[0], kv[0])] = StrictValue(args[1], kv[1]);
        }
        return dictionary;
    }

    private static object StrictValue(Type type, string text)
    {
        if (type == typeof(string)) return text;
        if (type.IsEnum) return ParseEnum(type, text) ?? throw new FormatException($"'{text}' is not a {type.Name}.");
        return Convert.ChangeType(text, type, Invariant);
    }

    private static List<T>? ParsedList<T>(string? text, char[]? separators, Func<string, (bool Ok, T Value)> parse)
    {
        string[] parts = SplitSeparator(text, separators);
        if (parts.Length == 0) return null;
        var list = new List<T>(parts.Length);
        foreach (string p in parts)
        {
            (bool ok, T value) = parse(p);
            if (ok) list.Add(value);
        }
        return list;
    }

    private static object? ConvertArray(Type element, string text)
    {
        if (element == typeof(bool)) return ParseBoolArray(text);
        if (element == typeof(int)) return ParseIntArray(text);
        if (element == typeof(long)) return ParseLongArray(text);
        if (element == typeof(float)) return ParseFloatArray(text);
        if (element == typeof(string)) return ParseStringArray(text);
        if (element.IsEnum) return ParseEnumArray(element, text);
        return null;
    }

    private static object? ConvertList(Type listType, Type element, string text)
    {
        if (element == typeof(int)) return ParseIntList(text);
        if (element == typeof(long)) return ParseLongList(text);
        if (element == typeof(float)) return ParseFloatList(text);
        if (element == typeof(string)) return ParseStringList(text);
        if (element.IsEnum) return ParseEnumList(element, text);
        return null;
    }
}
