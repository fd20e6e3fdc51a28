using Engine;
using Engine.Host;
using Engine.Rendering;

namespace Zelvo.Game.Tests.render;

/// <summary>A headless world on a 1920 by 1080 screen with a pipeline holding the given features and one game camera.</summary>
public sealed class EffectWorld
{
    public EffectWorld(params RendererFeature[] features)
    {
        Host.SetScreenSize(1920, 1080);
        Asset.Renderer = new RendererData();
        Asset.Renderer.Features.AddRange(features);
        GraphicsSettings.CurrentPipeline = Asset;
        Camera = new GameObject("camera").AddComponent<Camera>();
        Camera.PostProcessing = true;
        Camera.CullingMask = 1 << 0;
    }

    public HeadlessHost Host { get; } = new();
    public PipelineAsset Asset { get; } = new();
    public Camera Camera { get; }

    /// <summary>Runs one frame and returns the command lists executed in it.</summary>
    public List<ExecutedCommands> Frame()
    {
        Host.Rendering.Clear();
        Host.Step();
        return [.. Host.Rendering.Executed];
    }

    public static Shader FakeShader(string name, int passes = 1) =>
        new(name, Enumerable.Range(0, passes).Select(i => new ShaderPass("pass" + i, "", "")).ToArray());

    public static RenderTargetHandle Temp(string name) => RenderTargetHandle.Temporary(ShaderProps.Id(name));
}
