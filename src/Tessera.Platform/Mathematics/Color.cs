/*
 * Holds a colour as four mutable floats and does its arithmetic channel by channel, alpha
 * included; no operation clamps, so keeping values in 0..1 is up to the caller.
 */
namespace Tessera.Platform;

/// <summary>A colour of four floats in 0..1.</summary>
public struct Color : IEquatable<Color>
{
    public float r;
    public float g;
    public float b;
    public float a;

    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static Color White => new(1f, 1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f, 1f);
    public static Color Clear => new(0f, 0f, 0f, 0f);
    public static Color Grey => new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>
    /// Reads bits 16-23 as red, 8-15 as green and 0-7 as blue, ignoring higher bits: 0xFF8000 gives
    /// (1, 128/255, 0).
    /// </summary>
    public static Color FromRgb(int rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    public Color WithAlpha(float alpha) => new(r, g, b, alpha);

    /// <summary>
    /// t is not limited: going from 0 to 1 with t = 1.5 yields 1.5.
    /// </summary>
    public static Color Lerp(Color from, Color to, float t) =>
        new(from.r + (to.r - from.r) * t, from.g + (to.g - from.g) * t, from.b + (to.b - from.b) * t, from.a + (to.a - from.a) * t);

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    /// <summary>
    /// Compares exactly, without tolerance, so rounding differences make colours unequal.
    /// </summary>
    public bool Equals(Color other) => r == other.r && g == other.g && b == other.b && a == other.a;

    public override bool Equals(object? obj) => obj is Color c && Equals(c);

    public override int GetHashCode() => HashCode.Combine(r, g, b, a);

    public static bool operator ==(Color x, Color y) => x.Equals(y);

    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    public override string ToString() => $"({r}, {g}, {b}, {a})";
}
