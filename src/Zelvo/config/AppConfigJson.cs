using System.Text.Json;
using Engine;

namespace Zelvo;

/// <summary>The file form of configuration classes: one JSON object whose members are the class's public fields.</summary>
internal static class AppConfigJson
{
    private static readonly JsonSerializerOptions Writing = new() { IncludeFields = true, WriteIndented = true };

    /// <summary>A new object of <paramref name="type"/> with the members present in the JSON set over its defaults.</summary>
    public static IAppConfig Read(Type type, ReadOnlySpan<byte> json)
    {
        return ConfigObjectReader.Read(type, ByteOrderMark.Skip(json)) as IAppConfig
            ?? throw new JsonException($"{type.Name} must be a JSON object");
    }

    public static byte[] Write(IAppConfig config) => JsonSerializer.SerializeToUtf8Bytes(config, config.GetType(), Writing);
}
