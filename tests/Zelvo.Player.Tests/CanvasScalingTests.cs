/*
 * Starts the player once per screen and checks the scaler on the root canvases found there. A case
 * gives the consent state and an optional scene; the test steps the host until the screen is up,
 * opens the user agreement where a consent component exists, and then inspects the canvases.
 */
using Engine;
using Engine.UI;

namespace Zelvo.Player.Tests;

/// <summary>Every screen the player shows scales its canvas the one way the game's canvases scale.</summary>
public sealed class CanvasScalingTests : IDisposable
{
    private readonly PlayerSandbox sandbox = new();

    public void Dispose() => sandbox.Dispose();

    [Theory]
    [InlineData(false, null)]
    [InlineData(true, null)]
    [InlineData(true, PlayerScenes.CardGameName)]
    [InlineData(true, PlayerScenes.TestBlurName)]
    [InlineData(true, PlayerScenes.TestOutlineName)]
    [InlineData(true, PlayerScenes.TestVignetteName)]
    [InlineData(true, PlayerScenes.TestQualityName)]
    [InlineData(true, TestGlassScene.Name)]
    public void Each_canvas_scales_as_the_game_s_canvases_do(bool consent, string? scene)
    {
        // The case without consent stops at the consent panel; the cases with it go on to the
        // title screen or the named scene.
        if (consent)
            Preferences.SetInt(UIProtocl.ConsentKey, 1);
        var host = new Engine.Host.HeadlessHost();
        Engine.Rendering.PictureLoaders.Register();
        Assert.True(GameStart.Run(scene));
        host.Step(200);
        // A scene need not contain the consent component, so its absence is accepted and the
        // agreement step is skipped.
        var protocol = EngineObject.FindObjectOfType<UIProtocl>();
        protocol?.ShowUserProtocl();
        host.Step();

        // Nested canvases take their scale from the root, so only roots are checked. The web
        // view's canvas is left out by name.
        Canvas[] roots = [.. EngineObject.FindObjectsOfType<Canvas>().Where(c => c.IsRootCanvas && c.Name != WebViewOverlay.CanvasName)];

        // Assert.All passes on an empty array, so this guards against a start that shows nothing.
        Assert.NotEmpty(roots);
        Assert.All(roots, canvas => Assert.True(canvas.GetComponent<CanvasScaler>() is { } scaler && CanvasScaling.IsGameScaling(scaler), canvas.Name));
    }
}
