namespace Engine.Rendering;

/// <summary>Which kind of view a camera renders.</summary>
public enum CameraKind { Game, SceneView }

/// <summary>What the passes of one camera's frame know about it.</summary>
public sealed class CameraFrame
{
    public CameraFrame(Camera camera, float renderScale)
    {
        Camera = camera;
        Kind = camera.Kind;
        CullingMask = camera.CullingMask;
        PostProcessing = camera.PostProcessing;
        TargetDescriptor = new RenderTargetDescriptor(camera.PixelWidth, camera.PixelHeight, RenderTextureFormat.Default,
            camera.TargetTexture?.DepthBits ?? 24, 1);
        ScaledWidth = Math.Max(1, (int)(camera.PixelWidth * renderScale));
        ScaledHeight = Math.Max(1, (int)(camera.PixelHeight * renderScale));
    }

    public Camera Camera { get; }
    public CameraKind Kind { get; }
    public int CullingMask { get; }
    public bool PostProcessing { get; }

    /// <summary>The camera target's description (its unscaled size).</summary>
    public RenderTargetDescriptor TargetDescriptor { get; }

    /// <summary>The camera's size times the render scale: the size of its colour target.</summary>
    public int ScaledWidth { get; }
    public int ScaledHeight { get; }
}
