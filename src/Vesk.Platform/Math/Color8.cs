/*
 * Holds a colour as four bytes and compares it exactly by value. Operators, both Equals overloads
 * and the hash cover the same four channels, so equal colours hash alike. ColorF declares the
 * conversions in both directions.
 */
namespace Vesk.Platform;

/// <summary>A colour of four bytes r, g, b, a, not premultiplied.</summary>
public struct Color8 : IEquatable<Color8>
{
    public byte r, g, b, a;

    public Color8(byte r, byte g, byte b, byte a) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public static bool operator ==(Color8 x, Color8 y) => x.r == y.r && x.g == y.g && x.b == y.b && x.a == y.a;
    public static bool operator !=(Color8 x, Color8 y) => !(x == y);

    public readonly bool Equals(Color8 o) => this == o;
    public override readonly bool Equals(object? obj) => obj is Color8 c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override readonly string ToString() => $"RGBA({r}, {g}, {b}, {a})";
}
