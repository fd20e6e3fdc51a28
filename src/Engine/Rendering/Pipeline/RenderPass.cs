namespace Engine.Rendering;

/// <summary>Where a pass runs among a camera's steps; passes run in ascending order of these numbers.</summary>
public enum RenderPassEvent
{
    AfterRenderingTransparents = 500,
    BeforeRenderingPostProcessing = 550,
    AfterRenderingPostProcessing = 600,
}

/// <summary>One step of a camera's frame: it records commands and executes them on the render context.</summary>
public abstract class RenderPass
{
    public RenderPassEvent Event { get; set; } = RenderPassEvent.AfterRenderingTransparents;

    public abstract void Execute(RenderContext context, CameraFrame frame);

    /// <summary>Runs after the camera's frame, with a command list whose commands are executed then.</summary>
    public virtual void OnFrameCleanup(CommandList commands)
    {
    }
}
