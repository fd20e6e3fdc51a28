namespace Engine.Rendering;

/// <summary>Collects one camera's passes for one frame and names its two targets.</summary>
public sealed class PipelineRenderer
{
    private readonly List<RenderPass> passes = [];

    /// <summary>The camera's intermediate colour target, at the camera's scaled size.</summary>
    public RenderTargetHandle ColourTarget => RenderTargetHandle.CameraColour;

    /// <summary>The camera's own target: its target texture or the window.</summary>
    public RenderTargetHandle FinalTarget => RenderTargetHandle.CameraTarget;

    public void Enqueue(RenderPass pass)
    {
        ArgumentNullException.ThrowIfNull(pass);
        passes.Add(pass);
    }

    /// <summary>The enqueued passes by event; passes of the same event keep their enqueue order.</summary>
    internal List<RenderPass> OrderedPasses() => passes.OrderBy(p => (int)p.Event).ToList();
}
