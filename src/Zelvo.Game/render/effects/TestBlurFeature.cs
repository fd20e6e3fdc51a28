/*
 * Blurs the camera image by bouncing it between the colour target and one temporary target.
 * AddPasses queues the pass without any test; Execute decides whether to blur, from the material,
 * the frame's post-processing flag and the volume settings. Render then sets up the material and
 * runs Bounce at two sizes before writing the result back to the camera.
 */
using Engine;
using Engine.Content;
using Engine.Rendering;

/// <summary>Blurs the camera image before post-processing while the volumes carry an active <see cref="TestBlur"/>.</summary>
[ContentType]
public sealed class TestBlurFeature : RendererFeature
{
    private CustomRenderPass? m_ScriptablePass;

    public override void Create() => m_ScriptablePass = new CustomRenderPass { Event = RenderPassEvent.BeforeRenderingPostProcessing };

    public override void AddPasses(PipelineRenderer renderer, CameraFrame frame)
    {
        m_ScriptablePass!.Setup(renderer.ColourTarget);
        renderer.Enqueue(m_ScriptablePass);
    }

    /// <summary>Records the blur: a copy of the camera image bounced through the two blur passes, first at half size, then at double size.</summary>
    public sealed class CustomRenderPass : RenderPass
    {
        public const string ShaderName = GameShaders.TestBlur;
        private const string CommandName = "Render Blur Effects";

        private static readonly int MainTexId = ShaderProps.Id("_MainTex");
        private static readonly int TempTargetId = ShaderProps.Id("_TempTargetBlur");
        private static readonly int FocusPowerId = ShaderProps.Id("_FocusPower");

        private readonly Material? blurMaterial;
        private TestBlur? blur;
        private RenderTargetHandle currentTarget;

        /// <summary>
        /// The shader is found by name, so GameShaders.Register has to run before Create. Otherwise
        /// the material stays null and Execute returns without drawing.
        /// </summary>
        public CustomRenderPass()
        {
            var shader = Shader.Find(ShaderName);
            if (shader is null)
            {
                EngineConsole.LogError("Shader not found.");
                return;
            }
            blurMaterial = new Material(shader);
        }

        public void Setup(RenderTargetHandle target) => currentTarget = target;

        public override void Execute(RenderContext context, CameraFrame frame)
        {
            if (blurMaterial is null || !frame.PostProcessing) return;
            blur = VolumeStack.Get<TestBlur>();
            if (blur is null || !blur.IsActive()) return;
            var cmd = CommandListPool.Get(CommandName);
            Render(cmd, frame, blurMaterial, blur);
            context.Execute(cmd);
            CommandListPool.Release(cmd);
        }

        private void Render(CommandList cmd, CameraFrame frame, Material material, TestBlur settings)
        {
            int w = frame.ScaledWidth, h = frame.ScaledHeight;
            var temp = RenderTargetHandle.Temporary(TempTargetId);
            // The radius setting reaches the shader under the name _FocusPower.
            material.SetFloat(FocusPowerId, settings.BiurRadius.Value);
            cmd.SetGlobalTexture(MainTexId, currentTarget);
            cmd.AllocTempTarget(TempTargetId, w, h, 0, FilterMode.Point);
            cmd.Blit(currentTarget, temp);
            // With a 1920x1080 frame and the default Iteration of 5, this makes five rounds at
            // 960x540 and the next call five at 3840x2160. At four blits a round that is 40, plus
            // the copy before and the blit after. An Iteration of 0 skips both loops, leaving one
            // horizontal pass from the last blit.
            Bounce(cmd, material, temp, w / 2, h / 2, settings.Iteration.Value);
            Bounce(cmd, material, temp, w * 2, h * 2, settings.Iteration.Value);
            cmd.Blit(temp, currentTarget, material, 0);
        }

        private void Bounce(CommandList cmd, Material material, RenderTargetHandle temp, int width, int height, int times)
        {
            for (var i = 0; i < times; i++)
            {
                // Integer halving turns a dimension of 1 into 0, so sizes are held at 1 or more.
                cmd.AllocTempTarget(TempTargetId, Math.Max(1, width), Math.Max(1, height), 0, FilterMode.Point);
                cmd.Blit(temp, currentTarget, material, 0);
                cmd.Blit(currentTarget, temp);
                // Pass 1 is the same blur source compiled with VERTICAL defined. It works on the
                // horizontal result just copied into temp, so the two passes add up to a blur in
                // both directions.
                cmd.Blit(temp, currentTarget, material, 1);
                cmd.Blit(currentTarget, temp);
            }
        }
    }
}
