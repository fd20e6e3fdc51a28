/*
 * Converts scalars in both directions between Lua values and protocol-buffer forms. PushInt64
 * writes 64-bit numbers as integers or as "#" texts, and TryInteger with TryParseInt64Text reads
 * those texts back. Unsigned values travel in a long with the same 64 bits, so a caller must pass
 * along whether the value is unsigned. ReadableDefault vets the texts of declared defaults when a
 * schema loads, and PushDefault relies on that when it parses them later.
 */
using System.Globalization;
using System.Text;
using KeraLua;
using FieldKind = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;

namespace Engine.Scripting;

/// <summary>Scalar values between Lua and their protocol-buffer forms: 64-bit texts, defaults and zero values.</summary>
internal static class PbValues
{
    /// <summary>Pushes a 64-bit value as the state's 64-bit mode asks; values that fit 32 bits stay integers.</summary>
    public static void PushInt64(Lua lua, long value, bool unsigned, PbInt64Mode mode)
    {
        // The signed range reaches up to uint.MaxValue, not int.MaxValue, so 4000000000 stays an
        // integer whether it is signed or not.
        var fits = unsigned ? (ulong)value <= uint.MaxValue : value is >= int.MinValue and <= uint.MaxValue;
        if (mode == PbInt64Mode.Number || fits)
        {
            // In Number mode an unsigned value above long.MaxValue reaches Lua as a negative
            // integer with the same bits.
            lua.PushInteger(value);
            return;
        }
        // For -5000000000 the texts are "#-5000000000" and "#-0x12a05f200": the sign goes before
        // the "0x", where TryParseInt64Text expects it.
        var text = mode == PbInt64Mode.String
            ? "#" + (unsigned ? ((ulong)value).ToString(CultureInfo.InvariantCulture) : value.ToString(CultureInfo.InvariantCulture))
            : unsigned || value >= 0
                ? "#0x" + ((ulong)value).ToString("x", CultureInfo.InvariantCulture)
                : "#-0x" + ((ulong)-value).ToString("x", CultureInfo.InvariantCulture);
        lua.PushString(text);
    }

    /// <summary>An integer from an integer, an integral float within 64 bits, or a "#" or "0x" text.</summary>
    public static bool TryInteger(Lua lua, int index, out long value)
    {
        value = 0;
        if (lua.IsInteger(index))
        {
            value = lua.ToInteger(index);
            return true;
        }
        switch (lua.Type(index))
        {
            case LuaType.Number:
                var d = lua.ToNumber(index);
                // The Floor test rejects fractions and NaN, which is unequal to itself; the bound
                // of 2^64 rejects infinities, which pass the first test.
                if (Math.Floor(d) != d || !(Math.Abs(d) < 1.8446744073709552e19)) return false;
                // From 2^63 upwards the number no longer fits a long, so it goes through ulong to
                // keep its bits: 2^63 itself becomes long.MinValue.
                value = d >= 9.2233720368547758e18 ? (long)(ulong)d : (long)d;
                return true;
            case LuaType.String: return TryParseInt64Text(lua.ToString(index, false), out value);
            default: return false;
        }
    }

    /// <summary>Reads a "#"-prefixed decimal or "0x" hexadecimal text as a 64-bit value.</summary>
    public static bool TryParseInt64Text(string text, out long value)
    {
        value = 0;
        // The order of the steps fixes the accepted form: blanks, an optional "#", an optional
        // sign, then "0x" or decimal digits. "#-0x10" gives -16, and a plain "12" also passes.
        var span = text.AsSpan().Trim();
        if (span.StartsWith("#")) span = span[1..];
        var negative = span.StartsWith("-");
        if (negative || span.StartsWith("+")) span = span[1..];
        ulong magnitude;
        if (span.StartsWith("0x") || span.StartsWith("0X"))
        {
            // No digits after the prefix, or a value over 64 bits, makes the parse fail.
            if (!ulong.TryParse(span[2..], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out magnitude)) return false;
        }
        else if (!ulong.TryParse(span, NumberStyles.None, CultureInfo.InvariantCulture, out magnitude)) return false;
        // Magnitudes above long.MaxValue wrap to the same bits: "18446744073709551615" becomes -1.
        value = negative ? unchecked(-(long)magnitude) : unchecked((long)magnitude);
        return true;
    }

