/*
 * Draws small scenes through the real window host and checks single pixels of the result. The
 * tests share one window through the "Window" collection, so each starts with ResetWorld to drop
 * the objects of the one before. Helpers build flat coloured squares. A test then runs a frame,
 * either into a camera's own texture or captured from the window, and compares colours at points
 * chosen well inside a shape or the background.
 */
using Engine.Fixtures;
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using static Engine.Fixtures.Pixels;

namespace Engine.Tests.Window;

/// <summary>
/// Membership in this collection supplies the shared fixture and keeps its test classes from
/// running in parallel with each other, which one window and one global world require.
/// </summary>
[Collection("Window")]
public class WindowDrawingTests(WindowFixture fixture)
{
    private static readonly Color Sky = new(0.2f, 0.4f, 0.8f);

    /// <summary>
    /// The square is centred on the origin in the z = 0 plane with sides of twice half, and is made
    /// of two triangles sharing the diagonal from vertex 0 to vertex 2.
    /// </summary>
    private static Mesh Quad(float half)
    {
        var mesh = new Mesh { Vertices = [new(-half, -half, 0), new(half, -half, 0), new(half, half, 0), new(-half, half, 0)] };
        mesh.UV0 = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        mesh.SetTriangles([0, 1, 2, 0, 2, 3], 0);
        return mesh;
    }

