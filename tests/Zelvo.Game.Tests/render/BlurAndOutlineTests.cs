/*
 * Checks the command lists that two full-screen effects, a blur and an outline, record in a
 * headless frame. A test builds an EffectWorld around one feature, sets values on it, runs a frame
 * and compares the recorded commands with a list written out by hand. The blur finds its shader by
 * name in the process-wide registry, so that must be filled before the first frame, while the
 * outline gets its shader through its own settings. Dispose resets the registry so that one test's
 * shaders do not reach the next.
 */
using System.Numerics;
using Engine;
using Engine.Fixtures;
using Engine.Rendering;
using Zelvo.Fixtures;
using Zelvo.Game.Tests.util;
using static Zelvo.Game.Tests.render.EffectWorld;

namespace Zelvo.Game.Tests.render;

public sealed class BlurAndOutlineTests : ConsoleCapture
{
    private static readonly RenderTargetHandle Colour = RenderTargetHandle.CameraColour;

    protected override void Dispose(bool disposing)
    {
        EngineState.ResetShaders();
        EngineWorld.ResetProcess();
        base.Dispose(disposing);
    }

    /// <summary>
    /// Registers the shader before the world exists, because a blur that misses it on its first
    /// frame stays silent for good. Without the shader the registry is reset instead, so an earlier
    /// registration cannot satisfy the lookup. The blur's values reach the pass through a Volume in
    /// the scene, not through the feature.
    /// </summary>
    private static EffectWorld BlurWorld(float downSample, int iterations, float radius = 1.5f, bool withShader = true)
    {
        if (withShader) ShaderRegistry.Register(FakeShader(GameShaders.TestBlur, 2));
        else EngineState.ResetShaders();
        var world = new EffectWorld(new TestBlurFeature());
        var volume = new GameObject("volume").AddComponent<Volume>();
        volume.Profile = new VolumeProfile();
        var blur = volume.Profile.Add<TestBlur>();
        blur.downSample.Override(downSample);
        blur.Iteration.Override(iterations);
        blur.BiurRadius.Override(radius);
        return world;
    }

    /// <summary>
    /// The five commands expected for one iteration: resize the temporary, then draw it to the
    /// camera colour with pass 0 and copy back, then the same with pass 1. The result therefore
    /// ends up in the temporary, ready for the next bounce.
    /// </summary>
    private static List<RenderCommand> Bounce(Material material, int width, int height)
    {
        var t = Temp("_TempTargetBlur");
        return
        [
            new AllocTempTargetCommand(t.Id, new RenderTargetDescriptor(width, height), FilterMode.Point),
            new BlitCommand(t, Colour, material, 0), new BlitCommand(Colour, t),
            new BlitCommand(t, Colour, material, 1), new BlitCommand(Colour, t),
        ];
    }

    [Fact]
    public void TheBlurBouncesThroughHalfThenDoubleSizeAndEndsWithPassZero()
    {
        var world = BlurWorld(downSample: 1, iterations: 2);
        // At half scale the camera target is 960 by 540, so the blur's sizes must come from the
        // scaled target: half of it is 480 by 270 and double is 1920 by 1080.
        world.Asset.RenderScale = 0.5f;

        var list = Assert.Single(world.Frame());

        // The material is made by the pass, so it is taken from the recording. Index 4 is the
        // first draw that carries one, after the global texture, the first allocation, the plain
        // copy and the first bounce's allocation.
        var material = ((BlitCommand)list.Commands[4]).Material!;
        var t = Temp("_TempTargetBlur");
        List<RenderCommand> expected =
        [
            new SetGlobalTextureCommand(ShaderProps.Id("_MainTex"), Colour),
            new AllocTempTargetCommand(t.Id, new RenderTargetDescriptor(960, 540), FilterMode.Point),
            new BlitCommand(Colour, t),
            .. Bounce(material, 480, 270), .. Bounce(material, 480, 270),
            .. Bounce(material, 1920, 1080), .. Bounce(material, 1920, 1080),
            new BlitCommand(t, Colour, material, 0),
        ];
        Assert.Equal("Render Blur Effects", list.Name);
        Assert.Equal(expected, list.Commands);
        Assert.Equal(1.5f, material.GetFloat("_FocusPower"));
        Assert.Equal(GameShaders.TestBlur, material.Shader.Name);
    }

