using System.Globalization;

namespace Engine.Scripting;

/// <summary>
/// Floating-point numbers in the JSON form scripts expect: the shortest digits that read back the same
/// double, integral values with ".0" below 1e21, and exponents in lower case without a plus sign or padding.
/// </summary>
internal static class JsonNumbers
{
    /// <summary>Room for the longest form: a sign, 21 digits or zeros before the point and ".0", or "0." and 5 zeros before 17 digits.</summary>
    public const int MaxLength = 32;

    private const int MaxPlainExponent = 21;

    /// <summary>Writes the form of a finite <paramref name="value"/> into <paramref name="destination"/> (at least <see cref="MaxLength"/> bytes); returns its length.</summary>
    public static int Format(double value, Span<byte> destination)
    {
        if (value == 0) return Copy(double.IsNegative(value) ? "-0.0"u8 : "0.0"u8, destination);
        Span<byte> shortest = stackalloc byte[MaxLength];
        Math.Abs(value).TryFormat(shortest, out var written, "R", CultureInfo.InvariantCulture);
        // Without an exponent the shortest text is already the form, for a value that is not integral.
        if (shortest[..written].IndexOfAny((byte)'E', (byte)'e') < 0 && shortest[..written].Contains((byte)'.'))
        {
            var start = 0;
            if (value < 0) destination[start++] = (byte)'-';
            return start + Copy(shortest[..written], destination[start..]);
        }
        Span<byte> digitBuffer = stackalloc byte[MaxLength];
        var digits = Digits(shortest[..written], digitBuffer, out var kk);
        var at = 0;
        if (value < 0) destination[at++] = (byte)'-';
        var length = digits.Length;
        var k = kk - length;
        if (k >= 0 && kk <= MaxPlainExponent)
        {
            at += Copy(digits, destination[at..]);
            destination.Slice(at, k).Fill((byte)'0');
            at += k;
            return at + Copy(".0"u8, destination[at..]);
        }
        if (kk > 0 && kk <= MaxPlainExponent)
        {
            at += Copy(digits[..kk], destination[at..]);
            destination[at++] = (byte)'.';
            return at + Copy(digits[kk..], destination[at..]);
        }
        if (kk > -6 && kk <= 0)
        {
            at += Copy("0."u8, destination[at..]);
            destination.Slice(at, -kk).Fill((byte)'0');
            at += -kk;
            return at + Copy(digits, destination[at..]);
        }
        destination[at++] = digits[0];
        if (length > 1)
        {
            destination[at++] = (byte)'.';
            at += Copy(digits[1..], destination[at..]);
        }
        destination[at++] = (byte)'e';
        (kk - 1).TryFormat(destination[at..], out var exponentLength, provider: CultureInfo.InvariantCulture);
        return at + exponentLength;
    }

    /// <summary>The significant digits of a shortest round-trip text, and the decimal exponent that puts the point before them.</summary>
    private static ReadOnlySpan<byte> Digits(ReadOnlySpan<byte> text, Span<byte> buffer, out int exponent)
    {
        var e = text.IndexOfAny((byte)'E', (byte)'e');
        var power = e < 0 ? 0 : int.Parse(text[(e + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        var mantissa = e < 0 ? text : text[..e];
        var point = mantissa.IndexOf((byte)'.');
        var pointAt = point < 0 ? mantissa.Length : point;
        var count = 0;
        foreach (var c in mantissa)
            if (c != '.') buffer[count++] = c;
        var whole = buffer[..count];
        var leading = whole.Length - whole.TrimStart((byte)'0').Length;
        exponent = pointAt - leading + power;
        return whole.Trim((byte)'0');
    }

    private static int Copy(ReadOnlySpan<byte> from, Span<byte> to)
    {
        from.CopyTo(to);
        return from.Length;
    }
}
