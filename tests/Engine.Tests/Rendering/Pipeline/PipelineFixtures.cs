using Engine.Host;
using Engine.Rendering;

namespace Engine.Tests.Rendering.Pipeline;

/// <summary>A pass that writes what it was told into a shared journal and records one named command list.</summary>
internal sealed class JournalPass(string name, List<string> journal, Action<CommandList>? record = null, Action<CommandList>? cleanup = null) : RenderPass
{
    public override void Execute(RenderContext context, CameraFrame frame)
    {
        journal.Add("execute " + name);
        var cmd = CommandListPool.Get(name);
        record?.Invoke(cmd);
        context.Execute(cmd);
        CommandListPool.Release(cmd);
    }

    public override void OnFrameCleanup(CommandList commands)
    {
        journal.Add("cleanup " + name);
        cleanup?.Invoke(commands);
    }
}

/// <summary>A feature that enqueues the passes it holds and counts its creations.</summary>
internal sealed class ListFeature(params RenderPass[] passes) : RendererFeature
{
    public int Creations { get; private set; }

    public override void Create() => Creations++;

    public override void AddPasses(PipelineRenderer renderer, CameraFrame frame)
    {
        foreach (var pass in passes) renderer.Enqueue(pass);
    }
}

/// <summary>A headless world with a camera and a pipeline whose renderer holds the given features.</summary>
internal sealed class PipelineWorld
{
    public PipelineWorld(params RendererFeature[] features)
    {
        Host = new HeadlessHost();
        Asset = new PipelineAsset { Renderer = new RendererData() };
        Asset.Renderer.Features.AddRange(features);
        GraphicsSettings.CurrentPipeline = Asset;
        Camera = new GameObject("camera").AddComponent<Camera>();
    }

    public HeadlessHost Host { get; }
    public PipelineAsset Asset { get; }
    public Camera Camera { get; }

    public IReadOnlyList<ExecutedCommands> Executed => Host.Rendering.Executed;
}
