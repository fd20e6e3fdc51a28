using Engine.Content;
using Engine.Scripting;

namespace Engine.Rendering;

/// <summary>A renderer's ordered list of features; each active feature adds its passes to every camera. Content describes it in "NAME.renderer.json".</summary>
[ScriptFacing]
[ContentType]
public sealed class RendererData : EngineObject
{
    public List<RendererFeature> Features { get; } = [];
}