    /// <summary>Pushes the default of a scalar field: its declared default, else its type's zero value.</summary>
    public static void PushDefault(Lua lua, PbField field, PbType? enumType, PbState state)
    {
        // For numeric kinds ReadableDefault has already tested this text at load, so the Parse
        // calls below can do without their own error handling.
        var text = field.DefaultText;
        switch (field.Kind)
        {
            case FieldKind.Double or FieldKind.Float:
                lua.PushNumber(text is null ? 0 : ParseFloat(text));
                break;
            case FieldKind.Bool: lua.PushBoolean(text == "true"); break;
            case FieldKind.String: lua.PushString(text ?? ""); break;
            case FieldKind.Bytes: lua.PushBuffer(text is null ? [] : Unescape(text)); break;
            case FieldKind.Enum:
                // The declared default comes first, then for proto3 the value numbered 0, then the
                // first value declared. For values B = 5, A = 0 without a declared default, proto3
                // yields A and proto2 yields B.
                var name = text ?? (field.IsProto3 ? enumType?.EnumName(0) : null) ?? (enumType is { Values: [var first, ..] } ? first.Name : null);
                var number = name is null ? 0 : enumType?.EnumNumber(name) ?? 0;
                // Without any name, as when the enum type is not loaded and no default is
                // declared, the number 0 is pushed even in name mode.
                if (state.EnumAsName && name is not null) lua.PushString(name);
                else lua.PushInteger(number);
                break;
            case FieldKind.Uint64 or FieldKind.Fixed64:
                PushInt64(lua, text is null ? 0 : unchecked((long)ulong.Parse(text, CultureInfo.InvariantCulture)), true, state.Int64);
                break;
            default:
                var whole = text is null ? 0 : long.Parse(text, CultureInfo.InvariantCulture);
                // Kinds of 32 bits ignore the 64-bit mode and are pushed as plain integers.
                if (field.Is64Bit) PushInt64(lua, whole, false, state.Int64);
                else lua.PushInteger(whole);
                break;
        }
    }

    /// <summary>The declared default <paramref name="text"/> when it reads as a value of <paramref name="kind"/>; else null, as if none were declared.</summary>
    public static string? ReadableDefault(FieldKind kind, string text)
    {
        // Enum names pass unchecked here because the enum may not be loaded yet; PbSchema.Resolve
        // tests them afterwards.
        var valid = kind switch
        {
            FieldKind.Double or FieldKind.Float => text is "inf" or "-inf" or "nan" || double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out _),
            FieldKind.Bool => text is "true" or "false",
            FieldKind.Uint64 or FieldKind.Fixed64 => ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out _),
            FieldKind.String or FieldKind.Bytes or FieldKind.Enum or FieldKind.Message or FieldKind.Group => true,
            _ => long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _),
        };
        return valid ? text : null;
    }

    /// <summary>
    /// The infinities need cases of their own, since double.Parse with the invariant culture does
    /// not read "inf".
    /// </summary>
    private static double ParseFloat(string text) => text switch
    {
        "inf" => double.PositiveInfinity,
        "-inf" => double.NegativeInfinity,
        "nan" => double.NaN,
        _ => double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture),
    };

    /// <summary>The C escapes with which descriptors write default bytes.</summary>
    private static byte[] Unescape(string text)
    {
        // Working on UTF-8 bytes lets characters outside ASCII pass through unchanged, as no byte
        // of theirs equals a backslash.
        var bytes = Encoding.UTF8.GetBytes(text);
        var result = new List<byte>(bytes.Length);
        for (var i = 0; i < bytes.Length; i++)
        {
            // A backslash that ends the text has nothing to escape and is kept as it is.
            if (bytes[i] != '\\' || i + 1 == bytes.Length)
            {
                result.Add(bytes[i]);
                continue;
            }
            var c = bytes[++i];
            if (c is >= (byte)'0' and <= (byte)'7')
            {
                var value = 0;
                // Takes at most three octal digits: "\101" gives 1 * 64 + 0 * 8 + 1 = 65, the
                // letter A.
                for (var n = 0; n < 3 && i < bytes.Length && bytes[i] is >= (byte)'0' and <= (byte)'7'; n++) value = value * 8 + bytes[i++] - '0';
                // The digit loop stops one past the last digit, and the outer loop will advance
                // again.
                i--;
                result.Add((byte)value);
                continue;
            }
            // An escaped quote or backslash falls to the last arm and stands for itself.
            result.Add(c switch
            {
                (byte)'n' => (byte)'\n',
                (byte)'r' => (byte)'\r',
                (byte)'t' => (byte)'\t',
                (byte)'a' => 7,
                (byte)'b' => 8,
                (byte)'f' => 12,
                (byte)'v' => 11,
                _ => c,
            });
        }
        return [.. result];
    }
}
