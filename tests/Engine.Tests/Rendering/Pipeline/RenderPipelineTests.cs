/*
 * Checks how the render pipeline runs passes for cameras: their order, cleanup, failures,
 * temporary targets and the frame data they receive. A PipelineWorld joins a headless host, a
 * camera and a pipeline asset holding the given features. Stepping the host renders its cameras,
 * while JournalPass writes its calls into a list shared by the test's passes and sends one command
 * list to the context. Tests then compare that journal, or the command lists the host kept as
 * executed.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering.Pipeline;

public class RenderPipelineTests
{
    [Fact]
    public void PassesRunByEventThenEnqueueOrderAndCleanUpAfterTheLastOne()
    {
        var journal = new List<string>();
        // The passes share one journal, so it shows their order across features.
        RenderPass Pass(string name, RenderPassEvent at) => new JournalPass(name, journal) { Event = at };
        // The features add passes out of event order. Sorting by event puts "transparent" first
        // and "post" last, while the two passes with equal events keep the order in which they
        // were enqueued, "before-a" ahead of "before-b". Cleanup starts only when the last pass
        // has run, and follows the same order.
        var world = new PipelineWorld(
            new ListFeature(Pass("post", RenderPassEvent.AfterRenderingPostProcessing), Pass("before-a", RenderPassEvent.BeforeRenderingPostProcessing)),
            new ListFeature(Pass("transparent", RenderPassEvent.AfterRenderingTransparents), Pass("before-b", RenderPassEvent.BeforeRenderingPostProcessing)));

        world.Host.Step();

        Assert.Equal(
            ["execute transparent", "execute before-a", "execute before-b", "execute post",
             "cleanup transparent", "cleanup before-a", "cleanup before-b", "cleanup post"],
            journal);
    }

    [Fact]
    public void AFeatureIsCreatedOnceAndAnInactiveOneAddsNothing()
    {
        var journal = new List<string>();
        var active = new ListFeature(new JournalPass("on", journal));
        var inactive = new ListFeature(new JournalPass("off", journal)) { Active = false };
        var world = new PipelineWorld(active, inactive);
        // Two cameras over three steps give 2 x 3 = 6 runs, yet the feature is created once, not
        // per camera or frame.
        new GameObject("second camera").AddComponent<Camera>();

        world.Host.Step(3);

        Assert.Equal(1, active.Creations);
        Assert.Equal(0, inactive.Creations);
        Assert.Equal(6, journal.Count(line => line == "execute on"));
        Assert.DoesNotContain("execute off", journal);
    }

    [Fact]
    public void TemporariesLeftByAPassAreReleasedAtTheEndOfTheCamera()
    {
        var id = ShaderProps.Id("_Leftover");
        TemporaryTarget? seen = null;
        var journal = new List<string>();
        var leaves = new JournalPass("leaves", journal, cmd =>
        {
            cmd.AllocTempTarget(id, 64, 32);
            // Allocating the same id again replaces the first target, so 16 by 8 with bilinear
            // filtering is what remains. Releasing an id that was never allocated must do no harm.
            cmd.AllocTempTarget(id, 16, 8, 24, FilterMode.Bilinear);
            cmd.ReleaseTempTarget(ShaderProps.Id("_NeverAllocated"));
        });
        var world = new PipelineWorld(new ListFeature(leaves));
        world.Host.Rendering.Clear();
        // The handler runs after the passes but before leftovers are released, so it still sees
        // the target. Once the step ends, no temporary may be alive.
        RenderPipeline.AddAfterCameraHandler((_, _) => seen = world.Host.Rendering.Temporary(id));

        world.Host.Step();

        Assert.Equal(new TemporaryTarget(new RenderTargetDescriptor(16, 8, DepthBits: 24), FilterMode.Bilinear), seen);
        Assert.Equal(0, world.Host.Rendering.LiveTemporaries);
    }

    [Fact]
    public void AFailingPassIsLoggedAndTheOthersStillRun()
    {
        var journal = new List<string>();
        // The exception comes from the recording callback, after "execute fails" is in the journal
        // but before the pass hands its list to the context.
        var failing = new JournalPass("fails", journal, _ => throw new InvalidOperationException("broken pass"));
        var world = new PipelineWorld(new ListFeature(failing, new JournalPass("fine", journal)));
        var console = new CapturingConsoleSink();
        EngineConsole.AddSink(console);
        try
        {
            world.Host.Step();
        }
        finally
        {
            // The console is static, so the sink is taken out even when the step throws.
            EngineConsole.RemoveSink(console);
        }

        Assert.Contains("execute fine", journal);
        Assert.Contains("cleanup fine", journal);
        // The message is looked for under both severities, so the test does not fix which one the
        // pipeline uses.
        Assert.Contains(console.Texts(ConsoleSeverity.Exception).Concat(console.Texts(ConsoleSeverity.Error)), t => t.Contains("broken pass"));
    }

    [Fact]
    public void ExecutedListsAreCopiesSoAReturnedListCanBeReused()
    {
        var journal = new List<string>();
        var pass = new JournalPass("copy", journal, cmd => cmd.Blit(RenderTargetHandle.CameraColour, RenderTargetHandle.CameraTarget));
        var world = new PipelineWorld(new ListFeature(pass));

        world.Host.Step();
        // JournalPass has already returned its list to the pool, where it was cleared. The
        // executed record still holds the blit, so the context must have copied the commands and
        // not kept the list.
        var reused = CommandListPool.Get("other");

        Assert.Empty(reused.Commands);
        var executed = Assert.Single(world.Executed, e => e.Name == "copy");
        Assert.Equal([new BlitCommand(RenderTargetHandle.CameraColour, RenderTargetHandle.CameraTarget)], executed.Commands);
        Assert.Same(world.Camera, executed.Camera);
    }

    [Fact]
    public void WithoutAPipelineOrHandlersNothingIsRecorded()
    {
        var world = new PipelineWorld(new ListFeature(new JournalPass("x", [])));
        // The feature is still in the asset, but without a current pipeline it is not run.
        GraphicsSettings.CurrentPipeline = null;

        world.Host.Step();

        Assert.False(RenderPipeline.IsActive);
        Assert.Empty(world.Executed);
    }

    /// <summary>
    /// The headless screen is 1280 by 720, so a scale of 0.85 gives 1280 x 0.85 = 1088 and 720 x
    /// 0.85 = 612. The target descriptor keeps the full size, as scaling affects only the size the
    /// camera renders at.
    /// </summary>
    [Theory]
    [InlineData(1f, 1280, 720)]
    [InlineData(0.85f, 1088, 612)]
    [InlineData(0.5f, 640, 360)]
    [InlineData(2f, 2560, 1440)]
    public void TheCameraFrameScalesTheColourTargetButNotTheTargetDescriptor(float scale, int width, int height)
    {
        var world = new PipelineWorld();
        world.Asset.RenderScale = scale;

        var frame = RenderPipeline.FrameFor(world.Camera);

        Assert.Equal((width, height), (frame.ScaledWidth, frame.ScaledHeight));
        Assert.Equal((1280, 720), (frame.TargetDescriptor.Width, frame.TargetDescriptor.Height));
    }

    [Fact]
    public void TheCameraFrameTakesTheCamerasKindMaskAndPostProcessingAndItsTargetTexture()
    {
        var world = new PipelineWorld();
        world.Camera.Kind = CameraKind.SceneView;
        world.Camera.CullingMask = 1 << 5;
        world.Camera.PostProcessing = true;
        // With a target texture, size and depth come from the texture, so the descriptor has 300
        // by 200 and not the screen's 1280 by 720.
        world.Camera.TargetTexture = new RenderTexture(300, 200, 16);

        var frame = RenderPipeline.FrameFor(world.Camera);

        Assert.Equal((CameraKind.SceneView, 1 << 5, true), (frame.Kind, frame.CullingMask, frame.PostProcessing));
        Assert.Equal(new RenderTargetDescriptor(300, 200, RenderTextureFormat.Default, 16, 1), frame.TargetDescriptor);
    }

    [Fact]
    public void ACameraWithoutPixelsRunsNoPasses()
    {
        var journal = new List<string>();
        // The pass would leave a trace in both the journal and the executed lists, so two empty
        // results show that it never ran.
        var world = new PipelineWorld(new ListFeature(new JournalPass("any", journal, cmd => cmd.AllocTempTarget(1, 1, 1))));
        world.Host.SetScreenSize(0, 0);

        world.Host.Step();

        Assert.Empty(journal);
        Assert.Empty(world.Executed);
    }
}