    /// <summary>
    /// Despite the name, the shape is a flat square. Each call makes its own mesh and material, so
    /// a test can change one object's material without affecting another.
    /// </summary>
    private static MeshRenderer Cube(string name, Vector3 position, float half, Color color, int queue = RenderQueue.Geometry)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<MeshFilter>().SharedMesh = Quad(half);
        var renderer = go.AddComponent<MeshRenderer>();
        var material = new Material(ShaderRegistry.Unlit) { Color = color, RenderQueue = queue };
        renderer.SharedMaterials = [material];
        return renderer;
    }

    [Fact]
    public void CameraDrawsMeshesIntoItsTargetTextureInQueueOrder()
    {
        fixture.Host.ResetWorld();
        var camera = new GameObject("cam").AddComponent<Camera>();
        camera.BackgroundColor = Sky;
        camera.Transform.Position = new Vector3(0, 0, -5);
        camera.TargetTexture = new RenderTexture(64, 64, 24);
        Cube("back", new Vector3(0, 0, 0), 1, Color.Red, RenderQueue.Geometry);
        var front = Cube("left", new Vector3(-1, 0, 0), 0.5f, Color.Green, RenderQueue.Transparent);
        // Both squares lie at z = 0 and overlap from x -1 to -0.5. Always lets the green one,
        // drawn later by its queue, cover the red without depending on how equal depths compare.
        front.Material!.SetInt(Material.DepthTestProperty, (int)DepthCompare.Always);
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.Color = Color.Blue;
        line.SetPositions([new Vector3(-3, -2.2f, 0), new Vector3(3, -2.2f, 0)]);

        fixture.Host.Frame();
        var pixels = camera.TargetTexture.ColorBuffer;
        // Written before the assertions, so the picture is there to look at when one of them
        // fails.
        File.WriteAllBytes(Path.Combine(Path.GetTempPath(), "zelvo-window-target.png"), pixels.EncodeToPNG());

        Assert.Equal(Sky.ToBytes(), pixels.GetPixel(1, 1).ToBytes());
        Assert.Equal(Color.Red.ToBytes(), pixels.GetPixel(40, 32).ToBytes());
        Assert.Equal(Color.Green.ToBytes(), pixels.GetPixel(22, 32).ToBytes());
        Assert.True(pixels.GetPixel(40, 40).R > 0.9f, "up in the world should be up in the picture");
        // The line runs below the red square, and its exact row depends on projection and
        // rasterising, so any blue pixel in the middle column is accepted.
        Assert.Contains(Enumerable.Range(0, 64), y => pixels.GetPixel(32, y).ToBytes() == Color.Blue.ToBytes());
        // ReadPixels copies from the active target, so it must be set first. It is cleared
        // afterwards because the setting is static and would redirect later reads.
        RenderTargets.Active = camera.TargetTexture;
        var read = new Texture2D(64, 64);
        read.ReadPixels(new Rect(0, 0, 64, 64), 0, 0);
        RenderTargets.Active = null;
        Assert.Equal(Color.Red.ToBytes(), read.GetPixel(40, 32).ToBytes());
    }

    [Fact]
    public void ALaterCameraThatClearsDepthDrawsOverTheEarlierOnesPicture()
    {
        fixture.Host.ResetWorld();
        var first = new GameObject("first").AddComponent<Camera>();
        first.BackgroundColor = Sky;
        first.Transform.Position = new Vector3(0, 0, -5);
        first.CullingMask = 1 << 0;
        var overlay = new GameObject("overlay").AddComponent<Camera>();
        overlay.Depth = 1;
        // Only depth is cleared, so the first camera's colours stay. Green is at distance 7 and
        // red at 3, so with the old depth values kept, red would hide green at the centre.
        overlay.ClearFlags = CameraClearFlags.Depth;
        overlay.Transform.Position = new Vector3(0, 0, -5);
        overlay.CullingMask = 1 << 1;
        Cube("near", new Vector3(0, 0, -2), 1, Color.Red);
        // The masks split the scene: red stays on layer 0 for the first camera, and green on layer
        // 1 is seen only by the overlay.
        Cube("far", new Vector3(0, 0, 2), 1, Color.Green).GameObject.Layer = 1;

        var shot = fixture.Host.CaptureFrame();

        Assert.Equal(Color.Green.ToBytes(), shot.GetPixel(shot.Width / 2, shot.Height / 2).ToBytes());
        Assert.Equal(Sky.ToBytes(), shot.GetPixel(2, 2).ToBytes());
    }

    [Fact]
    public void RawImageShowsATextureAndImmediateGuiTextDraws()
    {
        fixture.Host.ResetWorld();
        var root = new GameObject("Canvas");
        root.AddComponent<Canvas>().UpdateLayout();
        // Point filtering keeps the four texels as solid 50 by 50 quarters, so a sample inside a
        // quarter has an exact colour with no blending.
        var texture = new Texture2D(2, 2) { Filter = FilterMode.Point };
        texture.SetPixels([Color.Red, Color.Green, Color.Blue, Color.White]);
        texture.Apply();
        var rt = new GameObject("raw").AddComponent<RectTransform>();
        rt.SetParent(root.Transform, keepWorld: false);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(100, 100);
        rt.AnchoredPosition = new Vector2(400, 300);
        rt.GameObject.AddComponent<RawImage>().Texture = texture;
        new GameObject("gui").AddComponent<GuiText>();

        var shot = fixture.Host.CaptureFrame();
        File.WriteAllBytes(Path.Combine(Path.GetTempPath(), "zelvo-window-raw.png"), shot.EncodeToPNG());

        // The image covers x 400 to 500 and y 300 to 400. The first texel, red, shows at low x and
        // high y, and the last, white, at the opposite quarter.
        Assert.Equal(Color.Red.ToBytes(), At(shot, 425, 375).ToBytes());
        Assert.Equal(Color.White.ToBytes(), At(shot, 475, 325).ToBytes());
        var bright = 0;
        for (var y = 0; y < 30; y++)
        for (var x = 0; x < 200; x++)
            if (At(shot, x, y).G > 0.8f) bright++;
        // Glyph shapes and edge smoothing vary, so the test asks only for more than 20 strongly
        // green pixels in the top strip, not for an exact picture.
        Assert.True(bright > 20, "the immediate-mode label drew nothing");
    }

    private sealed class GuiText : Behaviour
    {
        protected override void OnGUI()
        {
            GUILayout.BeginVertical(100);
            GUILayout.Label("FPS 60 帧", new GUIStyle { FontSize = 20, TextColor = Color.Green });
            GUILayout.EndVertical();
        }
    }
}
