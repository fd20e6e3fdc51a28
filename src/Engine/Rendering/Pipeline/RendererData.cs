namespace Engine.Rendering;

/// <summary>A renderer's ordered list of features; each active feature adds its passes to every camera.</summary>
public sealed class RendererData
{
    public List<RendererFeature> Features { get; } = [];
}
