using System.Text.Json;

namespace Engine;

/// <summary>
/// Reads the preferences file: an object with the maps "ints", "floats" and "strings" (other members are skipped);
/// floats may also be the names "NaN", "Infinity" and "-Infinity". It reads straight off the JSON reader, so the
/// first start needs none of the serializer's machinery.
/// </summary>
internal static class PreferenceFileReader
{
    /// <summary>The file's maps (a map given as <c>null</c> stays null), or null when the file holds <c>null</c>.</summary>
    /// <exception cref="JsonException">The text is not JSON or does not have the file's shape.</exception>
    public static PreferenceFile? Read(ReadOnlySpan<byte> json)
    {
        var reader = new Utf8JsonReader(ByteOrderMark.Skip(json));
        try
        {
            if (!reader.Read())
                throw new JsonException("The preferences file holds no JSON value.");
            var file = ReadFile(ref reader);
            if (reader.Read())
                throw new JsonException("The preferences file holds more than one JSON value.");
            return file;
        }
        catch (InvalidOperationException e)
        {
            throw new JsonException(e.Message, e);
        }
    }

    private static PreferenceFile? ReadFile(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.Null)
            return null;
        Expect(ref reader, JsonTokenType.StartObject);
        var file = new PreferenceFile();
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var member = reader.GetString();
            reader.Read();
            switch (member)
            {
                case "ints":
                    file.Ints = ReadMap(ref reader, ReadInt)!;
                    break;
                case "floats":
                    file.Floats = ReadMap(ref reader, ReadFloat)!;
                    break;
                case "strings":
                    file.Strings = ReadMap(ref reader, ReadString)!;
                    break;
                default:
                    reader.Skip();
                    break;
            }
        }
        return file;
    }

    private delegate T ValueReader<out T>(ref Utf8JsonReader reader);

    private static Dictionary<string, T>? ReadMap<T>(ref Utf8JsonReader reader, ValueReader<T> readValue)
    {
        if (reader.TokenType == JsonTokenType.Null)
            return null;
        Expect(ref reader, JsonTokenType.StartObject);
        var map = new Dictionary<string, T>(StringComparer.Ordinal);
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var key = reader.GetString()!;
            reader.Read();
            map[key] = readValue(ref reader);
        }
        return map;
    }

    private static int ReadInt(ref Utf8JsonReader reader) =>
        reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var value) ? value : throw Mismatch("an integer");

    private static float ReadFloat(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetSingle(out var value))
            return value;
        if (reader.TokenType == JsonTokenType.String)
            switch (reader.GetString())
            {
                case "NaN": return float.NaN;
                case "Infinity": return float.PositiveInfinity;
                case "-Infinity": return float.NegativeInfinity;
            }
        throw Mismatch("a float");
    }

    private static string ReadString(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.String => reader.GetString()!,
        JsonTokenType.Null => null!,
        _ => throw Mismatch("a string"),
    };

    private static void Expect(ref Utf8JsonReader reader, JsonTokenType token)
    {
        if (reader.TokenType != token)
            throw Mismatch("an object");
    }

    private static JsonException Mismatch(string expected) => new($"The preferences file holds a value that is not {expected}.");
}
