/*
 * Turns the bytes of a resource file into a shader-variant collection, and is registered with the
 * resource loaders under its extension. Read names the collection, checks the encoding and parses
 * the JSON; Variants and Variant then check the shape and build the list. Shape errors are raised
 * as FormatException, which Read rethrows as InvalidDataException with the file's path.
 */
using System.Text.Json;
using Engine.Rendering;

namespace Engine;

/// <summary>
/// Shader-variant collections as resources: "NAME.shadervariants.json" holding
/// <c>{"variants": [{"shader": "UI", "keywords": ["A", "B"]}]}</c>; the collection takes the file's name.
/// </summary>
internal static class ShaderVariantFile
{
    public const string Extension = ".shadervariants.json";

    /// <summary>
    /// The format nests four levels deep (root, variants, variant, keywords); nesting beyond 8
    /// fails as a JsonException.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 8 };

    public static ShaderVariantCollection Read(ResourceFile file)
    {
        string name = Path.GetFileName(file.Path);
        // Cuts the whole double extension, so "ui.shadervariants.json" gives "ui", not
        // "ui.shadervariants"; a file loaded by its exact path may end differently and loses only
        // its last extension.
        name = name.EndsWith(Extension, StringComparison.Ordinal) ? name[..^Extension.Length] : Path.GetFileNameWithoutExtension(name);
        byte[] json = ByteOrderMark.Skip(file.Bytes);
        int invalid = Content.Utf8Check.FirstInvalidByte(json);
        // The index is zero-based, hence the + 1 in the message.
        if (invalid >= 0)
            throw new InvalidDataException($"The resource {file.Path} is not a shader-variant collection: byte {invalid + 1} is not UTF-8.");
        try
        {
            using var document = JsonDocument.Parse(json, Options);
            return new ShaderVariantCollection(name, Variants(document.RootElement));
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            throw new InvalidDataException($"The resource {file.Path} is not a shader-variant collection: {e.Message}", e);
        }
    }

    private static List<ShaderVariant> Variants(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("variants", out JsonElement variants) || variants.ValueKind != JsonValueKind.Array)
            throw new FormatException("expected an object with a \"variants\" array");
        // ToList reads every element now, before Read disposes the document they belong to.
        return variants.EnumerateArray().Select(Variant).ToList();
    }

    private static ShaderVariant Variant(JsonElement variant)
    {
        // The kind is tested first because TryGetProperty throws InvalidOperationException on a
        // non-object, which Read does not catch.
        if (variant.ValueKind != JsonValueKind.Object
            || !variant.TryGetProperty("shader", out JsonElement shader) || shader.ValueKind != JsonValueKind.String || shader.GetString() is not { Length: > 0 } shaderName)
            throw new FormatException("each variant needs a \"shader\" name");
        // Absent keywords mean an empty list, but an explicit null is rejected below.
        if (!variant.TryGetProperty("keywords", out JsonElement keywords))
            return new ShaderVariant(shaderName, []);
        if (keywords.ValueKind != JsonValueKind.Array || keywords.EnumerateArray().Any(keyword => keyword.ValueKind != JsonValueKind.String))
            throw new FormatException($"the keywords of shader \"{shaderName}\" must be an array of texts");
        return new ShaderVariant(shaderName, keywords.EnumerateArray().Select(keyword => keyword.GetString()!).ToList());
    }
}