    [Fact]
    public void WithNoIterationsTheBlurCopiesOnceAndDrawsBackWithPassZero()
    {
        var world = BlurWorld(downSample: 1, iterations: 0);

        var list = Assert.Single(world.Frame());

        var t = Temp("_TempTargetBlur");
        Assert.Equal([typeof(SetGlobalTextureCommand), typeof(AllocTempTargetCommand), typeof(BlitCommand), typeof(BlitCommand)], list.Commands.Select(c => c.GetType()));
        Assert.Equal(new BlitCommand(Colour, t), list.Commands[2]);
        // A command of another type would give the default tuple here, but the type list above has
        // already ruled that out.
        Assert.Equal((t, Colour, 0), list.Commands[3] is BlitCommand b ? (b.Source, b.Destination, b.Pass) : default);
    }

    /// <summary>
    /// The changes are delegates because the world they act on does not exist until the test body
    /// has built it.
    /// </summary>
    public static TheoryData<string, Action<EffectWorld>> BlurSkips => new()
    {
        { "downSample 0", _ => Blur().downSample.Override(0) },
        { "downSample below 0", _ => Blur().downSample.Override(-1) },
        { "post-processing off", w => w.Camera.PostProcessing = false },
        { "no volume", _ => EngineObject.FindObjectOfType<Volume>()!.Enabled = false },
        { "setting switched off", _ => Blur().Active = false },
    };

    private static TestBlur Blur() => EngineObject.FindObjectOfType<Volume>()!.Profile!.Components.OfType<TestBlur>().Single();

    [Theory]
    [MemberData(nameof(BlurSkips))]
    public void TheBlurRecordsNothingWhen(string _, Action<EffectWorld> change)
    {
        var world = BlurWorld(downSample: 0.5f, iterations: 1);
        // Proves that the blur does record in this setup, so the empty second frame can be put
        // down to the change alone.
        Assert.NotEmpty(world.Frame());

        change(world);

        Assert.Empty(world.Frame());
    }

    [Fact]
    public void AMissingBlurShaderIsReportedOnceAndThePassRecordsNothingEver()
    {
        var world = BlurWorld(downSample: 1, iterations: 1, withShader: false);

        world.Frame();
        // Registering the shader between the two frames shows that the lookup is not repeated: the
        // second frame is still empty, and there is still a single error.
        ShaderRegistry.Register(FakeShader(GameShaders.TestBlur, 2));
        var later = world.Frame();

        Assert.Equal(["Shader not found."], Console.Texts(ConsoleSeverity.Error));
        Assert.Empty(later);
    }

    [Fact]
    public void TheTestOutlineSetsItsValuesDrawsThroughATemporaryAndReleasesItAtCleanUp()
    {
        var feature = new TestOutlineFeature();
        feature.Setting._Shader = FakeShader("Hidden/TestOutline");
        feature.Setting._EdgeColor = new Color(1, 0, 0, 1);
        feature.Setting._OutlineWidth = 3;
        var world = new EffectWorld(feature);
        // Unlike the blur's temporary, the outline's is expected at the full 1920 by 1080 although
        // the render scale is 0.5.
        world.Asset.RenderScale = 0.5f;

        var lists = world.Frame();

        var draw = lists.Single(l => l.Name == "Render Outline Effects");
        var t = Temp("_TempTargetOutline");
        var blit = (BlitCommand)draw.Commands[1];
        Assert.Equal(
        [
            new AllocTempTargetCommand(t.Id, new RenderTargetDescriptor(1920, 1080, RenderTextureFormat.Default, 0, 1), FilterMode.Point),
            new BlitCommand(Colour, t, blit.Material, 0),
            new BlitCommand(t, Colour),
        ], draw.Commands);
        // The release belongs to a separate list, so the temporary outlives the list that draws
        // with it.
        Assert.Equal([new ReleaseTempTargetCommand(t.Id)], lists.Single(l => l.Name == "Cleanup").Commands);
        var m = blit.Material!;
        Assert.Equal(new Color(1, 0, 0, 1), m.GetColor("_EdgeColor"));
        // Of these six values the test set just the width, 3; the others are the feature's own
        // settings arriving in the material unchanged.
        Assert.Equal(
            [100f, 3f, 0.9f, 1f, 1f, 1f],
            new[] { "_DepthThresholdScale", "_OutlineWidth", "_SmoothPow", "_DepthSensitivity", "_ColorSensitivity", "_NormalsSensitivity" }.Select(m.GetFloat));
    }

    [Fact]
    public void AnOutlineWithoutAShaderLogsThroughTheFrameworkLogAndRecordsNothing()
    {
        // This error is read from the framework log, whereas the blur's missing shader is read
        // from the console. The capture has to be in place before the frame that logs.
        using var log = new CapturingLog();
        var world = new EffectWorld(new TestOutlineFeature());

        var lists = world.Frame();

        Assert.Equal(["Shader not found."], log.At("Error"));
        Assert.DoesNotContain(lists, l => l.Name == "Render Outline Effects");
    }
}
