using System.Globalization;

namespace Engine.Scripting;

/// <summary>
/// Floating-point numbers in the JSON form scripts expect: the shortest digits that read back the same
/// double, integral values with ".0" below 1e21, and exponents in lower case without a plus sign or padding.
/// </summary>
static class JsonNumbers
{
    const int MaxPlainExponent = 21;

    public static string Format(double value)
    {
        if (value == 0) return double.IsNegative(value) ? "-0.0" : "0.0";
        var text = Math.Abs(value).ToString("R", CultureInfo.InvariantCulture);
        var (digits, exponent) = Digits(text);
        var sign = value < 0 ? "-" : "";
        var length = digits.Length;
        var kk = exponent;
        var k = kk - length;
        if (k >= 0 && kk <= MaxPlainExponent) return sign + digits + new string('0', k) + ".0";
        if (kk > 0 && kk <= MaxPlainExponent) return sign + digits[..kk] + "." + digits[kk..];
        if (kk > -6 && kk <= 0) return sign + "0." + new string('0', -kk) + digits;
        var mantissa = length == 1 ? digits : digits[..1] + "." + digits[1..];
        return sign + mantissa + "e" + (kk - 1).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The significant digits of a shortest round-trip text, and the decimal exponent that puts the point before them.</summary>
    static (string Digits, int Exponent) Digits(string text)
    {
        var e = text.IndexOfAny(['E', 'e']);
        var power = e < 0 ? 0 : int.Parse(text.AsSpan(e + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        var mantissa = e < 0 ? text : text[..e];
        var point = mantissa.IndexOf('.');
        var whole = point < 0 ? mantissa : mantissa.Remove(point, 1);
        var pointAt = point < 0 ? mantissa.Length : point;
        var leading = whole.Length - whole.TrimStart('0').Length;
        var digits = whole.Trim('0');
        return (digits, pointAt - leading + power);
    }
}
