/*
 * Serves one glass capture per request. GlassCtrl.Update raises the static takeShot flag, and
 * Execute does nothing until it finds the flag set on a suitable camera; it then records the blur,
 * copies it to the render texture and clears the flag. Setup has to supply both handles first:
 * source is the image read, while dest only decides whether OnFrameCleanup releases the temporary
 * targets.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Nolvi.RendererFeature;

/// <summary>
/// Blurs a copy of the camera image in three rounds of a horizontal and a vertical step whose reach doubles each
/// round, and copies the result into the glass texture; then the request is taken.
/// </summary>
public sealed class GlassBlurRenderPass : RenderPass
{
    private const string UiLayer = "UI";
    private static readonly int OffsetsId = ShaderProps.Id("offsets");

    private readonly string cmdName;
    private readonly Material? m_blurMat;
    private readonly RenderTexture? m_blurRt;
    private readonly int m_temporaryColorTexture = ShaderProps.Id("_TemporaryColorTexture");
    private readonly int blurredID = ShaderProps.Id("blurredID");
    private readonly int blurredID2 = ShaderProps.Id("blurredID2");
    private RenderTargetHandle dest;

    public GlassBlurRenderPass(GlassBlurRenderPassFeature.Settings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        // The settings are copied out here, so assigning another material, texture or event to
        // them later reaches only a pass built afterwards.
        Event = settings.renderEvent;
        cmdName = settings.cmdName;
        m_blurMat = settings.blurMat;
        m_blurRt = settings.blurRt;
    }

    /// <summary>The camera colour target the capture is taken from.</summary>
    public RenderTargetHandle source { get; private set; }

    public void Setup(RenderTargetHandle src, RenderTargetHandle _dest)
    {
        source = src;
        dest = _dest;
    }

    public override void Execute(RenderContext context, CameraFrame frame)
    {
        // A camera turned away here leaves takeShot set, so the request waits for a later camera
        // that qualifies. Cameras that draw the UI layer are passed over, which keeps the
        // interface out of the glass image.
        if (frame.Kind == CameraKind.SceneView || SeesUi(frame) || !GlassCtrl.takeShot || m_blurMat is null) return;
        var cmd = CommandListPool.Get(cmdName);
        int w = Screen.Width, h = Screen.Height;
        (float Width, float Height)[] sizes = [(w, h), (w / 2, h / 2), (w / 4, h / 4)];
        var descriptor = frame.TargetDescriptor with { DepthBits = 0 };
        var copy = RenderTargetHandle.Temporary(m_temporaryColorTexture);
        var first = RenderTargetHandle.Temporary(blurredID);
        var second = RenderTargetHandle.Temporary(blurredID2);
        cmd.AllocTempTarget(m_temporaryColorTexture, descriptor, FilterMode.Bilinear);
        cmd.Blit(source, copy);
        foreach (var (width, height) in sizes)
        {
            cmd.AllocTempTarget(blurredID, descriptor, FilterMode.Bilinear);
            cmd.AllocTempTarget(blurredID2, descriptor, FilterMode.Bilinear);
            cmd.Blit(copy, first);
            // At a width of 1920 the rounds give 2/1920, 2/960 and 2/480, which is 2, 4 and 8
            // pixels as a fraction of the full width.
            cmd.SetGlobalVector(OffsetsId, new Vector4(2f / width, 0, 0, 0));
            cmd.Blit(first, second, m_blurMat, 0);
            cmd.SetGlobalVector(OffsetsId, new Vector4(0, 2f / height, 0, 0));
            cmd.Blit(second, first, m_blurMat, 0);
            // Feeds the round's result into the next one, so the blurs add up instead of each
            // starting from the sharp image.
            cmd.Blit(first, copy);
        }
        if (m_blurRt is not null) cmd.Blit(first, RenderTargetHandle.Of(m_blurRt));
        // The flag is shared by all glass passes, so clearing it here stops a later camera from
        // capturing again for the same request.
        GlassCtrl.takeShot = false;
        context.Execute(cmd);
        CommandListPool.Release(cmd);
    }

    public override void OnFrameCleanup(CommandList commands)
    {
        if (dest != RenderTargetHandle.CameraTarget) return;
        commands.ReleaseTempTarget(m_temporaryColorTexture);
        commands.ReleaseTempTarget(blurredID);
        commands.ReleaseTempTarget(blurredID2);
    }

    private static bool SeesUi(CameraFrame frame)
    {
        var layer = Layers.NameToIndex(UiLayer);
        // A negative index means there is no such layer, and then no camera counts as seeing it.
        // With index 5, for example, the test is against bit 32 of the culling mask.
        return layer >= 0 && (frame.CullingMask & (1 << layer)) != 0;
    }
}
