/*
 * Builds a pipeline asset from its JSON text, starting from a new PipelineAsset whose own values
 * serve as the fallbacks. An absent member therefore keeps the asset's default, and an empty
 * object gives a default asset under the given name. Numeric settings are checked before they are
 * stored, and the first fault throws, so no partly read asset is returned.
 */
using System.Text.Json;

namespace Engine.Rendering;

/// <summary>
/// Pipeline assets as content, "NAME.pipeline.json": render scale, shadow distance and map resolution, multisample
/// count, the HDR and batching switches, and the renderer (the resource path of a renderer description, or null).
/// </summary>
internal static class PipelineDescription
{
    public const string Extension = ".pipeline.json";

    public static PipelineAsset Read(string file, string name, ReadOnlyMemory<byte> bytes)
    {
        using var json = new AssetJson(file, bytes);
        const string place = "$";
        var root = json.Object(json.Root, place, "renderScale", "shadowDistance", "mainLightShadowmapResolution", "multisampleCount",
            "supportsHdr", "useBatcher", "dynamicBatching", "renderer");
        var asset = new PipelineAsset { Name = name };
        asset.RenderScale = Ranged(json, root, "renderScale", place, asset.RenderScale, PipelineAsset.MinRenderScale, PipelineAsset.MaxRenderScale);
        // The pattern only names the value so that it can be tested and then stored in one
        // expression. Zero is accepted; a NaN would fail the comparison and be refused like a
        // negative distance.
        asset.ShadowDistance = json.Optional(root, "shadowDistance", place, asset.ShadowDistance) is var distance && distance >= 0
            ? distance
            : throw json.Fault(place + ".shadowDistance", "expected a distance of 0 or more.");
        int resolution = json.Optional(root, "mainLightShadowmapResolution", place, asset.MainLightShadowmapResolution);
        // The asset's own rule decides which sizes are valid, and the fallback passes through it
        // too; the sizes in the message must be kept in step with that rule.
        if (!PipelineAsset.IsShadowmapResolution(resolution))
            throw json.Fault(place + ".mainLightShadowmapResolution", "expected 256, 512, 1024, 2048, 4096 or 8192.");
        asset.UseMainLightShadowmapResolution(resolution);
        int samples = json.Optional(root, "multisampleCount", place, asset.MultisampleCount);
        if (samples is not (1 or 2 or 4 or 8))
            throw json.Fault(place + ".multisampleCount", "expected 1, 2, 4 or 8 samples.");
        asset.MultisampleCount = samples;
        asset.SupportsHdr = json.Optional(root, "supportsHdr", place, asset.SupportsHdr);
        asset.UseBatcher = json.Optional(root, "useBatcher", place, asset.UseBatcher);
        asset.DynamicBatching = json.Optional(root, "dynamicBatching", place, asset.DynamicBatching);
        // An absent renderer and a null one are treated alike: the asset keeps the Renderer it was
        // created with.
        if (root.TryGetProperty("renderer", out var renderer) && renderer.ValueKind != JsonValueKind.Null)
            asset.Renderer = json.LoadResource<RendererData>(renderer, place + ".renderer");
        return asset;
    }

    /// <summary>
    /// Both limits are inclusive. The test is written as what must hold, so a NaN fails it and
    /// faults. The fallback is checked as well, so a default outside the limits would fault even
    /// when the member is absent.
    /// </summary>
    private static float Ranged(AssetJson json, JsonElement root, string member, string place, float fallback, float min, float max)
    {
        float value = json.Optional(root, member, place, fallback);
        return value >= min && value <= max ? value : throw json.Fault(place + "." + member, $"expected a number from {min} to {max}.");
    }
}
