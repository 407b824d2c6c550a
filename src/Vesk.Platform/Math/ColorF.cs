/*
 * Does colour arithmetic in floats and converts to and from the byte form and colour text.
 * Operators work on each channel, alpha included, and do not clamp, so intermediate results may
 * leave 0..1. The range is enforced in ToByte, which the conversion to Color8 uses for its four
 * channels. TryParse builds longer hex forms as Color8 and lets the implicit conversion turn them
 * into floats.
 */
namespace Vesk.Platform;

/// <summary>A colour of four 32-bit floats, each nominally 0..1, not premultiplied.</summary>
public struct ColorF : IEquatable<ColorF>
{
    public float r, g, b, a;

    public ColorF(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public static ColorF white => new(1, 1, 1, 1);
    public static ColorF black => new(0, 0, 0, 1);
    public static ColorF clear => new(0, 0, 0, 0);
    public static ColorF red => new(1, 0, 0, 1);
    public static ColorF green => new(0, 1, 0, 1);
    public static ColorF blue => new(0, 0, 1, 1);
    public static ColorF yellow => new(1, 0.92f, 0.016f, 1);
    public static ColorF cyan => new(0, 1, 1, 1);
    public static ColorF gray => new(0.5f, 0.5f, 0.5f, 1);

    public static ColorF operator *(ColorF x, ColorF y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    public static ColorF operator *(ColorF x, float s) => new(x.r * s, x.g * s, x.b * s, x.a * s);
    public static ColorF operator +(ColorF x, ColorF y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);
    public static ColorF operator -(ColorF x, ColorF y) => new(x.r - y.r, x.g - y.g, x.b - y.b, x.a - y.a);
    /// <summary>
    /// Exact float comparison: colours that differ only by rounding are unequal.
    /// ApproximatelyEquals is the choice for computed colours.
    /// </summary>
    public static bool operator ==(ColorF x, ColorF y) => x.r == y.r && x.g == y.g && x.b == y.b && x.a == y.a;
    public static bool operator !=(ColorF x, ColorF y) => !(x == y);

    public static implicit operator ColorF(Color8 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);
    /// <summary>
    /// Implicit and lossy: each channel is clamped and rounded to one of 256 steps, so 1.7 becomes
    /// 255 and -0.2 becomes 0.
    /// </summary>
    public static implicit operator Color8(ColorF c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    public static ColorF Lerp(ColorF x, ColorF y, float t)
    {
        // Clamping t keeps the result between x and y: t = 1.5 gives y, not a colour beyond it.
        t = MathUtil.Clamp01(t);
        return new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    public readonly ColorF WithAlpha(float alpha) => new(r, g, b, alpha);

    /// <summary>Parses "#RGB", "#RRGGBB", "#RRGGBBAA" or a few colour names (as rich-text tags use).</summary>
    public static bool TryParse(string text, out ColorF color)
    {
        // Set before any check, so every failing path returns false with white in color.
        color = white;
        if (string.IsNullOrEmpty(text)) return false;
        if (text[0] != '#')
        {
            switch (text.ToLowerInvariant())
            {
                case "white": color = white; return true;
                case "black": color = black; return true;
                case "red": color = red; return true;
                case "green": color = green; return true;
                case "blue": color = blue; return true;
                case "yellow": color = yellow; return true;
                case "cyan": color = cyan; return true;
                case "gray": case "grey": color = gray; return true;
                case "orange": color = new ColorF(1, 0.647f, 0); return true;
                default: return false;
            }
        }
        // The digits are read as one number first; the length then picks the layout, since the
        // value alone cannot tell "#012" from "#000012".
        ReadOnlySpan<char> hex = text.AsSpan(1);
        if (!uint.TryParse(hex, System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out uint v)) return false;
        switch (hex.Length)
        {
            // Each digit is divided by 15, so F gives exactly 1: "#F80" gives 1, 0.533, 0, with
            // alpha left at its default of 1.
            case 3: color = new ColorF(((v >> 8) & 0xF) / 15f, ((v >> 4) & 0xF) / 15f, (v & 0xF) / 15f); return true;
            // The byte casts keep the low eight bits after each shift: for "#FF8000", v >> 8 is
            // 0xFF80 and the cast leaves 0x80, giving 255, 128, 0.
            case 6: color = new Color8((byte)(v >> 16), (byte)(v >> 8), (byte)v, 255); return true;
            case 8: color = new Color8((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v); return true;
            default: return false;
        }
    }

    /// <summary>
    /// Clamps before scaling so the cast stays within 0..255. Halves round to the even number: 0.5
    /// gives 127.5, then 128.
    /// </summary>
    private static byte ToByte(float f) => (byte)MathF.Round(MathUtil.Clamp01(f) * 255f);

    /// <summary>
    /// The tolerance is inclusive and applies to each channel separately. The default is finer than
    /// one byte step (1/255, about 0.0039), so neighbouring byte colours still count as different.
    /// </summary>
    public readonly bool ApproximatelyEquals(ColorF o, float tolerance = 1e-3f) =>
        MathF.Abs(r - o.r) <= tolerance && MathF.Abs(g - o.g) <= tolerance && MathF.Abs(b - o.b) <= tolerance && MathF.Abs(a - o.a) <= tolerance;

    public readonly bool Equals(ColorF o) => this == o;
    public override readonly bool Equals(object? obj) => obj is ColorF c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override readonly string ToString() => FormattableString.Invariant($"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})");
}
