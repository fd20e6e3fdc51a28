using System.Text.Json.Serialization;

namespace Zelvo;

/// <summary>Compile-time JSON metadata of the framework's configuration classes, so their first read does not reflect over them.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(AppConfig))]
[JsonSerializable(typeof(ProtocolConfig))]
internal sealed partial class AppConfigJsonContext : JsonSerializerContext;
