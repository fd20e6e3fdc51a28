/*
 * Plays the game from start-up in a real window and checks what was drawn, which objects are
 * active and what was logged. PlayerSandbox supplies the install and collects the console, while
 * WindowPlay owns the clock and drives the shared host, so time moves when a test asks for frames,
 * a click or a shot. A test prepares the sandbox, calls Start, runs enough frames for the screen
 * to settle, and then looks up objects or samples pixels. Flat areas are compared as exact colour
 * bytes, drawn text by the number of matching pixels.
 */
using System.Numerics;
using Engine;
using Engine.Fixtures;
using Engine.Rendering;
using Engine.UI;
using static Engine.Fixtures.Pixels;

namespace Zelvo.Player.Tests.Window;

/// <summary>The game's start in the real window: frames of 1/60 s on a stepped clock, clicks fed as window input.</summary>
[Collection("PlayerWindow")]
public sealed class StartupWindowTests(PlayerWindowFixture fixture) : IDisposable
{
    private const string RequireMainLine = " |LuaModule Require main";
    private static readonly Color Card = new(0.16f, 0.18f, 0.24f);
    private static readonly Color AgreeGreen = new(0.2f, 0.62f, 0.35f);
    private static readonly Color TitleBackground = new(0.1f, 0.13f, 0.2f);
    private static readonly Color ErrorBackdrop = new(0.1f, 0.05f, 0.06f);

    private readonly PlayerSandbox sandbox = new();
    /// <summary>
    /// The window host comes from the fixture and outlives the test, whereas the sandbox above is
    /// new for each one, as xUnit builds a new instance per test.
    /// </summary>
    private readonly WindowPlay play = new(fixture.Host);

    [Fact]
    public void AFirstStartShowsTheConsentPanel()
    {
        play.Start(null);
        play.Frames(10);

        var shot = play.Shot("zelvo-first-start.png");
        Assert.Equal(Card.ToBytes(), At(shot, 640, 420).ToBytes());
        Assert.Equal(AgreeGreen.ToBytes(), At(shot, ScreenRect("Agree").Position + new Vector2(8, 8)).ToBytes());
        Assert.True(Count(shot, ScreenRect("AgreementText"), c => c.B > 0.9f && c.R < 0.5f) > 200, "the links are not drawn in their colour");
        Assert.False(Splash.uiSplash!.ActiveSelf);
    }

    [Fact]
    public void ABrokenInstallShowsTheErrorScreenNamingTheProblemAndTheFile()
    {
        sandbox.NewStart(sandbox.Combine("missing/base.apk"));
        play.Start(null);
        play.Frames(5);

        var shot = play.Shot("zelvo-startup-error.png");
        Assert.Equal(ErrorBackdrop.ToBytes(), At(shot, 20, 20).ToBytes());
        Assert.True(Count(shot, ScreenRect("ErrorTitle"), c => c.R > 0.9f && c.G is > 0.45f and < 0.65f && c.B is > 0.4f and < 0.6f) > 200,
            "the problem is not drawn");
        Assert.True(Count(shot, ScreenRect("ErrorDetail"), c => c.R > 0.8f && c.G > 0.8f && c.B > 0.8f) > 200, "the file is not drawn");
        Assert.Contains("missing/base.apk", GameObject.Find("ErrorDetail")!.GetComponent<Label>()!.Text);
        // Screen y grows downwards here, so the headline's lower edge must not pass the detail's
        // upper edge.
        Assert.True(ScreenRect("ErrorTitle").YMax <= ScreenRect("ErrorDetail").Y, "the headline is not above the file and the reason");
        Assert.False(Splash.uiProtocl!.GameObject.ActiveSelf);
    }

    [Fact]
    public void ADamagedDuelSceneOpenedFromTheTitleShowsTheErrorScreenNamingTheSceneTheFileAndTheReason()
    {
        Directory.CreateDirectory(sandbox.Combine("damaged-scene"));
        var archive = sandbox.Combine("damaged-scene/base.apk");
        // Damages the CardGame scene in a copy of the archive; the start and the title screen
        // still have to work for the test to reach the PlayDuel button.
        Zelvo.Fixtures.DamagedArchive.OverwriteBlock(PlayerSandbox.BuiltArchive, "1.0.0", "scenes/CardGame.scene.json", archive);
        sandbox.NewStart(archive);
        play.Start(null);
        play.Frames(5);
        play.Click(ScreenCentre("Agree"));
        // Polls instead of assuming a fixed length for splash and loading; 200 frames cap the wait
        // at about 3.3 s of stepped time.
        for (int i = 0; i < 200 && GameObject.Find("PlayDuel") is null; i++)
            play.Frames(1);
        play.Frames(1);

        play.Click(ScreenCentre("PlayDuel"));
        play.Frames(2);

        var shot = play.Shot("zelvo-damaged-scene.png");
        Assert.Equal(ErrorBackdrop.ToBytes(), At(shot, 20, 20).ToBytes());
        Assert.True(Count(shot, ScreenRect("ErrorDetail"), c => c.R > 0.8f && c.G > 0.8f && c.B > 0.8f) > 200, "the file is not drawn");
        var detail = GameObject.Find("ErrorDetail")!.GetComponent<Label>()!.Text;
        Assert.Contains("the scene \"CardGame\" in scenes/CardGame.scene.json", detail);
        Assert.Contains("damaged archive entry", detail);
        Assert.Single(sandbox.Console.Entries, e => e.Text.StartsWith("[Bootstrap]A scene of the game cannot be loaded", StringComparison.Ordinal));
        Assert.Equal(StartupProblem.Scene, StartupFailure.Current?.Problem);
    }

