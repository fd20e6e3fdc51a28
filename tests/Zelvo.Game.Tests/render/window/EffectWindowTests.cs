/*
 * Renders small scenes through the window fixture shared by the "Window" collection and judges
 * screen effects by the pixels of captured frames. A test calls Scene, then Draw, then captures a
 * plain frame; it then builds or triggers the effect, captures again and compares the two. Scene
 * resets the world and installs a new pipeline asset, so it has to come before anything else is
 * added, and a shape must be drawn again after it. Effect images also go to the temp folder as PNG
 * files, for looking at by eye.
 */
using System.Numerics;
using Engine;
using Engine.Fixtures;
using Engine.Rendering;
using Nolvi;
using Nolvi.RendererFeature;
using static Engine.Fixtures.Pixels;

namespace Zelvo.Game.Tests.render.window;

/// <summary>
/// xUnit makes one WindowFixture for the whole collection and runs the tests in it one after
/// another, so they can share the window and the global pipeline setting.
/// </summary>
[CollectionDefinition("Window")]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>;

/// <summary>Each screen effect on a white square (or an outlined red cube) in front of a grey background, against the frame without it.</summary>
[Collection("Window")]
public sealed class EffectWindowTests
{
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f);
    private readonly WindowFixture fixture;

    public EffectWindowTests(WindowFixture fixture)
    {
        this.fixture = fixture;
        // Runs before each test, as xUnit makes a new instance of the class for each one; the
        // shader and material lookups below come after it.
        GameShaders.Register();
    }

    /// <summary>
    /// CurrentPipeline is static and replaced on each call, so features passed to an earlier call
    /// do not carry over; with no arguments the renderer has no features and gives the plain frame.
    /// </summary>
    private Camera Scene(params RendererFeature[] features)
    {
        fixture.ResetWorld();
        var asset = new PipelineAsset { Renderer = new RendererData() };
        asset.Renderer.Features.AddRange(features);
        GraphicsSettings.CurrentPipeline = asset;
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.BackgroundColor = Grey;
        camera.PostProcessing = true;
        camera.CullingMask = 1 << 0;
        // With no rotation the camera looks along +z, towards shapes left at the origin; the
        // square faces -z, back at it.
        camera.Transform.Position = new Vector3(0, 0, -5);
        return camera;
    }

    private static MeshRenderer Draw(Mesh mesh, Color color)
    {
        var go = new GameObject("shape");
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterials = [new Material(ShaderRegistry.Unlit) { Color = color }];
        return renderer;
    }

    /// <summary>Pixels of the middle row that are neither background nor square: the width of the soft edges.</summary>
    private static int SoftPixels(Texture2D shot) =>
        Enumerable.Range(0, shot.Width).Count(x => At(shot, x, shot.Height / 2) is var c && c.R > 0.55f && c.R < 0.95f);

    private static void Save(Texture2D shot, string name) =>
        File.WriteAllBytes(Path.Combine(Path.GetTempPath(), "zelvo-effect-" + name + ".png"), shot.EncodeToPNG());

    [Fact]
    public void TheBlurSoftensTheEdgesOfTheSquare()
    {
        Scene();
        Draw(TestMeshes.Square(), Color.White);
        var plain = fixture.Host.CaptureFrame();

        Scene(new TestBlurFeature());
        Draw(TestMeshes.Square(), Color.White);
        var volume = new GameObject("volume").AddComponent<Volume>();
        volume.Profile = new VolumeProfile();
        var blur = volume.Profile.Add<TestBlur>();
        blur.downSample.Override(1);
        blur.Iteration.Override(2);
        blur.BiurRadius.Override(2);
        var blurred = fixture.Host.CaptureFrame();
        Save(blurred, "blur");

        // Red strictly between 0.55 and 0.95 counts as soft, clear of both the grey at 0.5 and the
        // white at 1. The middle row crosses two edges, so the plain frame may have one such pixel
        // at each.
        Assert.True(SoftPixels(plain) <= 2, $"the plain frame has {SoftPixels(plain)} soft pixels");
        // Eight pixels over two edges means about four at each, well past what the plain frame is
        // allowed.
        Assert.True(SoftPixels(blurred) >= 8, $"the blurred frame has only {SoftPixels(blurred)} soft pixels");
        Assert.True(At(blurred, 320, 240).R > 0.95f, "the square's middle stays white");
    }

    [Fact]
    public void TheVignetteDarkensTheCornersAndKeepsTheMiddle()
    {
        Scene();
        Draw(TestMeshes.Square(), Color.White);
        var plain = fixture.Host.CaptureFrame();

        Scene(new CustomVignetteRendererFeature());
        Draw(TestMeshes.Square(), Color.White);
        var controller = new GameObject("vignette").AddComponent<VignetteEffectController>();
        controller.intensity = 1f;
        controller.radius = 0.3f;
        controller.smoothness = 0.2f;
        var shaded = fixture.Host.CaptureFrame();
        Save(shaded, "vignette");

        // Shows that the corner is bare background at 0.5, so a value below 0.1 in the other frame
        // comes from the vignette and not from the scene.
        Assert.Equal(At(plain, 3, 3).ToBytes(), Grey.ToBytes());
        Assert.True(At(shaded, 3, 3).R < 0.1f, $"the corner is {At(shaded, 3, 3)}");
        Assert.True(At(shaded, 636, 476).R < 0.1f, $"the far corner is {At(shaded, 636, 476)}");
        Assert.Equal(At(plain, 320, 240).ToBytes(), At(shaded, 320, 240).ToBytes());
    }

    [Fact]
    public void TheGlassCaptureHoldsABlurredCopyOfTheFrame()
    {
        var feature = new GlassBlurRenderPassFeature();
        feature.settings.cmdName = "Glass";
        feature.settings.blurMat = new Material(Shader.Find(GameShaders.GlassBlur));
        feature.settings.blurRt = new RenderTexture(640, 480, 0);
        Scene(feature);
        Draw(TestMeshes.Square(), Color.White);
        var glass = new GameObject("glass").AddComponent<GlassCtrl>();
        // The feature is already installed here, but ShowGlass has not been called, so this frame
        // must still have hard edges.
        var plain = fixture.Host.CaptureFrame();

        glass.ShowGlass();
        // The returned picture is dropped: the frame is rendered for what it leaves in blurRt,
        // which is read next.
        fixture.Host.CaptureFrame();
        var capture = feature.settings.blurRt.ColorBuffer;
        Save(capture, "glass");

        Assert.True(SoftPixels(plain) <= 2);
        // Same bounds as SoftPixels, read from the middle row of the 640 by 480 target.
        var soft = Enumerable.Range(0, 640).Count(x => capture.GetPixel(x, 240) is var c && c.R > 0.55f && c.R < 0.95f);
        Assert.True(soft >= 8, $"the capture has only {soft} soft pixels");
        Assert.False(GlassCtrl.takeShot);
    }

    [Theory]
    [InlineData(Outline.Mode.OutlineVisible, false)]
    [InlineData(Outline.Mode.OutlineAll, false)]
    [InlineData(Outline.Mode.OutlineAll, true)]
    public void TheOutlineDrawsItsColourAroundTheObjectAndNotOverIt(Outline.Mode mode, bool throughPipeline)
    {
        var camera = Scene();
        var cube = Draw(TestMeshes.Cube(), Color.Red);
        cube.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.4f, 0);
        var plain = fixture.Host.CaptureFrame();

        camera = Scene();
        // Has to follow Scene, which would otherwise install a pipeline again. The plain frame
        // above goes through the pipeline in all three cases.
        if (!throughPipeline) GraphicsSettings.CurrentPipeline = null;
        cube = Draw(TestMeshes.Cube(), Color.Red);
        cube.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.4f, 0);
        // The object stays inactive until the materials, colour, width and mode are set, so the
        // outline is not activated half configured.
        cube.GameObject.SetActive(false);
        var outline = cube.GameObject.AddComponent<Outline>();
        outline.outlineMaskMaterial = GameShaders.OutlineMaskMaterial();
        outline.outlineFillMaterial = GameShaders.OutlineFillMaterial();
        outline.OutlineColor = Color.Green;
        outline.OutlineWidth = 15;
        outline.OutlineMode = mode;
        cube.GameObject.SetActive(true);
        // This first frame with the outline is dropped; the assertions read the second.
        fixture.Host.CaptureFrame();
        var outlined = fixture.Host.CaptureFrame();
        Save(outlined, "outline-" + mode + (throughPipeline ? "-pipeline" : ""));

        // Turns one running index into a column and a row: at width 640, index 641 is pixel (1,
        // 1). Colours are compared as bytes, so tiny float differences do not count.
        static int Count(Texture2D shot, Color color) =>
            Enumerable.Range(0, shot.Width * shot.Height).Count(i => shot.GetPixel(i % shot.Width, i / shot.Width).ToBytes() == color.ToBytes());
        Assert.Equal(0, Count(plain, Color.Green));
        Assert.True(Count(outlined, Color.Green) > 500, $"only {Count(outlined, Color.Green)} outline pixels");
        // The middle lies on the cube and must stay red; the corner checked next must stay
        // background, so the green is confined to the surroundings of the cube.
        Assert.Equal(Color.Red.ToBytes(), At(outlined, 320, 240).ToBytes());
        Assert.Equal(Grey.ToBytes(), At(outlined, 3, 3).ToBytes());
        _ = camera;
    }
}
