using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Rendering;

/// <summary>
/// The vignette's values in a scene. While it is enabled, the vignette feature draws it; without that feature in
/// the pipeline it draws itself over each camera's picture after the camera rendered.
/// </summary>
[ContentType]
public sealed class VignetteEffectController : Behaviour
{
    public const string ShaderName = GameShaders.Vignette;

    private static readonly int CenterId = ShaderProps.Id("_VignetteCenter");
    private static readonly int IntensityId = ShaderProps.Id("_VignetteIntensity");
    private static readonly int RadiusId = ShaderProps.Id("_VignetteRadius");
    private static readonly int SmoothnessId = ShaderProps.Id("_VignetteSmoothness");

    private (Camera Camera, int Frame)? drawnByPass;

    public float intensity = 0.5f;
    public float radius = 0.5f;
    public float smoothness = 0.2f;
    public Vector2 center = new(0.5f, 0.5f);
    public Material? vignetteMaterial;

    /// <summary>The first enabled controller on an active object in the loaded scenes, or null.</summary>
    public static VignetteEffectController? FindActive() =>
        Array.Find(FindObjectsOfType<VignetteEffectController>(), c => c.IsActiveAndEnabled);

    /// <summary>Writes the four vignette values into a material.</summary>
    public void ApplyTo(Material material)
    {
        material.SetVector(CenterId, new Vector4(center.X, center.Y, 0, 0));
        material.SetFloat(IntensityId, intensity);
        material.SetFloat(RadiusId, radius);
        material.SetFloat(SmoothnessId, smoothness);
    }

    /// <summary>Tells the controller that the vignette pass drew it for this camera in this frame.</summary>
    internal void MarkDrawn(Camera camera) => drawnByPass = (camera, Time.FrameCount);

    protected override void OnEnable()
    {
        if (!IsAlive(vignetteMaterial)) vignetteMaterial = new Material(Shader.Find(ShaderName));
        RenderPipeline.AddAfterCameraHandler(OnCameraRendered);
    }

    protected override void OnDisable() => RenderPipeline.RemoveAfterCameraHandler(OnCameraRendered);

    protected override void OnDestroy() => DestroyImmediate(vignetteMaterial);

    private void OnCameraRendered(RenderContext context, CameraFrame frame)
    {
        if (vignetteMaterial is null || drawnByPass == (frame.Camera, Time.FrameCount)) return;
        ApplyTo(vignetteMaterial);
        var cmd = CommandListPool.Get(nameof(VignetteEffectController));
        cmd.Blit(RenderTargetHandle.CameraColour, RenderTargetHandle.CameraColour, vignetteMaterial, 0);
        context.Execute(cmd);
        CommandListPool.Release(cmd);
    }
}
