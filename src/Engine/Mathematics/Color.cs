/*
 * Holds a colour as four floats and converts it to and from bytes, hex text, hue/saturation/value
 * and Vector4. Hex parsing packs the digits into one integer and goes through the byte conversion,
 * while hex output rounds the channels to bytes first, so text carries only eight bits per
 * channel. Arithmetic and interpolation work on all four channels, alpha included, and don't clamp
 * their results; clamping to 0..1 happens on the way to bytes.
 */
using System.Globalization;
using System.Numerics;

namespace Zoo.Engine;

/// <summary>A linear RGBA colour with float channels, nominally 0..1.</summary>
public record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1f, 1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f, 1f);
    public static Color Red => new(1f, 0f, 0f, 1f);
    public static Color Green => new(0f, 1f, 0f, 1f);
    public static Color Blue => new(0f, 0f, 1f, 1f);
    public static Color Yellow => new(1f, 0.92f, 0.016f, 1f);
    public static Color Cyan => new(0f, 1f, 1f, 1f);
    public static Color Magenta => new(1f, 0f, 1f, 1f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f, 1f);
    public static Color Grey => Gray;
    public static Color Clear => new(0f, 0f, 0f, 0f);

    /// <summary>Perceived brightness (Rec. 601 weights).</summary>
    public readonly float Grayscale => 0.299f * R + 0.587f * G + 0.114f * B;

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public static Color FromVector4(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>Colour from hue, saturation and value, each 0..1 (hue wraps).</summary>
    public static Color FromHsv(float hue, float saturation, float value, float alpha = 1f)
    {
        saturation = Mathx.Clamp01(saturation);
        value = Mathx.Clamp01(value);
        // Scales the wrapped hue to six sectors; the whole part picks the sector and the fraction
        // f the position in it. Hue 0.25 with full saturation and value gives h = 1.5, sector 1, f
        // = 0.5, q = 0.5 and p = 0, so the result is (0.5, 1, 0).
        var h = Mathx.Repeat(hue, 1f) * 6f;
        var sector = (int)MathF.Floor(h);
        var f = h - sector;
        var p = value * (1f - saturation);
        var q = value * (1f - saturation * f);
        var t = value * (1f - saturation * (1f - f));
        return sector switch
        {
            0 => new Color(value, t, p, alpha),
            1 => new Color(q, value, p, alpha),
            2 => new Color(p, value, t, alpha),
            3 => new Color(p, q, value, alpha),
            4 => new Color(t, p, value, alpha),
            _ => new Color(value, p, q, alpha),
        };
    }

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the '#' is optional); throws FormatException otherwise.</summary>
    public static Color FromHex(string hex) =>
        TryParseHex(hex, out var color) ? color : throw new FormatException($"Not a colour in #RRGGBB or #RRGGBBAA form: \"{hex}\"");

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the '#' is optional); false and Clear on anything else.</summary>
    public static bool TryParseHex(string? hex, out Color color)
    {
        color = Clear;
        if (hex is null)
        {
            return false;
        }

        // Outer white space is dropped before the '#' test, and only one '#' is removed; a space
        // after it fails the digit check below.
        var digits = hex.AsSpan().Trim();
        if (digits.Length > 0 && digits[0] == '#')
        {
            digits = digits[1..];
        }

        if (digits.Length != 6 && digits.Length != 8)
        {
            return false;
        }

        foreach (var c in digits)
        {
            if (!char.IsAsciiHexDigit(c))
            {
                return false;
            }
        }

        // The length and digit checks above mean this parse can't throw: eight hex digits just
        // fill a uint.
        var value = uint.Parse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
        if (digits.Length == 6)
        {
            // Moves RGB up one byte and makes alpha opaque, so both lengths share the unpacking
            // below: FF8000 becomes FF8000FF.
            value = (value << 8) | 0xFF;
        }

        color = FromBytes((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
        return true;
    }

    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, Mathx.Clamp01(t));

    /// <summary>
    /// A t outside 0..1 extrapolates: from 0 to 0.5 with t = 2 gives 1.
    /// </summary>
    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public readonly Color WithAlpha(float alpha) => new(R, G, B, alpha);

    public readonly Vector4 ToVector4() => new(R, G, B, A);

    /// <summary>Channels as bytes, clamped to 0..1 and rounded.</summary>
    public readonly (byte R, byte G, byte B, byte A) ToBytes() => (ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    /// <summary>"#RRGGBBAA".</summary>
    public readonly string ToHex()
    {
        var (r, g, b, a) = ToBytes();
        return $"#{r:X2}{g:X2}{b:X2}{a:X2}";
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public static Color operator *(Color c, float s) => new(c.R * s, c.G * s, c.B * s, c.A * s);

    public static Color operator *(float s, Color c) => c * s;

    /// <summary>
    /// Float division doesn't throw on a zero s; channels become infinite or NaN.
    /// </summary>
    public static Color operator /(Color c, float s) => new(c.R / s, c.G / s, c.B / s, c.A / s);

    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    /// <summary>
    /// Alpha is subtracted too, so the difference of two opaque colours has alpha 0.
    /// </summary>
    public static Color operator -(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);

    /// <summary>
    /// NaN is caught first because casting it to byte has no defined result. Midpoints round to
    /// even: 0.5 gives 127.5, then 128.
    /// </summary>
    private static byte ToByte(float channel) =>
        float.IsNaN(channel) ? (byte)0 : (byte)MathF.Round(Mathx.Clamp01(channel) * 255f);
}
