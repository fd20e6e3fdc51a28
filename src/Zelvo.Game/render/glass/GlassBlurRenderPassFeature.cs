/*
 * Queues a glass blur pass on each AddPasses call, giving it the camera's colour target and the
 * pipeline's final target. Create must come first, since it builds the pass from the shared
 * settings object.
 */
using Engine.Content;
using Engine.Rendering;

namespace Nolvi.RendererFeature;

/// <summary>Captures one blurred frame of the camera image into a render texture whenever <see cref="GlassCtrl.takeShot"/> is set.</summary>
[ContentType]
public sealed class GlassBlurRenderPassFeature : Engine.Rendering.RendererFeature
{
    public Settings settings = new();
    private GlassBlurRenderPass? m_ScriptablePass;
    private RenderTargetHandle dest;

    public override void Create()
    {
        m_ScriptablePass = new GlassBlurRenderPass(settings);
        // The event is copied here, so a later change to renderEvent takes effect when Create runs
        // again.
        m_ScriptablePass.Event = settings.renderEvent;
    }

    public override void AddPasses(PipelineRenderer renderer, CameraFrame frame)
    {
        dest = renderer.FinalTarget;
        m_ScriptablePass!.Setup(renderer.ColourTarget, dest);
        renderer.Enqueue(m_ScriptablePass);
    }

    /// <summary>The glass capture's editable values.</summary>
    [Serializable]
    public sealed class Settings
    {
        public RenderPassEvent renderEvent = RenderPassEvent.BeforeRenderingPostProcessing;
        public int layerMask = -1;
        public Material? blurMat;
        public string textureName = "";
        public string cmdName = "";
        public string passName = "";
        public RenderTexture? blurRt;
    }
}
