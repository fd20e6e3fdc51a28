/*
 * Runs the player's scenes in a headless host and compares what the engine recorded with what the
 * packed content promises. A test starts a scene through GameStart.Run, steps the host so that
 * frames are drawn, then reads the executed command names, the current pipeline, the materials or
 * the console. The pipeline, the simulated device and the glass controller's instance are static
 * state, so the tests lean on the sandbox to reset the process before they start and after they
 * end.
 */
using Engine;
using Engine.Host;
using Engine.Rendering;
using Engine.UI;
using Nolvi;
using Nolvi.RendererFeature;

namespace Zelvo.Player.Tests;

/// <summary>The player's render pipeline and its demo scenes, run headless from the packed content: the passes each records.</summary>
public sealed class RenderSceneTests : IDisposable
{
    /// <summary>
    /// Declared before the host because field initializers run in textual order: the process-wide
    /// state is reset and the folders are set before the host is created.
    /// </summary>
    private readonly PlayerSandbox sandbox = new();
    private readonly HeadlessHost host = new();

    public void Dispose() => sandbox.Dispose();

    /// <summary>
    /// Draws exactly one frame and returns the names of its commands in order. A call moves the
    /// scene on, so two calls in a row look at two successive frames, not at the same one twice.
    /// </summary>
    private List<string> CommandsOfFrame()
    {
        // Drops what earlier steps recorded; otherwise a pass from a previous frame would count
        // towards this one and break the exactly-once checks.
        host.Rendering.Clear();
        host.Step();
        return host.Rendering.Executed.Select(e => e.Name).ToList();
    }

    [Fact]
    public void AnOpenedSceneRendersWithTheConfiguredPipelineWhoseFeaturesTheContentLists()
    {
        Assert.True(GameStart.Run(PlayerScenes.TestBlurName));

        var pipeline = GraphicsSettings.CurrentPipeline!;
        Assert.Equal("Default", pipeline.Name);
        Assert.Equal(1f, pipeline.RenderScale);
        // Order counts here, both for the comparison and because the casts below pick features by
        // position: 0 is the outline, 2 the glass blur.
        Assert.Equal(["TestOutline", "TestBlur", "GlassBlur", "Vignette"], pipeline.Renderer!.Features.Select(f => f.Name));
        Assert.Equal([typeof(TestOutlineFeature), typeof(TestBlurFeature), typeof(GlassBlurRenderPassFeature), typeof(CustomVignetteRendererFeature)],
            pipeline.Renderer.Features.Select(f => f.GetType()));
        // The outline feature is listed but switched off in the default pipeline, which is why its
        // demo scene has to name another pipeline to record the pass.
        Assert.Equal([false, true, true, true], pipeline.Renderer.Features.Select(f => f.Active));
        var outline = (TestOutlineFeature)pipeline.Renderer.Features[0];
        Assert.Equal((GameShaders.TestOutline, 2f), (outline.Setting._Shader!.Name, outline.Setting._OutlineWidth));
        var glass = ((GlassBlurRenderPassFeature)pipeline.Renderer.Features[2]).settings;
        Assert.Equal((GameShaders.GlassBlur, "GlassBlur", 640), (glass.blurMat!.Shader.Name, glass.cmdName, glass.blurRt!.Width));
    }

    /// <summary>
    /// Columns are the scene, the pipeline to start with and the command its effect records. A null
    /// pipeline leaves GameStart.Run to use the configured one, named "Default"; the outline row
    /// asks for "pipelines/Outlined" because the default keeps that feature off.
    /// </summary>
    public static TheoryData<string, string?, string> PassesOfScenes => new()
    {
        { PlayerScenes.TestBlurName, null, "Render Blur Effects" },
        { PlayerScenes.TestVignetteName, null, "CustomVignetteEffect" },
        { PlayerScenes.TestOutlineName, "pipelines/Outlined", "Render Outline Effects" },
    };

    [Theory]
    [MemberData(nameof(PassesOfScenes))]
    public void EachDemoSceneRecordsItsEffectsPassEveryFrame(string scene, string? pipeline, string pass)
    {
        Assert.True(GameStart.Run(scene, pipeline));
        // Lets one frame pass unmeasured after the start, so the two checked below are ordinary
        // running frames.
        host.Step();

        // Assert.Single with a value demands exactly one match and ignores other commands in the
        // frame. Repeating it checks a second frame, so an effect that recorded just once after
        // the start would fail.
        Assert.Single(CommandsOfFrame(), pass);
        Assert.Single(CommandsOfFrame(), pass);
        Assert.DoesNotContain(sandbox.Console.Entries, e => e.Severity is ConsoleSeverity.Error or ConsoleSeverity.Exception);
    }

    /// <summary>
    /// Counterpart of the outline row above: with no pipeline named, the full-screen pass is
    /// absent, yet the Outline component still works, since it appends its mask and fill materials
    /// to the cube's own instead of relying on the renderer feature.
    /// </summary>
    [Fact]
    public void WithoutTheOutlinedPipelineTheEdgePassStaysOffAndTheOutlineComponentDrawsWithTheShippedMaterials()
    {
        Assert.True(GameStart.Run(PlayerScenes.TestOutlineName));
        host.Step();

        Assert.DoesNotContain("Render Outline Effects", CommandsOfFrame());
        var cube = GameObject.Find("Cube")!;
        Assert.Equal(["Demo cube", Outline.MaskName, Outline.FillName], cube.GetComponent<MeshRenderer>()!.SharedMaterials.Select(m => m.Name));
        Assert.Equal(Resources.Load<Material>("materials/OutlineMask"), cube.GetComponent<Outline>()!.outlineMaskMaterial);
    }

