using NJsonSchema;
using NJsonSchema.Validation;

namespace Engine.Scripting;

/// <summary>
/// A JSON Schema (draft 4 and its successors' common keywords) read from text, and validation of JSON
/// texts against it. References outside the schema are refused, so nothing is fetched or read.
/// </summary>
internal sealed class JsonSchemaCheck
{
    private readonly JsonSchema schema;

    private JsonSchemaCheck(JsonSchema schema) => this.schema = schema;

    public static JsonSchemaCheck Parse(string text)
    {
        try
        {
            return new JsonSchemaCheck(JsonSchema.FromJsonAsync(text, null, s => new LocalReferences(s)).GetAwaiter().GetResult());
        }
        catch (Exception e) when (e is Newtonsoft.Json.JsonException or InvalidOperationException or NotSupportedException or ArgumentException)
        {
            var reasons = new List<string>();
            for (Exception? at = e; at is not null; at = at.InnerException) reasons.Add(at.Message);
            throw new ArgumentException($"rapidjson.SchemaDocument: {string.Join(": ", reasons)}", e);
        }
    }

    /// <summary>Null when <paramref name="json"/> is valid, else what is wrong, one line per failure.</summary>
    public string? Validate(string json)
    {
        var errors = schema.Validate(json);
        return errors.Count == 0 ? null : string.Join("\n", errors.Select(Describe));
    }

    private static string Describe(ValidationError error) =>
        $"{error.Kind} at #{(string.IsNullOrEmpty(error.Path) ? "" : error.Path.TrimStart('#'))}";

    /// <summary>Resolves references inside the schema only.</summary>
    private sealed class LocalReferences(JsonSchema root) : JsonReferenceResolver(new JsonSchemaAppender(root, new DefaultTypeNameGenerator()))
    {
        public override Task<NJsonSchema.References.IJsonReference> ResolveFileReferenceAsync(string filePath, CancellationToken cancellationToken = default) =>
            throw new NotSupportedException($"the schema refers to the file {filePath}, which is not read");

        public override Task<NJsonSchema.References.IJsonReference> ResolveUrlReferenceAsync(string url, CancellationToken cancellationToken = default) =>
            throw new NotSupportedException($"the schema refers to {url}, which is not fetched");
    }
}
