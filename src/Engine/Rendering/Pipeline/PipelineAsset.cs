using Engine.Content;
using Engine.Scripting;

namespace Engine.Rendering;

/// <summary>
/// The render pipeline's settings: how large cameras render relative to their target, shadows, multisampling and
/// the renderer whose features add passes. The main light's shadow-map resolution can only be read here; it is
/// written through its private field, as the quality tiers do. Content describes it in "NAME.pipeline.json".
/// </summary>
[ScriptFacing]
[ContentType]
public sealed class PipelineAsset : EngineObject
{
    public const float MinRenderScale = 0.1f;
    public const float MaxRenderScale = 2f;

    private float renderScale = 1f;
    private float shadowDistance = 50f;
    private int multisampleCount = 1;

    // Written by name through reflection; keep the field's name.
    private int m_MainLightShadowmapResolution = 2048;

    /// <summary>Cameras render at their target's size times this (0.1 to 2); passes then see the scaled size.</summary>
    public float RenderScale
    {
        get => renderScale;
        set => renderScale = float.IsFinite(value) ? Math.Clamp(value, MinRenderScale, MaxRenderScale) : 1f;
    }

    public float ShadowDistance
    {
        get => shadowDistance;
        set => shadowDistance = float.IsFinite(value) ? Math.Max(0, value) : 0;
    }

    /// <summary>Samples per pixel: 1, 2, 4 or 8; other values take the nearest lower one.</summary>
    public int MultisampleCount
    {
        get => multisampleCount;
        set => multisampleCount = value >= 8 ? 8 : value >= 4 ? 4 : value >= 2 ? 2 : 1;
    }

    public bool SupportsHdr { get; set; }
    public bool UseBatcher { get; set; }
    public bool DynamicBatching { get; set; }

    public int MainLightShadowmapResolution => m_MainLightShadowmapResolution;

    internal static bool IsShadowmapResolution(int value) => value is 256 or 512 or 1024 or 2048 or 4096 or 8192;

    internal void UseMainLightShadowmapResolution(int value) => m_MainLightShadowmapResolution = value;

    /// <summary>The renderer whose features add passes to every camera; null renders without passes.</summary>
    public RendererData? Renderer { get; set; }
}
