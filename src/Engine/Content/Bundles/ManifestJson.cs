/*
 * Turns manifest bytes into checked JSON and bundle records, and writes the same members back. On
 * the way in, Parse vets encoding, syntax and header, after which Member and Bundle pick values
 * out of the document it returned. On the way out, Write opens the root object and a callback
 * fills it, with WriteHeader and WriteBundleFields supplying the members that Parse and Bundle
 * expect. No state is kept between calls: the file name and a growing place string are passed down
 * so that a fault can report both.
 */
using System.Globalization;
using System.Text.Json;

namespace Engine.Content;

/// <summary>Reading and writing the parts the two manifest forms share; every fault names the manifest and the place.</summary>
internal static class ManifestJson
{
    /// <summary>
    /// Parse compares with this and WriteHeader writes it, so raising it makes Parse refuse
    /// manifests already written with the old number.
    /// </summary>
    public const int Format = 1;

    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 16 };

    /// <summary>
    /// The caller must dispose the returned document and may use its elements only until then.
    /// JsonDocument keeps reading from the given memory, so the bytes must stay unchanged that
    /// long.
    /// </summary>
    public static JsonDocument Parse(string file, ReadOnlyMemory<byte> json, string kind)
    {
        int invalid = Utf8Check.FirstInvalidByte(json.Span);
        if (invalid >= 0)
            throw new ContentFormatException(file, $"byte {invalid + 1}", "not valid UTF-8 text.");
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            throw new ContentFormatException(file, $"line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}", "not valid JSON: " + e.Message, e);
        }
        JsonElement root = document.RootElement;
        // TryGetProperty throws on a non-object and TryGetInt32 on a non-number, so each kind test
        // has to stand before the call it guards.
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out JsonElement format)
            || format.ValueKind != JsonValueKind.Number || !format.TryGetInt32(out int version) || version != Format
            || !root.TryGetProperty("kind", out JsonElement kindName) || kindName.ValueKind != JsonValueKind.String || kindName.GetString() != kind)
        {
            // No caller will receive the document on this path, so its pooled memory is given back
            // here.
            document.Dispose();
            throw new ContentFormatException(file, "$", $"expected a manifest of format {Format} and kind \"{kind}\".");
        }
        return document;
    }

    public static JsonElement Member(string file, JsonElement json, string name, JsonValueKind kind, string place)
    {
        if (!json.TryGetProperty(name, out JsonElement member) || member.ValueKind != kind)
            throw new ContentFormatException(file, place + "." + name, $"expected {kind}.");
        return member;
    }

    public static ManifestBundle Bundle(string file, string name, JsonElement json, string place)
    {
        if (json.ValueKind != JsonValueKind.Object)
            throw new ContentFormatException(file, place, "expected a bundle object.");
        string hashText = Member(file, json, "hash", JsonValueKind.String, place).GetString()!;
        // TryParse alone would take "ff" as 255; the length test insists on the leading zeros.
        if (hashText.Length != 32 || !UInt128.TryParse(hashText, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out UInt128 hash))
            throw new ContentFormatException(file, place + ".hash", "expected 32 hexadecimal digits.");
        string? variant = null;
        // A missing, null or empty variant ends up as null in the record.
        if (json.TryGetProperty("variant", out JsonElement variantJson) && variantJson.ValueKind != JsonValueKind.Null)
            variant = variantJson.ValueKind == JsonValueKind.String ? variantJson.GetString() : throw new ContentFormatException(file, place + ".variant", "expected a string or null.");
        JsonElement dependencies = Member(file, json, "dependencies", JsonValueKind.Array, place);
        var names = new List<string>(dependencies.GetArrayLength());
        int i = 0;
        foreach (JsonElement dependency in dependencies.EnumerateArray())
        {
            names.Add(dependency.ValueKind == JsonValueKind.String && dependency.GetString() is { Length: > 0 } text
                ? text
                : throw new ContentFormatException(file, $"{place}.dependencies[{i}]", "expected a bundle name."));
            i++;
        }
        return new ManifestBundle(name, hash, string.IsNullOrEmpty(variant) ? null : variant, names);
    }

    public static void WriteHeader(Utf8JsonWriter writer, string kind)
    {
        writer.WriteNumber("format", Format);
        writer.WriteString("kind", kind);
    }

    public static void WriteBundleFields(Utf8JsonWriter writer, ManifestBundle bundle)
    {
        // Pads with zeros to the 32 digits that Bundle demands: 255 becomes thirty zeros and "ff".
        writer.WriteString("hash", bundle.Hash.ToString("x32", CultureInfo.InvariantCulture));
        if (bundle.Variant is null)
            writer.WriteNull("variant");
        else
            writer.WriteString("variant", bundle.Variant);
        writer.WriteStartArray("dependencies");
        foreach (string dependency in bundle.Dependencies)
            writer.WriteStringValue(dependency);
        writer.WriteEndArray();
    }

    public static byte[] Write(Action<Utf8JsonWriter> write)
    {
        using var output = new MemoryStream();
        // The writer buffers its output and flushes on disposal, so this block must close before
        // ToArray or the end of the JSON could be missing.
        using (var writer = new Utf8JsonWriter(output, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            write(writer);
            writer.WriteEndObject();
        }
        return output.ToArray();
    }
}
