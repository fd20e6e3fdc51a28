using System.Text.Json;

namespace Engine.Rendering;

/// <summary>
/// Renderer data as content, "NAME.renderer.json": its features in order, each a registered feature type with an
/// optional name, an active flag and the values of its fields, read as scene descriptions read component fields.
/// </summary>
internal static class RendererDescription
{
    public const string Extension = ".renderer.json";

    public static RendererData Read(string file, string name, ReadOnlyMemory<byte> bytes)
    {
        using var json = new AssetJson(file, bytes);
        const string place = "$";
        var root = json.Object(json.Root, place, "features");
        var data = new RendererData { Name = name };
        foreach (var (item, itemPlace) in json.Items(root, "features", place))
            data.Features.Add(Feature(json, item, itemPlace));
        return data;
    }

    private static RendererFeature Feature(AssetJson json, JsonElement item, string place)
    {
        json.Object(item, place, "type", "name", "active", "fields");
        var feature = json.Create<RendererFeature>(json.RequiredText(item, "type", place), place + ".type");
        feature.Name = json.Optional(item, "name", place, (string?)null) ?? "";
        feature.Active = json.Optional(item, "active", place, true);
        if (item.TryGetProperty("fields", out JsonElement fields))
            json.Values.ReadFields(fields, feature, place + ".fields");
        return feature;
    }
}
