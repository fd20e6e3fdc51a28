/*
 * An immutable colour value with blending, byte conversion and text parsing. Channels are not
 * clamped when a colour is built or multiplied, so values above 1 survive until ToBytes clamps
 * them. TryParse goes through FromBytes for hex text and through the named colours otherwise.
 */
using System.Globalization;
using Engine.Scripting;

namespace Engine.Rendering;

/// <summary>An RGBA colour with float channels, normally in 0..1.</summary>
[ScriptFacing]
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1, 1, 1);
    public static Color Black => new(0, 0, 0);
    public static Color Clear => new(0, 0, 0, 0);
    public static Color Red => new(1, 0, 0);
    public static Color Green => new(0, 1, 0);
    public static Color Blue => new(0, 0, 1);
    public static Color Gray => new(0.5f, 0.5f, 0.5f);

    public Color WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>
    /// Multiplies channel by channel, alpha included, so White leaves a colour unchanged.
    /// </summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>Blends from <paramref name="a"/> to <paramref name="b"/>; <paramref name="t"/> is clamped to 0..1.</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public (byte R, byte G, byte B, byte A) ToBytes() => (ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    /// <summary>Parses "#rgb", "#rrggbb", "#rrggbbaa" or a few colour names; false when the text is none of them.</summary>
    public static bool TryParse(string text, out Color color)
    {
        // Callers that ignore a false result are left with white.
        color = White;
        var s = text.Trim();
        if (s.StartsWith('#'))
        {
            var hex = s[1..];
            // Doubles each digit, so "f80" becomes "ff8800".
            if (hex.Length == 3) hex = string.Concat(hex.Select(c => new string(c, 2)));
            // The length check also guarantees that the digits fit in 32 bits.
            if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
            // Makes six digits opaque by shifting in a full alpha byte: ff8800 becomes ff8800ff,
            // the layout eight digits already have.
            if (hex.Length == 6) v = (v << 8) | 0xFF;
            // Each cast keeps only the lowest byte of the shifted value, giving red, green, blue
            // and alpha in turn.
            color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            return true;
        }
        // Invariant lower-casing makes names match in any letter case, whatever the user's
        // culture.
        Color? named = s.ToLowerInvariant() switch
        {
            "white" => White, "black" => Black, "red" => Red, "green" => Green, "blue" => Blue,
            "gray" or "grey" => Gray, "yellow" => new Color(1, 0.92f, 0.016f), "clear" => Clear,
            _ => null,
        };
        if (named is null) return false;
        color = named.Value;
        return true;
    }

    /// <summary>
    /// Clamping first stops the cast from wrapping: 1.2 gives 255. Rounding rather than truncating
    /// brings FromBytes values back to the same byte, and 0.5 (127.5) becomes 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
