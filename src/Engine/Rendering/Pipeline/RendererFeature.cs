using Engine.Scripting;

namespace Engine.Rendering;

/// <summary>
/// Adds render passes to cameras. <see cref="Create"/> runs once, before the feature first adds passes;
/// <see cref="AddPasses"/> runs for every camera in every frame while the feature is active.
/// </summary>
[ScriptFacing]
public abstract class RendererFeature
{
    private bool created;

    public string Name { get; set; } = "";
    public bool Active { get; set; } = true;

    [ScriptHidden]
    public abstract void Create();

    [ScriptHidden]
    public abstract void AddPasses(PipelineRenderer renderer, CameraFrame frame);

    internal void EnsureCreated()
    {
        if (created) return;
        created = true;
        Create();
    }
}
