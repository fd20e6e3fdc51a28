using Engine.Scripting;

namespace Engine.Rendering;

/// <summary>The render pipeline in use; without one cameras draw straight into their targets and no passes run.</summary>
[ScriptFacing]
[WorldState]
public static class GraphicsSettings
{
    public static PipelineAsset? CurrentPipeline { get; set; }

    internal static void Reset() => CurrentPipeline = null;
}
