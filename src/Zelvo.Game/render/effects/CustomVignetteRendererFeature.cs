/*
 * Draws a scene controller's vignette over the finished camera image. AddPasses looks for an
 * active controller and, if it finds one, hands it to the pass with the colour target and queues
 * the pass. Execute then records the blits and reports back to the controller, which has its own
 * fallback drawing to hold off.
 */
using Engine.Content;
using Engine.Rendering;

/// <summary>Darkens the corners of the camera image after post-processing while a <see cref="VignetteEffectController"/> is active.</summary>
[ContentType]
public sealed class CustomVignetteRendererFeature : RendererFeature
{
    private CustomVignettePass? vignettePass;
    private VignetteEffectController? vignetteEffectController;

    public override void Create() => vignettePass = new CustomVignettePass { Event = RenderPassEvent.AfterRenderingPostProcessing };

    public override void AddPasses(PipelineRenderer renderer, CameraFrame frame)
    {
        // Searched again on each call, so enabling or disabling a controller takes effect without
        // recreating the feature.
        vignetteEffectController = VignetteEffectController.FindActive();
        if (vignetteEffectController is null) return;
        vignettePass!.Setup(renderer.ColourTarget, vignetteEffectController);
        renderer.Enqueue(vignettePass);
    }

    /// <summary>Copies the camera image aside and draws it back through the vignette material.</summary>
    public sealed class CustomVignettePass : RenderPass
    {
        private const string CommandName = "CustomVignetteEffect";
        private static readonly int TempTextureId = ShaderProps.Id("_TempVignetteTexture");

        private readonly Material vignetteMaterial = new(Shader.Find(VignetteEffectController.ShaderName));
        private RenderTargetHandle source;
        private VignetteEffectController? vignetteEffectController;

        public void Setup(RenderTargetHandle target, VignetteEffectController controller)
        {
            source = target;
            vignetteEffectController = controller;
        }

        public override void Execute(RenderContext context, CameraFrame frame)
        {
            if (vignetteEffectController is null) return;
            var cmd = CommandListPool.Get(CommandName);
            cmd.AllocTempTarget(TempTextureId, frame.TargetDescriptor);
            vignetteEffectController.ApplyTo(vignetteMaterial);
            var temp = RenderTargetHandle.Temporary(TempTextureId);
            // The material has to read the picture while writing to source, so it reads from this
            // copy instead.
            cmd.Blit(source, temp);
            cmd.Blit(temp, source, vignetteMaterial, 0);
            context.Execute(cmd);
            CommandListPool.Release(cmd);
            // Stores the camera and frame number; the controller's after-camera handler returns
            // early on a match, which keeps the corners from being darkened twice.
            vignetteEffectController.MarkDrawn(frame.Camera);
        }
    }
}
