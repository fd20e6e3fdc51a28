/*
 * Checks the vignette and glass effects through the command lists that a frame records, not
 * through pixels. EffectWorld is built with the renderer features under test, and Frame returns
 * the lists of one frame. The vignette is driven by an active controller. The glass is driven by
 * the static GlassCtrl.takeShot flag, which a capture consumes and which GlassCtrl raises from its
 * own showGlass request.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Nolvi.RendererFeature;
using static Zelvo.Game.Tests.render.EffectWorld;

namespace Zelvo.Game.Tests.render;

public class VignetteAndGlassTests
{
    private static readonly RenderTargetHandle Colour = RenderTargetHandle.CameraColour;

    [Fact]
    public void TheVignettePassRunsOnlyWhileAControllerIsActiveFromTheNextFrameOn()
    {
        var world = new EffectWorld(new CustomVignetteRendererFeature());
        Assert.Empty(world.Frame());

        var controller = new GameObject("vignette").AddComponent<VignetteEffectController>();
        controller.center = new Vector2(0.25f, 0.75f);
        controller.intensity = 0.8f;
        var lists = world.Frame();

        var list = Assert.Single(lists);
        var t = Temp("_TempVignetteTexture");
        // The third command is the one that carries the material. It is fetched first because the
        // expected list below needs the same instance.
        var material = ((BlitCommand)list.Commands[2]).Material!;
        Assert.Equal("CustomVignetteEffect", list.Name);
        // The camera colour is copied to a temporary and drawn back through the material, so the
        // shader never reads the target it is writing.
        Assert.Equal(
        [
            new AllocTempTargetCommand(t.Id, new RenderTargetDescriptor(1920, 1080, DepthBits: 24), FilterMode.Point),
            new BlitCommand(Colour, t),
            new BlitCommand(t, Colour, material, 0),
        ], list.Commands);
        Assert.Equal(new Vector4(0.25f, 0.75f, 0, 0), material.GetVector("_VignetteCenter"));
        // Only the intensity was set; 0.5 and 0.2 are the controller's defaults for radius and
        // smoothness.
        Assert.Equal((0.8f, 0.5f, 0.2f), (material.GetFloat("_VignetteIntensity"), material.GetFloat("_VignetteRadius"), material.GetFloat("_VignetteSmoothness")));
        // The list holds no release command, yet no temporary may stay alive once the frame is
        // over.
        Assert.Equal(0, world.Host.Rendering.LiveTemporaries);

        controller.GameObject.SetActive(false);
        Assert.Empty(world.Frame());
    }

    [Fact]
    public void WithoutTheVignetteFeatureTheControllerDrawsItselfOverEachCamera()
    {
        var world = new EffectWorld();
        var second = new GameObject("second").AddComponent<Camera>();
        var controller = new GameObject("vignette").AddComponent<VignetteEffectController>();

        var lists = world.Frame();

        Assert.Equal(new HashSet<Camera> { world.Camera, second }, lists.Select(l => l.Camera).ToHashSet());
        // The set comparison hides duplicates, so the count is needed to rule out two lists for
        // one camera.
        Assert.Equal(2, lists.Count);
        Assert.All(lists, l => Assert.Equal([new BlitCommand(Colour, Colour, controller.vignetteMaterial, 0)], l.Commands));
    }

    [Fact]
    public void WithTheFeatureTheVignetteIsDrawnOncePerCamera()
    {
        var world = new EffectWorld(new CustomVignetteRendererFeature());
        new GameObject("vignette").AddComponent<VignetteEffectController>();

        var lists = world.Frame();

        // A single list means that the controller holds back its own drawing when the feature is
        // present; otherwise the vignette would be applied twice.
        Assert.Equal(["CustomVignetteEffect"], lists.Select(l => l.Name));
    }

    [Fact]
    public void ReEnablingTheControllerKeepsItsOneMaterial()
    {
        _ = new EffectWorld();
        var controller = new GameObject("vignette").AddComponent<VignetteEffectController>();
        var first = controller.vignetteMaterial;

        controller.Enabled = false;
        controller.Enabled = true;

        Assert.Same(first, controller.vignetteMaterial);
    }

    /// <summary>
    /// The default mask holds only layer 0. It must leave out layer 1, the UI layer, because a
    /// camera that draws it gets no capture.
    /// </summary>
    private static (EffectWorld World, GlassBlurRenderPassFeature Feature) GlassWorld(int cullingMask = 1 << 0)
    {
        var feature = new GlassBlurRenderPassFeature();
        feature.settings.cmdName = "Glass";
        feature.settings.blurMat = new Material(FakeShader("Nolvi/GlassBlur"));
        feature.settings.blurRt = new RenderTexture(64, 64, 0) { Name = "glass" };
        var world = new EffectWorld(feature);
        world.Camera.CullingMask = cullingMask;
        return (world, feature);
    }

    [Fact]
    public void TheGlassCaptureBlursInThreeRoundsOfWideningReachAndTakesTheRequest()
    {
        var (world, feature) = GlassWorld();
        GlassCtrl.takeShot = true;

        var lists = world.Frame();

        var list = lists.Single(l => l.Name == "Glass");
        var offsets = list.Commands.OfType<SetGlobalVectorCommand>().ToList();
        Assert.All(offsets, o => Assert.Equal(ShaderProps.Id("offsets"), o.PropertyId));
        // Each round blurs across and then down. The divisor halves per round, 1920, 960, 480 and
        // 1080, 540, 270, so the reach is 2, 4 and 8 pixels of the full frame.
        Assert.Equal(
            [new(2f / 1920, 0, 0, 0), new(0, 2f / 1080, 0, 0), new(2f / 960, 0, 0, 0), new(0, 2f / 540, 0, 0), new(2f / 480, 0, 0, 0), new Vector4(0, 2f / 270, 0, 0)],
            offsets.Select(o => o.Value));
        var allocations = list.Commands.OfType<AllocTempTargetCommand>().ToList();
        Assert.Equal(7, allocations.Count);
        // The temporaries stay at full size in each round; only the offsets widen the blur.
        Assert.All(allocations, a => Assert.Equal((new RenderTargetDescriptor(1920, 1080), FilterMode.Bilinear), (a.Descriptor, a.Filter)));
        var blits = list.Commands.OfType<BlitCommand>().ToList();
        Assert.Equal((Colour, Temp("_TemporaryColorTexture")), (blits[0].Source, blits[0].Destination));
        Assert.Equal((Temp("blurredID"), RenderTargetHandle.Of(feature.settings.blurRt!)), (blits[^1].Source, blits[^1].Destination));
        // Six blurring blits pair with the six offsets, between the plain copy from the camera and
        // the final write to blurRt.
        Assert.Equal(6, blits.Count(b => b.Material == feature.settings.blurMat));
        Assert.False(GlassCtrl.takeShot);
        Assert.Equal(
            [new ReleaseTempTargetCommand(ShaderProps.Id("_TemporaryColorTexture")), new ReleaseTempTargetCommand(ShaderProps.Id("blurredID")), new ReleaseTempTargetCommand(ShaderProps.Id("blurredID2"))],
            lists.Single(l => l.Name == "Cleanup").Commands);
        // The capture cleared takeShot, so the next frame records none.
        Assert.DoesNotContain(world.Frame(), l => l.Name == "Glass");
    }

    /// <summary>
    /// A mask of -1 has all bits set and so includes layer 1. The scene view case has a mask that
    /// would otherwise allow the capture, so only the camera kind stops it.
    /// </summary>
    [Theory]
    [InlineData("the UI layer in the mask", -1, CameraKind.Game)]
    [InlineData("only the UI layer", 1 << 1, CameraKind.Game)]
    [InlineData("the scene view", 1 << 0, CameraKind.SceneView)]
    public void TheGlassNeverCapturesFor(string _, int cullingMask, CameraKind kind)
    {
        var (world, _) = GlassWorld(cullingMask);
        world.Camera.Kind = kind;
        GlassCtrl.takeShot = true;

        Assert.DoesNotContain(world.Frame(), l => l.Name == "Glass");
        // A camera that is passed over must not use up the request.
        Assert.True(GlassCtrl.takeShot);
    }

    [Fact]
    public void AGlassRequestBecomesExactlyOneCaptureAndARequestMadeWhileOneIsPendingIsKept()
    {
        var (world, _) = GlassWorld();
        var glass = new GameObject("glass").AddComponent<GlassCtrl>();
        Assert.Same(glass, GlassCtrl.instance);
        world.Frame();

        glass.ShowGlass();
        var first = world.Frame();
        Assert.Contains(first, l => l.Name == "Glass");
        Assert.False(glass.showGlass);

        // A capture is already pending when ShowGlass is called. The step must leave showGlass
        // set, and the next frame then records one capture and clears it.
        GlassCtrl.takeShot = true;
        glass.ShowGlass();
        world.Host.Step();
        Assert.True(glass.showGlass);
        var next = world.Frame();
        Assert.Single(next, l => l.Name == "Glass");
        Assert.False(glass.showGlass);
    }

    [Fact]
    public void HidingTheGlassWorksAfterItsCaptureAndTheButtonTogglesIt()
    {
        var (world, feature) = GlassWorld();
        var glass = new GameObject("glass").AddComponent<GlassCtrl>();
        // The controller shares the feature's target, so hiding the glass clears the very texture
        // that the capture wrote.
        glass._rt = feature.settings.blurRt;
        world.Frame();

        glass.OnClick();
        world.Frame();
        Assert.True(glass.realShowGlass);
        // A marker pixel, so that the clearing done by the second click can be seen.
        glass._rt!.ColorBuffer.SetPixel(0, 0, Color.Red);

        glass.OnClick();

        Assert.False(glass.showGlass || glass.realShowGlass);
        Assert.Equal(Color.Clear, glass._rt.ColorBuffer.GetPixel(0, 0));
        glass.OnClick();
        Assert.True(glass.showGlass);
        // No frame has run since the third click, so this withdraws a request that has not been
        // captured yet.
        glass.HideGlass();
        Assert.False(glass.showGlass);
    }
}
