/*
 * Runs an edge-drawing material over the camera image and puts the result back in the colour
 * target. Create hands the setting object to the pass, which builds its material from the
 * setting's shader. For each frame AddPasses supplies the target and queues the pass, Execute
 * records the work, and OnFrameCleanup gives back the temporary target.
 */
using Engine.Content;
using Engine.Rendering;
using Zelvo;

/// <summary>Draws edges over the camera image after transparent objects, from its setting's sensitivities.</summary>
[ContentType]
public sealed class TestOutlineFeature : RendererFeature
{
    /// <summary>
    /// The pass keeps a reference to this object, so edited colours and numbers show at the next
    /// Execute. Assigning a different object, or another _Shader, has no effect until Create runs
    /// again.
    /// </summary>
    public OutlineSetting Setting = new();
    private CustomRenderPass? m_ScriptablePass;

    public override void Create() => m_ScriptablePass = new CustomRenderPass(Setting) { Event = RenderPassEvent.AfterRenderingTransparents };

    public override void AddPasses(PipelineRenderer renderer, CameraFrame frame)
    {
        m_ScriptablePass!.Setup(renderer.ColourTarget);
        renderer.Enqueue(m_ScriptablePass);
    }

    /// <summary>The outline's editable values.</summary>
    [Serializable]
    public sealed class OutlineSetting
    {
        /// <summary>
        /// Null by default and not looked up by name, so it must be assigned before Create.
        /// </summary>
        public Shader? _Shader;
        public Color _EdgeColor = new(1, 1, 1, 1);
        public float _SmoothPow = 0.9f;
        public float _DepthThresholdScale = 100f;
        public float _OutlineWidth = 1f;
        public float _DepthSensitivity = 1f;
        public float _ColorSensitivity = 1f;
        public float _NormalsSensitivity = 1f;
    }

    /// <summary>Draws the camera image through the outline material into a temporary target and copies it back.</summary>
    public sealed class CustomRenderPass : RenderPass
    {
        private const string CommandName = "Render Outline Effects";

        private static readonly int EdgeColorId = ShaderProps.Id("_EdgeColor");
        private static readonly int DepthThresholdScaleId = ShaderProps.Id("_DepthThresholdScale");
        private static readonly int TempTargetId = ShaderProps.Id("_TempTargetOutline");
        private static readonly int OutlineWidthId = ShaderProps.Id("_OutlineWidth");
        private static readonly int SmoothPowId = ShaderProps.Id("_SmoothPow");
        private static readonly int DepthSensitivityId = ShaderProps.Id("_DepthSensitivity");
        private static readonly int ColorSensitivityId = ShaderProps.Id("_ColorSensitivity");
        private static readonly int NormalsSensitivityId = ShaderProps.Id("_NormalsSensitivity");

        private readonly OutlineSetting? outline;
        private readonly Material? outlineMaterial;
        private RenderTargetHandle currentTarget;

        /// <summary>
        /// Without a setting or shader the error is logged once per construction and the material
        /// stays null, which turns Execute into a no-op.
        /// </summary>
        public CustomRenderPass(OutlineSetting? setting)
        {
            outline = setting;
            if (setting?._Shader is null)
            {
                Log.Error("Shader not found.");
                return;
            }
            outlineMaterial = new Material(setting._Shader);
        }

        public void Setup(RenderTargetHandle target) => currentTarget = target;

        public override void Execute(RenderContext context, CameraFrame frame)
        {
            if (outlineMaterial is null || outline is null) return;
            var cmd = CommandListPool.Get(CommandName);
            Render(cmd, frame, outlineMaterial, outline);
            context.Execute(cmd);
            CommandListPool.Release(cmd);
        }

        /// <summary>
        /// Frees the target that Render allocates; Render itself leaves it allocated after its last
        /// blit.
        /// </summary>
        public override void OnFrameCleanup(CommandList commands) => commands.ReleaseTempTarget(TempTargetId);

        private void Render(CommandList cmd, CameraFrame frame, Material material, OutlineSetting setting)
        {
            material.SetColor(EdgeColorId, setting._EdgeColor);
            material.SetFloat(DepthThresholdScaleId, setting._DepthThresholdScale);
            material.SetFloat(OutlineWidthId, setting._OutlineWidth);
            material.SetFloat(SmoothPowId, setting._SmoothPow);
            material.SetFloat(DepthSensitivityId, setting._DepthSensitivity);
            material.SetFloat(ColorSensitivityId, setting._ColorSensitivity);
            material.SetFloat(NormalsSensitivityId, setting._NormalsSensitivity);
            // The with expression copies the camera's descriptor and clears its depth bits, so the
            // temporary keeps the other properties, such as size, while carrying no depth buffer.
            // The frame's own descriptor is unchanged.
            cmd.AllocTempTarget(TempTargetId, frame.TargetDescriptor with { DepthBits = 0 }, FilterMode.Point);
            var temp = RenderTargetHandle.Temporary(TempTargetId);
            // The edge shader runs on the way out and the return blit is a plain copy. Drawing
            // straight into currentTarget would make the shader read the image it is writing.
            cmd.Blit(currentTarget, temp, material, 0);
            cmd.Blit(temp, currentTarget);
        }
    }
}
