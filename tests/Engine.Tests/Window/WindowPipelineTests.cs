/*
 * Tests the configurable render pipeline on the shared window with custom passes, render scaling,
 * depth tests and several cameras. A test resets the world, builds a scene around a red square and
 * usually installs a pipeline through UsePass. During a frame the pipeline's feature enqueues the
 * pass, which records the test's commands into a pooled list and executes them. The captured
 * picture is then compared at chosen pixels, or byte for byte with a later frame. UsePass must run
 * before a test sets RenderScale, because it replaces the current pipeline.
 */
using System.Numerics;
using Engine.Fixtures;
using Engine.Rendering;
using static Engine.Fixtures.Pixels;

namespace Engine.Tests.Window;

[Collection("Window")]
public class WindowPipelineTests(WindowFixture fixture)
{
    /// <summary>
    /// The output fragTexCoord is linked by name to the input of both fragment shaders below, so it
    /// has to be renamed in all three together.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main() { fragTexCoord = vertexTexCoord; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// The tint uniform is not set on the material; it comes from the SetGlobalVector call in the
    /// pass. Alpha is forced to 1, so the result is opaque whatever the source alpha was.
    /// </summary>
    private const string Invert = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 tint;
        out vec4 finalColor;
        void main() { vec4 c = texture(texture0, fragTexCoord); finalColor = vec4((vec3(1.0) - c.rgb) * tint.rgb, 1.0); }
        """;

    /// <summary>
    /// The callback runs again on each execution, so it must record the complete command sequence
    /// every time. The list goes back to the pool only after the context has executed it.
    /// </summary>
    private sealed class BlitPass(Action<CommandList> record) : RenderPass
    {
        public override void Execute(RenderContext context, CameraFrame frame)
        {
            var cmd = CommandListPool.Get("test");
            record(cmd);
            context.Execute(cmd);
            CommandListPool.Release(cmd);
        }
    }

    /// <summary>
    /// The same pass instance is enqueued whenever passes are gathered, so a pass used here should
    /// not keep state between frames or cameras.
    /// </summary>
    private sealed class OnePass(RenderPass pass) : RendererFeature
    {
        public override void Create() { }
        public override void AddPasses(PipelineRenderer renderer, CameraFrame frame) => renderer.Enqueue(pass);
    }

    /// <summary>
    /// The square spans -1 to 1 in x and y at z = 0 on the default layer, five units in front of
    /// the camera. That leaves it over the window's centre, with background in the corners.
    /// </summary>
    private static Camera SceneWithRedSquare(Color background)
    {
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.BackgroundColor = background;
        camera.Transform.Position = new Vector3(0, 0, -5);
        var square = new GameObject("square");
        var mesh = new Mesh { Vertices = [new(-1, -1, 0), new(1, -1, 0), new(1, 1, 0), new(-1, 1, 0)] };
        mesh.SetTriangles([0, 1, 2, 0, 2, 3], 0);
        square.AddComponent<MeshFilter>().SharedMesh = mesh;
        square.AddComponent<MeshRenderer>().SharedMaterials = [new Material(ShaderRegistry.Unlit) { Color = Color.Red }];
        return camera;
    }

    /// <summary>
    /// Installs a fresh pipeline asset whose only feature runs the given commands. The setting is
    /// static and stays in force after this method returns.
    /// </summary>
    private static void UsePass(Action<CommandList> record)
    {
        var asset = new PipelineAsset { Renderer = new RendererData() };
        asset.Renderer.Features.Add(new OnePass(new BlitPass(record)));
        GraphicsSettings.CurrentPipeline = asset;
    }

    [Fact]
    public void APassDrawsTheCameraPictureThroughAMaterialAndBackWithGlobalValues()
    {
        fixture.ResetWorld();
        SceneWithRedSquare(Color.Black);
        var invert = new Material(new Shader("Test/Invert", [new ShaderPass("Invert", Vertex, Invert)]));
        var temp = ShaderProps.Id("_InvertTemp");
        UsePass(cmd =>
        {
            // The temporary must be allocated before a blit names it. At 320 by 240 it is half the
            // window in each direction, so the round trip also scales the picture down and up
            // again.
            cmd.AllocTempTarget(temp, 320, 240);
            cmd.SetGlobalVector("tint", new Vector4(1, 1, 0, 1));
            // The inversion happens only on the way into the temporary. The second blit has no
            // material and copies the result back unchanged, since inverting twice would restore
            // the original colours apart from the tint.
            cmd.Blit(RenderTargetHandle.CameraColour, RenderTargetHandle.Temporary(temp), invert, 0);
            cmd.Blit(RenderTargetHandle.Temporary(temp), RenderTargetHandle.CameraColour);
        });

        var shot = fixture.Host.CaptureFrame();

        // Red inverted is cyan, black inverted is white; the tint then drops blue.
        Assert.Equal(new Color(0, 1, 0).ToBytes(), At(shot, 320, 240).ToBytes());
        Assert.Equal(new Color(1, 1, 0).ToBytes(), At(shot, 5, 5).ToBytes());
    }

    [Fact]
    public void AtAHalfRenderScaleThePictureStillFillsTheWindow()
    {
        fixture.ResetWorld();
        SceneWithRedSquare(Color.Blue);
        // An empty callback still installs a pipeline, which the next line needs in order to set
        // its scale.
        UsePass(_ => { });
        GraphicsSettings.CurrentPipeline!.RenderScale = 0.5f;

        var shot = fixture.Host.CaptureFrame();

        Assert.Equal(Color.Red.ToBytes(), At(shot, 320, 240).ToBytes());
        Assert.Equal(Color.Blue.ToBytes(), At(shot, 5, 5).ToBytes());
        // The far corner is what shows the stretch: a half-size picture left unscaled would cover
        // only 320 by 240 and could not reach both corners.
        Assert.Equal(Color.Blue.ToBytes(), At(shot, 634, 474).ToBytes());
    }

    [Fact]
    public void AGreaterDepthTestDrawsOnlyWhereSomethingNearerIsInFront()
    {
        fixture.ResetWorld();
        var camera = SceneWithRedSquare(Color.Black);
        var behind = new GameObject("behind");
        behind.Transform.Position = new Vector3(1, 0, 2);
        var mesh = new Mesh { Vertices = [new(-1, -1, 0), new(1, -1, 0), new(1, 1, 0), new(-1, 1, 0)] };
        mesh.SetTriangles([0, 1, 2, 0, 2, 3], 0);
        behind.AddComponent<MeshFilter>().SharedMesh = mesh;
        // The transparent queue draws this after the red square, whose depth must already be
        // stored for the Greater test to have something to compare with.
        var hidden = new Material(ShaderRegistry.Unlit) { Color = Color.Green, RenderQueue = RenderQueue.Transparent };
        hidden.SetInt(Material.DepthTestProperty, (int)DepthCompare.Greater);
        behind.AddComponent<MeshRenderer>().SharedMaterials = [hidden];

        var shot = fixture.Host.CaptureFrame();
        // The ray from the camera at z = -5 through x 0.5 at z = 0 reaches z = 2 at 0.5 * 7 / 5 =
        // 0.7, inside the green square's span of 0 to 2. The green fragment there is farther than
        // the stored red one, so it passes.
        var overlap = camera.WorldToScreenPoint(new Vector3(0.5f, 0, 0));
        var clear = camera.WorldToScreenPoint(new Vector3(2.5f, 0, 2));

        Assert.Equal(Color.Green.ToBytes(), At(shot, (int)overlap.X, (int)overlap.Y).ToBytes());
        Assert.Equal(Color.Black.ToBytes(), At(shot, (int)clear.X, (int)clear.Y).ToBytes());
    }

    [Fact]
    public void ThroughThePipelineALaterCameraThatClearsDepthKeepsTheEarlierPicture()
    {
        fixture.ResetWorld();
        var first = SceneWithRedSquare(Color.Blue);
        first.CullingMask = 1 << 0;
        var overlay = new GameObject("overlay").AddComponent<Camera>();
        overlay.Depth = 1;
        overlay.ClearFlags = CameraClearFlags.Depth;
        overlay.Transform.Position = new Vector3(0, 0, -5);
        overlay.CullingMask = 1 << 1;
        var side = new GameObject("side");
        side.Layer = 1;
        // The green square spans x 2 to 3, clear of the red one, so each camera's contribution can
        // be sampled separately.
        side.Transform.Position = new Vector3(2.5f, 0, 0);
        var mesh = new Mesh { Vertices = [new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0)] };
        mesh.SetTriangles([0, 1, 2, 0, 2, 3], 0);
        side.AddComponent<MeshFilter>().SharedMesh = mesh;
        side.AddComponent<MeshRenderer>().SharedMaterials = [new Material(ShaderRegistry.Unlit) { Color = Color.Green }];
        UsePass(_ => { });
        // Scaling sends the cameras through a target of a different size from the window, and the
        // second camera has to keep the first one's colours there as well.
        GraphicsSettings.CurrentPipeline!.RenderScale = 0.5f;

        var shot = fixture.Host.CaptureFrame();
        var green = overlay.WorldToScreenPoint(new Vector3(2.5f, 0, 0));

        Assert.Equal(Color.Red.ToBytes(), At(shot, 320, 240).ToBytes());
        Assert.Equal(Color.Green.ToBytes(), At(shot, (int)green.X, (int)green.Y).ToBytes());
        Assert.Equal(Color.Blue.ToBytes(), At(shot, 5, 5).ToBytes());
    }

    /// <summary>
    /// Averages a slightly shifted sample of the source with a channel-rotated sample of _Picture.
    /// Pure blue gives (0, 0.5, 0.5), so a wrong binding of either texture shows in the colour.
    /// </summary>
    private const string Mix = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D _Picture;
        out vec4 finalColor;
        void main() { finalColor = vec4(texture(texture0, fragTexCoord + vec2(0.013, 0.0)).rgb * 0.5 + texture(_Picture, fragTexCoord).gbr * 0.5, 1.0); }
        """;

