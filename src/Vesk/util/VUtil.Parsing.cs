using System.Globalization;
using Vesk.Platform;

namespace Vesk;

/// <summary>Small parsers and the string hash. Numbers are read in the invariant culture.</summary>
public static partial class VUtil
{
    private const int StringHashModulus = 1000000009;

    /// <summary>
    /// The first three parts of <paramref name="str"/> split at <paramref name="sp"/>, read as floats (a part that
    /// does not read gives 0). Fewer than three parts answer false and leave <paramref name="v"/> unchanged.
    /// </summary>
    public static bool TryParse(string? str, ref Vec3 v, char sp = ' ')
    {
        if (str is null) return false;
        string[] parts = str.Split(sp);
        if (parts.Length < 3) return false;
        v = new Vec3(ReadFloat(parts[0]), ReadFloat(parts[1]), ReadFloat(parts[2]));
        return true;
    }

    internal static float ReadFloat(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) ? f : 0f;

    /// <summary>
    /// Part number <paramref name="count"/> (from 1) of the text split at spaces, read as an integer (0 when it does not
    /// read). False, with 0, for a text without parts or a part number outside them.
    /// </summary>
    public static bool Sscanf(string? firststring, int count, out int value)
    {
        value = 0;
        string[] parts = (firststring ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0 || count < 1 || count > parts.Length) return false;
        value = parts[count - 1].ToInt();
        return true;
    }

    /// <summary>
    /// Σ (character code − 96) × 31^i, reduced modulo 1000000009 after each step, in signed 32-bit arithmetic that
    /// wraps on overflow (so long texts can give negative values; the value is kept for compatibility).
    /// </summary>
    public static int StringHash(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        unchecked
        {
            int hash = 0, power = 1;
            foreach (char c in str)
            {
                hash = (hash + (c - 96) * power) % StringHashModulus;
                power = power * 31 % StringHashModulus;
            }
            return hash;
        }
    }

    /// <summary>Fills the first <paramref name="count"/> elements (all when negative) with <paramref name="value"/>, in blocks of up to 1024.</summary>
    public static void Memset(int[] target, int value, int count = -1)
    {
        ArgumentNullException.ThrowIfNull(target);
        int n = count < 0 ? target.Length : Math.Min(count, target.Length);
        if (n == 0) return;
        int block = Math.Min(1024, n);
        Array.Fill(target, value, 0, block);
        for (int done = block; done < n; done += block) Array.Copy(target, 0, target, done, Math.Min(block, n - done));
    }
}
