/*
 * Compares a blurred frame drawn by the engine with one issued directly through Raylib.
 * BenchmarkDotNet picks the setup whose Target names the benchmark, so a run prepares either the
 * engine scene or the raw shader and render texture. Both setups call Open first, since their
 * graphics resources need a live window. Close serves both cases and releases whatever was created
 * before disposing of the window.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Host;
using Engine.Rendering;
using Raylib_cs;
using Camera = Engine.Rendering.Camera;
using Color = Engine.Rendering.Color;
using Material = Engine.Rendering.Material;
using Mesh = Engine.Rendering.Mesh;
using Shader = Engine.Rendering.Shader;

namespace Zelvo.Bench.Render;

/// <summary>
/// One 1280 by 720 window frame of the test scene (a white square before a grey background) with the test blur
/// pass, against the same frame drawn with raw Raylib-cs calls: the scene into a render texture of the same size
/// and one pass of the same blur shader from it onto the screen. Needs a display (the virtual one in CI).
/// </summary>
[SimpleJob(warmupCount: 5, iterationCount: 15)]
public class BlurFrameBench
{
    private const int Width = 1280;
    private const int Height = 720;

    private WindowHost window = null!;
    private Raylib_cs.Shader rawBlur;
    private RenderTexture2D rawTarget;

    [GlobalSetup(Target = nameof(EngineFrameWithBlur))]
    public void SetupEngine()
    {
        Open();
        GameShaders.Register();
        var asset = new PipelineAsset { Renderer = new RendererData() };
        asset.Renderer.Features.Add(new TestBlurFeature());
        GraphicsSettings.CurrentPipeline = asset;
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.5f, 0.5f, 0.5f);
        camera.PostProcessing = true;
        camera.Transform.Position = new Vector3(0, 0, -5);
        var square = new GameObject("square");
        // Four corners of a 2 by 2 square around the origin; the two triangles share the diagonal
        // from corner 0 to corner 2.
        var mesh = new Mesh { Vertices = [new(-1, -1, 0), new(1, -1, 0), new(1, 1, 0), new(-1, 1, 0)] };
        mesh.SetTriangles([0, 1, 2, 0, 2, 3], 0);
        square.AddComponent<MeshFilter>().SharedMesh = mesh;
        square.AddComponent<MeshRenderer>().SharedMaterials = [new Material(ShaderRegistry.Unlit) { Color = Color.White }];
        var volume = new GameObject("volume").AddComponent<Volume>();
        volume.Profile = new VolumeProfile();
        var blur = volume.Profile.Add<TestBlur>();
        blur.downSample.Override(1);
        blur.Iteration.Override(0);
        blur.BiurRadius.Override(2);
    }

    [GlobalSetup(Target = nameof(RawRaylibFrameWithBlur))]
    public void SetupRaw()
    {
        Open();
        // Registration has to come before the lookup below, which takes the blur's sources from
        // the registered shader's first pass.
        GameShaders.Register();
        var pass = Shader.Find(GameShaders.TestBlur)!.Passes[0];
        rawBlur = Raylib.LoadShaderFromMemory(pass.VertexSource, pass.FragmentSource);
        var power = 2f;
        // A uniform keeps its value in the shader program, so setting it once here serves all the
        // frames. The number equals the BiurRadius override in SetupEngine.
        Raylib.SetShaderValue(rawBlur, Raylib.GetShaderLocation(rawBlur, "_FocusPower"), power, ShaderUniformDataType.Float);
        rawTarget = Raylib.LoadRenderTexture(Width, Height);
    }

    [GlobalCleanup]
    public void Close()
    {
        // The handles stay at id 0 when SetupRaw has not run, so the engine case skips both
        // unloads. They come before the window's disposal because they need its graphics context.
        if (rawTarget.Id != 0) Raylib.UnloadRenderTexture(rawTarget);
        if (rawBlur.Id != 0) Raylib.UnloadShader(rawBlur);
        window.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void RawRaylibFrameWithBlur()
    {
        // The scene must be complete in the texture before the second half samples it, so texture
        // mode ends before screen drawing begins.
        Raylib.BeginTextureMode(rawTarget);
        Raylib.ClearBackground(new Raylib_cs.Color(128, 128, 128, 255));
        // Centres a 300 pixel square: its top left corner is at (640 - 150, 360 - 150) = (490,
        // 210).
        Raylib.DrawRectangle(Width / 2 - 150, Height / 2 - 150, 300, 300, Raylib_cs.Color.White);
        Raylib.EndTextureMode();
        Raylib.BeginDrawing();
        Raylib.BeginShaderMode(rawBlur);
        // The negative source height flips the picture, because OpenGL render textures are stored
        // bottom row first.
        Raylib.DrawTextureRec(rawTarget.Texture, new Rectangle(0, 0, Width, -Height), Vector2.Zero, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Raylib.EndDrawing();
    }

    [Benchmark]
    public void EngineFrameWithBlur() => window.Frame();

    /// <summary>
    /// TryOpen gives null on failure, which becomes an exception carrying its error text, so a
    /// setup stops before touching graphics without a window.
    /// </summary>
    private void Open() =>
        window = WindowHost.TryOpen(new WindowOptions { Width = Width, Height = Height, Title = "Blur bench", Hidden = true, TargetFrameRate = 0 }, out var error)
            ?? throw new InvalidOperationException("The blur benchmark needs a display: " + error);
}
