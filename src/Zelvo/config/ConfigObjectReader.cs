using System.Reflection;
using System.Text.Json;
using Engine.Content;

namespace Zelvo;

/// <summary>
/// Reads one JSON object into a new instance of a configuration class. Each member names a public instance field
/// (exact case); members without a field are skipped and fields without a member keep their defaults. Booleans,
/// integers, strings, integer enums (by number) and arrays of these are read straight off the reader, so the first
/// read at start-up needs none of the serializer's machinery; fields of other types, and whole classes with settable
/// public properties, are read by the serializer.
/// </summary>
internal static class ConfigObjectReader
{
    private static readonly JsonSerializerOptions Serializer = new() { IncludeFields = true };

    /// <summary>The new object, or null when the JSON is <c>null</c>.</summary>
    /// <exception cref="JsonException">The text is not JSON, or a value does not fit its field.</exception>
    public static object? Read(Type type, ReadOnlySpan<byte> utf8)
    {
        var invalid = Utf8Check.FirstInvalidByte(utf8);
        if (invalid >= 0)
            throw new JsonException($"Byte {invalid + 1} of the text is not UTF-8.");
        if (HasSettableProperties(type))
            return JsonSerializer.Deserialize(utf8, type, Serializer);
        var reader = new Utf8JsonReader(utf8);
        try
        {
            if (!reader.Read())
                throw new JsonException("The input holds no JSON value.");
            var result = ReadObject(ref reader, type);
            if (reader.Read())
                throw new JsonException("The input holds more than one JSON value.");
            return result;
        }
        catch (InvalidOperationException e)
        {
            throw new JsonException(e.Message, e);
        }
    }

    private static bool HasSettableProperties(Type type) =>
        type.GetProperties(BindingFlags.Public | BindingFlags.Instance).Any(property => property.SetMethod is { IsPublic: true });

    private static object? ReadObject(ref Utf8JsonReader reader, Type type)
    {
        if (reader.TokenType == JsonTokenType.Null)
            return null;
        if (reader.TokenType != JsonTokenType.StartObject)
            throw Mismatch(type);
        var target = Activator.CreateInstance(type)!;
        var fields = WritableFields(type);
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var name = reader.GetString()!;
            reader.Read();
            if (fields.TryGetValue(name, out var field))
                field.SetValue(target, ReadValue(ref reader, field.FieldType));
            else
                reader.Skip();
        }
        return target;
    }

    private static Dictionary<string, FieldInfo> WritableFields(Type type)
    {
        var fields = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (!field.IsInitOnly)
                fields[field.Name] = field;
        return fields;
    }

    private static object? ReadValue(ref Utf8JsonReader reader, Type type)
    {
        if (IsReadDirectly(type))
            return ReadDirectly(ref reader, type);
        if (type.IsSZArray && IsReadDirectly(type.GetElementType()!))
            return ReadArray(ref reader, type.GetElementType()!);
        return JsonSerializer.Deserialize(ref reader, type, Serializer);
    }

    private static bool IsReadDirectly(Type type) =>
        type == typeof(string) || type == typeof(bool) || type == typeof(int) || (type.IsEnum && Enum.GetUnderlyingType(type) == typeof(int));

    private static object? ReadDirectly(ref Utf8JsonReader reader, Type type)
    {
        if (type == typeof(string))
            return reader.TokenType switch
            {
                JsonTokenType.String => reader.GetString(),
                JsonTokenType.Null => null,
                _ => throw Mismatch(type),
            };
        if (type == typeof(bool))
            return reader.TokenType switch
            {
                JsonTokenType.True => true,
                JsonTokenType.False => false,
                _ => throw Mismatch(type),
            };
        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out var number))
            throw Mismatch(type);
        return type.IsEnum ? Enum.ToObject(type, number) : number;
    }

    private static Array? ReadArray(ref Utf8JsonReader reader, Type elementType)
    {
        if (reader.TokenType == JsonTokenType.Null)
            return null;
        if (reader.TokenType != JsonTokenType.StartArray)
            throw Mismatch(elementType.MakeArrayType());
        var items = new List<object?>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            items.Add(ReadDirectly(ref reader, elementType));
        var array = Array.CreateInstance(elementType, items.Count);
        for (var i = 0; i < items.Count; i++)
            array.SetValue(items[i], i);
        return array;
    }

    private static JsonException Mismatch(Type type) => new($"The JSON value could not be converted to {type}.");
}
