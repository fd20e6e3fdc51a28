/*
 * Opens each render demo scene in the shared window and proves its effect by counting or sampling
 * pixels in screenshots. Open starts a scene, optionally with another pipeline, and returns a
 * shot; Near compares colours with a tolerance, and Blended counts the in-between pixels of a row.
 * The sample points assume the 1280 by 720 window, with the cube across its middle at (640, 360).
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using static Engine.Fixtures.Pixels;

namespace Zelvo.Player.Tests.Window;

/// <summary>The player's render demo scenes in the real window, as a user opens them with --scene: each effect by its pixels.</summary>
[Collection("PlayerWindow")]
public sealed class RenderSceneWindowTests(PlayerWindowFixture fixture) : IDisposable
{
    /// <summary>
    /// Covers the full width and rows 80 to 639, leaving 80 rows out at the top and at the bottom.
    /// </summary>
    private static readonly Rect Picture = new(0, 80, 1280, 560);

    private readonly PlayerSandbox sandbox = new();
    private readonly WindowPlay play = new(fixture.Host);

    public void Dispose() => sandbox.Dispose();

    /// <summary>
    /// Three frames are run before the shot, so it shows the scene already running. A null pipeline
    /// names none, leaving the choice to the start.
    /// </summary>
    private Texture2D Open(string scene, string name, string? pipeline = null)
    {
        play.Start(scene, pipeline);
        play.Frames(3);
        return play.Shot(name);
    }

    /// <summary>
    /// Each channel must be within the tolerance by itself, and alpha is not compared. Against 0.5
    /// grey, a red of 0.53 is near and one of 0.55 is not.
    /// </summary>
    private static bool Near(Color c, Color target, float tolerance = 0.04f) =>
        MathF.Abs(c.R - target.R) <= tolerance && MathF.Abs(c.G - target.G) <= tolerance && MathF.Abs(c.B - target.B) <= tolerance;

    /// <summary>Pixels of the row that are none of the colours: the width of the edges between them.</summary>
    private static int Blended(Texture2D shot, int y, params Color[] colours) =>
        Enumerable.Range(0, shot.Width).Count(x => At(shot, x, y) is var c && !colours.Any(colour => Near(c, colour)));

    [Fact]
    public void TheBlurSceneSoftensTheEdgesOfItsCube()
    {
        var shot = Open(PlayerScenes.TestBlurName, "zelvo-scene-blur.png");

        Assert.True(Near(At(shot, 640, 360), Color.White), $"the cube's middle is {At(shot, 640, 360)}");
        Assert.True(Near(At(shot, 100, 360), new Color(0.5f, 0.5f, 0.5f)), $"the background is {At(shot, 100, 360)}");
        // The row crosses the cube, so its soft pixels are those of the cube's sides, neither
        // white nor grey.
        Assert.True(Blended(shot, 360, Color.White, new Color(0.5f, 0.5f, 0.5f)) >= 16, $"only {Blended(shot, 360, Color.White, new Color(0.5f, 0.5f, 0.5f))} soft pixels");
    }

    [Fact]
    public void TheOutlineSceneDrawsTheOutlineAroundTheCubeAndTheOutlinedPipelineAddsTheEdges()
    {
        var outlineColour = new Color(0.2f, 0.9f, 0.3f);
        var edgeColour = new Color(1f, 0.85f, 0.2f);
        var cube = new Color(0.85f, 0.2f, 0.15f);

        var outlined = Open(PlayerScenes.TestOutlineName, "zelvo-scene-outline.png");
        // The same scene is opened again with only the pipeline changed, so edge-coloured pixels
        // found here and not in the first shot come from the pipeline.
        var edged = Open(PlayerScenes.TestOutlineName, "zelvo-scene-outline-edges.png", "pipelines/Outlined");

        Assert.True(Count(outlined, Picture, c => Near(c, outlineColour)) > 2000, "the outline is not drawn");
        Assert.True(Near(At(outlined, 640, 360), cube), $"the cube's middle is {At(outlined, 640, 360)}");
        // The wider tolerance makes this zero stricter, since even colours roughly like the edge's
        // would be counted.
        Assert.Equal(0, Count(outlined, Picture, c => Near(c, edgeColour, 0.1f)));
        Assert.True(Count(edged, Picture, c => Near(c, edgeColour, 0.1f)) > 500, "the edge outline is not drawn");
        Assert.True(Near(At(edged, 640, 360), cube));
    }

    [Fact]
    public void TheVignetteSceneDarkensTheCornersAndKeepsTheMiddle()
    {
        var shot = Open(PlayerScenes.TestVignetteName, "zelvo-scene-vignette.png");

        // The two points mirror each other, 3 pixels in from the left and right sides, so a
        // darkening on one side only would fail.
        Assert.True(At(shot, 3, 700).R < 0.2f, $"the corner is {At(shot, 3, 700)}");
        Assert.True(At(shot, 1276, 700).R < 0.2f, $"the far corner is {At(shot, 1276, 700)}");
        Assert.True(Near(At(shot, 400, 360), new Color(0.9f, 0.9f, 0.9f)), $"the background near the middle is {At(shot, 400, 360)}");
        Assert.True(Near(At(shot, 640, 360), new Color(0.2f, 0.45f, 0.85f)), $"the cube is {At(shot, 640, 360)}");
    }

    [Fact]
    public void TheGlassButtonShowsABlurredCaptureOfTheSceneInThePanel()
    {
        var grey = new Color(0.5f, 0.5f, 0.5f);
        var red = new Color(0.9f, 0.2f, 0.15f);
        var blue = new Color(0.2f, 0.4f, 0.95f);
        // The shot and the panel's rectangle are taken before the click; the same rectangle then
        // serves for both pictures.
        var sharp = Open(TestGlassScene.Name, "zelvo-scene-glass-before.png");
        var panel = ScreenRect("GlassPanel");

        play.Click(ScreenCentre(TestGlassScene.ButtonName));
        play.Frames(2);
        var glass = play.Shot("zelvo-scene-glass.png");

        int row = (int)(panel.Y + panel.Height / 2);
        // Blended counts across the whole row, not just the panel. The scene's own soft pixels are
        // in both counts, so only the 16 or more that the glass adds decide.
        Assert.True(Blended(sharp, row, grey, red, blue) + 16 <= Blended(glass, row, grey, red, blue),
            $"the panel's row has {Blended(glass, row, grey, red, blue)} blended pixels, the scene's {Blended(sharp, row, grey, red, blue)}");
        Assert.True(Count(glass, panel, c => Near(c, red, 0.1f)) > 1000, "the panel does not show the red cube");
        // The flag is static and outlives the scene, so it must be down again once the capture is
        // done.
        Assert.False(Nolvi.RendererFeature.GlassCtrl.takeShot);
    }
}
