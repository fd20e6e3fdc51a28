/*
 * Builds a material from its JSON text through an AssetJson, which reports bad input as a
 * ContentFormatException naming the file and place. The top-level members are checked first, then
 * the shader is resolved, because the material is constructed from it; the optional members are
 * applied on top. The first fault throws, so a caller never receives a half-filled material.
 */
using System.Numerics;
using System.Text.Json;

namespace Engine.Rendering;

/// <summary>
/// Materials as content, "NAME.material.json": a shader by name, an optional render queue, keywords, and named
/// floats, colours, vectors and textures (resource paths).
/// </summary>
internal static class MaterialDescription
{
    public const string Extension = ".material.json";

    public static Material Read(string file, string name, ReadOnlyMemory<byte> bytes)
    {
        using var json = new AssetJson(file, bytes);
        const string place = "$";
        var root = json.Object(json.Root, place, "shader", "renderQueue", "keywords", "floats", "colors", "vectors", "textures");
        string shaderName = json.RequiredText(root, "shader", place);
        var shader = Shader.Find(shaderName) ?? throw json.Fault(place + ".shader", $"no shader named \"{shaderName}\" is registered.");
        var material = new Material(shader) { Name = name };
        // An absent member leaves the queue the new material already has. The fallback of 0 is
        // never used, since the member is known to be present here.
        if (root.TryGetProperty("renderQueue", out _))
            material.RenderQueue = json.Optional(root, "renderQueue", place, 0);
        foreach (var (item, itemPlace) in json.Items(root, "keywords", place))
            material.EnableKeyword(json.Values.Expect(item, JsonValueKind.String, itemPlace, "a keyword").GetString()!);
        foreach (var (key, value, valuePlace) in json.Entries(root, "floats", place))
            material.SetFloat(key, json.Values.ReadFloat(value, valuePlace));
        foreach (var (key, value, valuePlace) in json.Entries(root, "colors", place))
            material.SetColor(key, (Color)json.Values.Read(value, typeof(Color), valuePlace)!);
        foreach (var (key, value, valuePlace) in json.Entries(root, "vectors", place))
            material.SetVector(key, (Vector4)json.Values.Read(value, typeof(Vector4), valuePlace)!);
        // A JSON null sets the texture to null, while a path must load as a Texture2D or fault at
        // its own place, such as $.textures.NAME.
        foreach (var (key, value, valuePlace) in json.Entries(root, "textures", place))
            material.SetTexture(key, value.ValueKind == JsonValueKind.Null ? null : json.LoadResource<Texture2D>(value, valuePlace));
        return material;
    }
}