    [Fact]
    public void AgreeingPlaysTheSplashAndHandsOverToTheTitleScreen()
    {
        play.Start(null);
        play.Frames(5);

        play.Click(ScreenCentre("Agree"));
        // With the three frames inside Click, 33 frames or 0.55 s have passed since the click
        // began, so the splash must still be up and the main script not yet required.
        play.Frames(30);
        Assert.False(Splash.uiProtocl!.GameObject.ActiveSelf);
        Assert.True(Splash.uiSplash!.ActiveSelf);
        Assert.DoesNotContain(sandbox.Lines, l => l.EndsWith(RequireMainLine, StringComparison.Ordinal));

        // Another 2 s brings the total to 153 frames, about 2.55 s, by which time the splash must
        // have handed over exactly once.
        play.Frames(120);

        Assert.Single(sandbox.Lines, l => l.StartsWith("time=", StringComparison.Ordinal) && l.EndsWith(RequireMainLine, StringComparison.Ordinal));
        Assert.NotNull(GameObject.Find("TitleScreen"));
        var shot = play.Shot("zelvo-title-screen.png");
        Assert.Equal(TitleBackground.ToBytes(), At(shot, 20, 20).ToBytes());
        Assert.True(Count(shot, new Rect(440, 250, 400, 140), c => c.R > 0.9f && c.G > 0.7f && c.B < 0.5f) > 500, "the title is not drawn");
    }

    [Fact]
    public void AStartAfterConsentSkipsThePanel()
    {
        play.Start(null);
        play.Frames(5);
        play.Click(ScreenCentre("Agree"));
        play.Frames(5);

        // A second start on the same sandbox: the consent given above has to survive NewStart.
        sandbox.NewStart();
        play.Start(null);
        play.Frames(10);

        Assert.False(Splash.uiProtocl!.GameObject.ActiveSelf);
        var shot = play.Shot("zelvo-second-start.png");
        // Scans the full 1280 by 720 window, so a single pixel in the card's colour fails the
        // test.
        Assert.Equal(0, Count(shot, new Rect(0, 0, 1280, 720), c => c.ToBytes() == Card.ToBytes()));
        play.Frames(130);
        Assert.Single(sandbox.Lines, l => l.EndsWith(RequireMainLine, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("user", 1, "https://agreements.zelvo.example/user-agreement")]
    [InlineData("privacy", 0, "https://agreements.zelvo.example/privacy-policy")]
    public void ALinkOpensItsPageInTheWebViewAndBackReturnsToThePanel(string target, int line, string page)
    {
        play.Start(null);
        play.Frames(5);
        var text = Splash.uiProtocl!.txt!;
        var link = Assert.Single(text.Hyperlinks, l => l.Name == target);
        // A link broken over several lines has a box for each; the user case clicks index 1, the
        // second box, so the wrapped remainder must react too.
        var box = link.BoxList[line];

        play.Click(ToScreen(text, box.Position + box.Size / 2));
        play.Frames(2);

        var web = Splash.uiProtocl.webView!;
        Assert.True(web.IsShowing);
        Assert.Equal(page, web.Url);
        Assert.False(Splash.uiProtocl.objProtocl!.ActiveSelf);
        play.Shot($"zelvo-{target}-page.png");

        play.Click(ScreenCentre("Back"));
        play.Frames(2);

        Assert.False(web.IsShowing);
        Assert.True(Splash.uiProtocl.objProtocl.ActiveSelf);
        Assert.Equal(Card.ToBytes(), At(play.Shot($"zelvo-{target}-back.png"), 640, 420).ToBytes());
    }

    public void Dispose() => sandbox.Dispose();

    /// <summary>
    /// Maps a point from the component's local space to window pixels. It takes world x and y as
    /// they are, so it holds only while the canvas's world units are window pixels.
    /// </summary>
    private static Vector2 ToScreen(Component local, Vector2 point)
    {
        var world = Vector3.Transform(new Vector3(point, 0), local.Transform.LocalToWorldMatrix);
        return new Vector2(world.X, world.Y);
    }

    /// <summary>
    /// Looked up afresh on each use, since Start resets the world and a kept reference would belong
    /// to the previous run.
    /// </summary>
    private static SplashManager Splash => EngineObject.FindObjectOfType<SplashManager>()!;
}
