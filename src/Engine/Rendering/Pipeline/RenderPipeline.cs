namespace Engine.Rendering;

/// <summary>
/// Runs the pipeline's part of a camera's frame after its scene was drawn into the colour target: every active
/// feature of the current pipeline adds its passes, the passes execute by event number, then each pass cleans up,
/// the after-camera handlers run, and temporaries still allocated are released.
/// </summary>
[WorldState]
public static class RenderPipeline
{
    private static readonly List<Action<RenderContext, CameraFrame>> AfterCameraHandlers = [];

    /// <summary>Whether cameras render through the pipeline (into a colour target first) rather than straight into their target.</summary>
    public static bool IsActive => GraphicsSettings.CurrentPipeline is not null || AfterCameraHandlers.Count > 0;

    public static float RenderScale => GraphicsSettings.CurrentPipeline?.RenderScale ?? 1f;

    /// <summary>Runs after each camera's passes, with the camera's colour target still to be shown.</summary>
    public static void AddAfterCameraHandler(Action<RenderContext, CameraFrame> handler) => AfterCameraHandlers.Add(handler);

    public static void RemoveAfterCameraHandler(Action<RenderContext, CameraFrame> handler) => AfterCameraHandlers.Remove(handler);

    public static CameraFrame FrameFor(Camera camera) => new(camera, RenderScale);

    /// <summary>
    /// Runs the features, passes, clean-ups and handlers of one camera; a failing step is logged and the rest go on.
    /// A camera without pixels (a minimised window) runs none of them.
    /// </summary>
    public static void RenderCamera(CameraFrame frame, ICommandExecutor executor)
    {
        if (frame.TargetDescriptor.Width <= 0 || frame.TargetDescriptor.Height <= 0) return;
        var context = new RenderContext(executor, frame);
        var renderer = new PipelineRenderer();
        foreach (var feature in GraphicsSettings.CurrentPipeline?.Renderer?.Features.ToArray() ?? [])
        {
            if (!feature.Active) continue;
            Guard(() =>
            {
                feature.EnsureCreated();
                feature.AddPasses(renderer, frame);
            });
        }
        var passes = renderer.OrderedPasses();
        foreach (var pass in passes) Guard(() => pass.Execute(context, frame));
        foreach (var pass in passes)
        {
            Guard(() =>
            {
                var cleanup = CommandListPool.Get("Cleanup");
                pass.OnFrameCleanup(cleanup);
                if (cleanup.Commands.Count > 0) context.Execute(cleanup);
                CommandListPool.Release(cleanup);
            });
        }
        foreach (var handler in AfterCameraHandlers.ToArray()) Guard(() => handler(context, frame));
        executor.EndCamera(frame);
    }

    internal static void Reset() => AfterCameraHandlers.Clear();

    private static void Guard(Action step)
    {
        try
        {
            step();
        }
        catch (Exception exception)
        {
            EngineConsole.LogException(exception);
        }
    }
}
