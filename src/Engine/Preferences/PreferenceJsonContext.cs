using System.Text.Json.Serialization;

namespace Engine;

/// <summary>Compile-time JSON metadata of the preferences file: camel-case keys, indented, NaN and infinities by name.</summary>
[JsonSourceGenerationOptions(
    WriteIndented = true,
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals)]
[JsonSerializable(typeof(PreferenceFile))]
[ProcessWide("generated serializer metadata, derived from types alone")]
internal sealed partial class PreferenceJsonContext : JsonSerializerContext;
