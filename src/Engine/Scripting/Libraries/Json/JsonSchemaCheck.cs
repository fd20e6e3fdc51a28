/*
 * Holds a parsed schema and validates JSON texts against it. Parse walks the schema once and
 * resolves the references it meets, so a dangling one raises there and not during validation.
 * Validate parses the document and starts a JsonSchemaValidation, which calls back into Resolve
 * and Pattern. A schema or document that is not JSON raises, while a document that breaks the
 * schema gives a JsonSchemaFailure. Validation adds to the pattern dictionary, so calls on one
 * instance must not overlap.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Engine.Scripting;

/// <summary>
/// A draft-4 JSON Schema read from text, and validation of JSON texts against it. References must point
/// inside the schema ("#" and JSON Pointers after it), so nothing is fetched or read.
/// </summary>
internal sealed class JsonSchemaCheck
{
    private static readonly JsonDocumentOptions Options = new() { MaxDepth = JsonDecoder.MaxDepth };
    /// <summary>
    /// Limits a single match; past it, IsMatch throws RegexMatchTimeoutException.
    /// </summary>
    private static readonly TimeSpan PatternTimeout = TimeSpan.FromSeconds(1);
    private readonly JsonElement root;
    private readonly Dictionary<string, Regex> patterns = [];

    private JsonSchemaCheck(JsonElement root) => this.root = root;

    public static JsonSchemaCheck Parse(string text)
    {
        JsonElement root;
        try
        {
            using var document = JsonDocument.Parse(text, Options);
            // The clone outlives the document, whose memory is given up at the end of this block;
            // the plain root element would be unusable after that.
            root = document.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new LuaScriptException($"rapidjson.SchemaDocument: the schema is not JSON: {e.Message}", "");
        }
        var schema = new JsonSchemaCheck(root);
        schema.CheckReferences(root);
        return schema;
    }

    /// <summary>Null when <paramref name="json"/> is valid, else the keyword that failed and where.</summary>
    public JsonSchemaFailure? Validate(string json)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            throw new LuaScriptException($"rapidjson.SchemaValidator: the document is not JSON: {e.Message}", "");
        }
        // Elements read from the document's memory, so it must stay open for the whole walk. The
        // failure holds only strings and can outlive it.
        using (document) return new JsonSchemaValidation(this).Validate(root, document.RootElement);
    }

    /// <summary>The schema a "$ref" names.</summary>
    public JsonElement Resolve(string reference)
    {
        if (!reference.StartsWith('#')) throw new LuaScriptException($"rapidjson.SchemaDocument: the schema refers to {reference}, which is not read", "");
        // Percent escapes are undone before the split and the tilde escapes after it, so an
        // escaped slash stays inside its token: "#/a~1b/0" gives "a/b" and then "0".
        var pointer = Uri.UnescapeDataString(reference[1..]);
        var at = root;
        if (pointer.Length == 0) return at;
        if (pointer[0] != '/') throw Unresolved(reference);
        foreach (var raw in pointer[1..].Split('/'))
        {
            // "~1" must be replaced before "~0": "~01" stands for "~1", and the other order would
            // turn it into "/".
            var token = raw.Replace("~1", "/", StringComparison.Ordinal).Replace("~0", "~", StringComparison.Ordinal);
            if (at.ValueKind == JsonValueKind.Object && at.TryGetProperty(token, out var member)) at = member;
            else if (at.ValueKind == JsonValueKind.Array && int.TryParse(token, out var i) && i >= 0 && i < at.GetArrayLength()) at = at[i];
            else throw Unresolved(reference);
        }
        return at;
    }

    /// <summary>The regular expression of a "pattern" or "patternProperties" name, made once.</summary>
    public Regex Pattern(string pattern)
    {
        // Patterns are built on first use, so a malformed one raises only when a validation
        // reaches it.
        if (patterns.TryGetValue(pattern, out var regex)) return regex;
        try
        {
            regex = new Regex(pattern, RegexOptions.CultureInvariant, PatternTimeout);
        }
        catch (ArgumentException e)
        {
            throw new LuaScriptException($"rapidjson.SchemaValidator: the pattern {pattern} is not a regular expression: {e.Message}", "");
        }
        return patterns[pattern] = regex;
    }

    private static LuaScriptException Unresolved(string reference) => new($"rapidjson.SchemaDocument: the schema has nothing at {reference}", "");

    private void CheckReferences(JsonElement schema)
    {
        switch (schema.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var member in schema.EnumerateObject())
                {
                    // Resolve is called only for the exception it may throw. The target is not
                    // walked from here, so a reference to an enclosing schema does not loop. What
                    // "enum" holds is data, so a "$ref" in it is not a reference.
                    if (member.Name == "$ref" && member.Value.ValueKind == JsonValueKind.String) Resolve(member.Value.GetString()!);
                    else if (member.Name != "enum") CheckReferences(member.Value);
                }
                break;
            case JsonValueKind.Array:
                foreach (var item in schema.EnumerateArray()) CheckReferences(item);
                break;
        }
    }
}

/// <summary>A failed validation: the schema keyword and the URI-fragment pointer of the failing value.</summary>
internal sealed record JsonSchemaFailure(string Keyword, string Pointer)
{
    public override string ToString() => $"invalid \"{Keyword}\" in document at pointer \"{Pointer}\"";
}