    /// <summary>
    /// These strings are both the test names and the keys compared in the test. A string changed in
    /// only one place would match no case and quietly run as a pass without blits.
    /// </summary>
    public static TheoryData<string> PassShapes => new()
    {
        "no commands", "inverted into a temporary and copied back", "copied into a temporary and drawn back inverted",
        "drawn onto itself inverted", "copied into a smaller temporary and back", "mixed with itself through a global texture",
        "a second camera keeps the first one's picture",
    };

    [Theory]
    [MemberData(nameof(PassShapes))]
    public void LaterFramesThatSkipCopiesShowTheFirstFramesPicture(string shape)
    {
        fixture.ResetWorld();
        var camera = SceneWithRedSquare(Color.Blue);
        var invert = new Material(new Shader("Test/Invert", [new ShaderPass("Invert", Vertex, Invert)]));
        var mix = new Material(new Shader("Test/Mix", [new ShaderPass("Mix", Vertex, Mix)]));
        var temp = ShaderProps.Id("_CopyTemp");
        var colour = RenderTargetHandle.CameraColour;
        var temporary = RenderTargetHandle.Temporary(temp);
        UsePass(cmd =>
        {
            // Set for every shape, with white leaving the inverted colours untouched. The shapes
            // without a case below record only this command.
            cmd.SetGlobalVector("tint", new Vector4(1, 1, 1, 1));
            switch (shape)
            {
                case "inverted into a temporary and copied back":
                    cmd.AllocTempTarget(temp, 640, 480);
                    cmd.Blit(colour, temporary, invert, 0);
                    cmd.Blit(temporary, colour);
                    break;
                case "copied into a temporary and drawn back inverted":
                    // The temporary has the window's size and point filtering, so the plain copy
                    // keeps each pixel's value before it is inverted on the way back.
                    cmd.AllocTempTarget(temp, 640, 480, 0, FilterMode.Point);
                    cmd.Blit(colour, temporary);
                    cmd.Blit(temporary, colour, invert, 0);
                    break;
                case "drawn onto itself inverted":
                    cmd.Blit(colour, colour, invert, 0);
                    break;
                case "copied into a smaller temporary and back":
                    cmd.AllocTempTarget(temp, 320, 240);
                    cmd.Blit(colour, temporary);
                    cmd.Blit(temporary, colour, invert, 0);
                    break;
                case "mixed with itself through a global texture":
                    // The global texture is the camera colour, which is also the final blit's
                    // destination. The temporary copy supplies the other input, texture0.
                    cmd.SetGlobalTexture(ShaderProps.Id("_Picture"), colour);
                    cmd.AllocTempTarget(temp, 640, 480, 0, FilterMode.Point);
                    cmd.Blit(colour, temporary);
                    cmd.Blit(temporary, colour, mix, 0);
                    break;
            }
        });
        if (shape == "a second camera keeps the first one's picture")
        {
            // With the first camera limited to layer 0 and nothing placed on layer 1, the second
            // camera draws no objects and clears nothing, so the first picture must come through
            // unchanged.
            camera.CullingMask = 1 << 0;
            var second = new GameObject("second").AddComponent<Camera>();
            (second.Depth, second.ClearFlags, second.CullingMask) = (1, CameraClearFlags.Nothing, 1 << 1);
            second.Transform.Position = new Vector3(0, 0, -5);
        }

        var first = fixture.Host.CaptureFrame().GetRawTextureData();
        // An uncaptured frame runs in between, so the comparison is between the first and third
        // frames and includes any state carried over by a frame that nobody read back.
        fixture.Host.Frame();
        var later = fixture.Host.CaptureFrame().GetRawTextureData();

        Assert.True(first.AsSpan().SequenceEqual(later), $"with a pass {shape}, a later frame differs from the first");
        // Equality alone would also hold for two blank pictures. A pixel whose first and third
        // bytes differ rules out a picture that is entirely black, white or grey.
        Assert.Contains(first.Chunk(4), pixel => pixel[0] != pixel[2]);
    }

    [Fact]
    public void TheDeviceInformationCarriesTheWindowsGraphicsDevice()
    {
        fixture.ResetWorld();

        var device = SystemInfo.Device;

        // The device name depends on the machine, so it only has to be present, and the version
        // text is checked by its prefix alone.
        Assert.NotEqual("", device.GraphicsDeviceName);
        Assert.StartsWith("OpenGL ", device.GraphicsDeviceVersion, StringComparison.Ordinal);
        Assert.True(device.GraphicsShaderLevel >= 33, $"shader level {device.GraphicsShaderLevel}");
        Assert.True(device.MaxTextureSize >= 1024);
        Assert.Equal(GraphicsDeviceType.OpenGLCore, device.GraphicsDeviceType);
    }
}
