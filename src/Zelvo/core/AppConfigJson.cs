using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Zelvo;

/// <summary>
/// The file form of configuration classes: one JSON object whose members are the class's public fields. The
/// framework's own classes use compile-time metadata; any other class is described by reflection.
/// </summary>
internal static class AppConfigJson
{
    private static readonly IJsonTypeInfoResolver Resolver =
        JsonTypeInfoResolver.Combine(AppConfigJsonContext.Default, new DefaultJsonTypeInfoResolver());

    private static readonly JsonSerializerOptions Reading = new() { IncludeFields = true, TypeInfoResolver = Resolver };
    private static readonly JsonSerializerOptions Writing = new() { IncludeFields = true, WriteIndented = true, TypeInfoResolver = Resolver };

    /// <summary>A new object of <paramref name="type"/> with the members present in the JSON set over its defaults.</summary>
    public static IAppConfig Read(Type type, ReadOnlySpan<byte> json)
    {
        var utf8 = json.StartsWith("\uFEFF"u8) ? json[3..] : json;
        return JsonSerializer.Deserialize(utf8, type, Reading) as IAppConfig
            ?? throw new JsonException($"{type.Name} must be a JSON object");
    }

    public static byte[] Write(IAppConfig config) => JsonSerializer.SerializeToUtf8Bytes(config, config.GetType(), Writing);
}