    /// <summary>
    /// Keeps two sources of the same materials in step: those loaded from the content and those
    /// GameShaders builds in code. Changing a shader, queue or float value in one without the other
    /// fails here.
    /// </summary>
    [Fact]
    public void TheShippedOutlineMaterialsHoldTheValuesOfTheGamesOwn()
    {
        Assert.True(GameStart.Run(PlayerScenes.TestOutlineName));

        foreach (var (path, own) in new[] { ("materials/OutlineMask", GameShaders.OutlineMaskMaterial()), ("materials/OutlineFill", GameShaders.OutlineFillMaterial()) })
        {
            var shipped = Resources.Load<Material>(path)!;
            Assert.Equal((own.Shader, own.RenderQueue), (shipped.Shader, shipped.RenderQueue));
            // Sorted by key so that the result depends on names and values, not on the order in
            // which the properties were stored.
            Assert.Equal(own.Properties.Floats.OrderBy(p => p.Key), shipped.Properties.Floats.OrderBy(p => p.Key));
        }
    }

    /// <summary>
    /// Follows one click through three frames: no capture before it, one capture in the frame after
    /// it, none in the next. The panel then shows the very texture the controller holds, checked by
    /// reference.
    /// </summary>
    [Fact]
    public void TheGlassButtonTakesOneCaptureIntoThePanel()
    {
        Assert.True(GameStart.Run(TestGlassScene.Name));
        host.Step();
        Assert.DoesNotContain("GlassBlur", CommandsOfFrame());

        GameObject.Find(TestGlassScene.ButtonName)!.GetComponent<Button>()!.OnClick.Invoke();

        Assert.Single(CommandsOfFrame(), "GlassBlur");
        Assert.DoesNotContain("GlassBlur", CommandsOfFrame());
        var panel = GameObject.Find("GlassPanel")!;
        Assert.True(panel.GetComponent<RawImage>()!.Enabled);
        Assert.Same(GlassCtrl.instance!._rt, panel.GetComponent<RawImage>()!.Texture);
    }

    [Fact]
    public void TheQualitySceneAppliesTheDevicesTierToTheActivePipelineAndItsPanelChangesIt()
    {
        // Must be set before the scene starts, because the quality tier is worked out from these
        // device figures. This device comes out as High, which gives the render scale of 0.95,
        // shadow distance 35 and shadow map of 1024 checked below.
        SystemInfo.Device = new DeviceInfo { ProcessorFrequency = 2000, ProcessorCount = 4, SystemMemorySize = 6144, GraphicsMemorySize = 1024, GraphicsShaderLevel = 20 };
        Assert.True(GameStart.Run(PlayerScenes.TestQualityName));
        host.Step();

        Assert.Equal((QualityLevel.High, QualityLevel.High), (GameQualitySettings.deviceAdapterLevel, GameQualitySettings.GraphicsLevel));
        Assert.Equal((0.95f, 35f, 1024), (GraphicsSettings.CurrentPipeline!.RenderScale, GraphicsSettings.CurrentPipeline.ShadowDistance, GraphicsSettings.CurrentPipeline.MainLightShadowmapResolution));
        Assert.Equal("MSAA: 1x\nRender Scale: 0.95", GameObject.Find("Status")!.GetComponent<Label>()!.Text);

        // One click moves MSAA from 1x to 2x. No frame is stepped after these two changes, so the
        // panel has to update the pipeline and the status text at once.
        GameObject.Find("MSAA")!.GetComponent<Button>()!.OnClick.Invoke();
        GameObject.Find("RenderScale")!.GetComponent<Slider>()!.Value = 0.5f;

        Assert.Equal((2, 0.5f), (GraphicsSettings.CurrentPipeline.MultisampleCount, GraphicsSettings.CurrentPipeline.RenderScale));
        Assert.Equal("MSAA: 2x\nRender Scale: 0.50", GameObject.Find("Status")!.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void TheStartUpSceneActivatesThePipelineOnceTheContentIsMounted()
    {
        // A null scene name runs the normal start-up, where the pipeline is still null right after
        // Run returns; it becomes current within the 30 frames stepped next.
        Assert.True(GameStart.Run(null, "pipelines/Outlined"));
        Assert.Null(GraphicsSettings.CurrentPipeline);

        host.Step(30);

        Assert.Equal("Outlined", GraphicsSettings.CurrentPipeline?.Name);
    }

    [Fact]
    public void APipelineMissingFromTheContentIsReportedAndCamerasDrawWithoutOne()
    {
        // A missing pipeline does not stop the start: Run still returns true, the current pipeline
        // stays null and the console gets an error that quotes the requested path.
        Assert.True(GameStart.Run(PlayerScenes.TestBlurName, "pipelines/Missing"));

        Assert.Null(GraphicsSettings.CurrentPipeline);
        Assert.Contains(sandbox.Console.Entries, e => e.Severity == ConsoleSeverity.Error && e.Text.Contains("\"pipelines/Missing\" is not in the content"));
    }
}
