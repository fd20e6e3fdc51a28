using Engine;

namespace ShaderVariantCollector;

/// <summary>One declared enum member: its position in declaration order, its value, its name and its value as 64 bits.</summary>
public readonly record struct EnumValue(int index, object boxed, string name, long value);

/// <summary>The members of one enum type in declaration order, and by value (the first declared wins a shared value).</summary>
public sealed class EnumValues
{
    private readonly Dictionary<long, EnumValue> _infoLUT = [];
    private readonly EnumValue[] _values;

    internal EnumValues(Type enumType)
    {
        var fields = enumType.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static);
        _values = new EnumValue[fields.Length];
        for (int i = 0; i < fields.Length; i++)
        {
            object boxed = fields[i].GetValue(null)!;
            var member = new EnumValue(i, boxed, fields[i].Name, EnumHelper.ToInt64(boxed));
            _values[i] = member;
            _infoLUT.TryAdd(member.value, member);
        }
    }

    public IReadOnlyList<EnumValue> Values => _values;

    public bool TryGetValue(long value, out EnumValue member) => _infoLUT.TryGetValue(value, out member);
}

/// <summary>Cached member tables of enum types, built on first request and kept for the life of the process.</summary>
public static class EnumHelper
{
    [ProcessWide("enum values found by type alone")]
    private static readonly Dictionary<Type, EnumValues> s_enumValueCache = [];

    /// <summary>The member table of <paramref name="t"/>, or null when it is not an enum type.</summary>
    public static EnumValues? GetCache(Type t)
    {
        ArgumentNullException.ThrowIfNull(t);
        if (!t.IsEnum)
        {
            return null;
        }
        if (!s_enumValueCache.TryGetValue(t, out EnumValues? values))
        {
            values = new EnumValues(t);
            s_enumValueCache[t] = values;
        }
        return values;
    }

    /// <summary>The declared member whose 64-bit value is <paramref name="value"/>, or null.</summary>
    public static object? ToObject(Type enumType, long value) =>
        GetCache(enumType) is { } values && values.TryGetValue(value, out EnumValue member) ? member.boxed : null;

    public static object? ToObject(Type enumType, int value) => ToObject(enumType, (long)value);

    /// <summary>
    /// An enum value as 64 bits: unsigned 64-bit values are reinterpreted, so values above the signed range keep
    /// distinct keys (<c>ulong.MaxValue</c> is -1).
    /// </summary>
    internal static long ToInt64(object boxed) =>
        Type.GetTypeCode(Enum.GetUnderlyingType(boxed.GetType())) == TypeCode.UInt64
            ? unchecked((long)Convert.ToUInt64(boxed, System.Globalization.CultureInfo.InvariantCulture))
            : Convert.ToInt64(boxed, System.Globalization.CultureInfo.InvariantCulture);
}
