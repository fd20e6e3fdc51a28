using System.Numerics;
using Engine;
using Engine.Fixtures;
using Engine.Rendering;
using Engine.UI;

namespace Zelvo.Player.Tests.Window;

/// <summary>The game's start in the real window: frames of 1/60 s on a stepped clock, clicks fed as window input.</summary>
[Collection("PlayerWindow")]
public sealed class StartupWindowTests(PlayerWindowFixture fixture) : IDisposable
{
    const string RequireMainLine = " |LuaModule Require main";
    static readonly Color Card = new(0.16f, 0.18f, 0.24f);
    static readonly Color AgreeGreen = new(0.2f, 0.62f, 0.35f);
    static readonly Color TitleBackground = new(0.1f, 0.13f, 0.2f);

    readonly PlayerSandbox sandbox = new();
    ManualClock clock = new();

    [Fact]
    public void AFirstStartShowsTheConsentPanel()
    {
        Start();
        Frames(10);

        var shot = Shot("zelvo-first-start.png");
        Assert.Equal(Card.ToBytes(), At(shot, 640, 420).ToBytes());
        Assert.Equal(AgreeGreen.ToBytes(), At(shot, ScreenRect("Agree").Position + new Vector2(8, 8)).ToBytes());
        Assert.True(Count(shot, ScreenRect("AgreementText"), c => c.B > 0.9f && c.R < 0.5f) > 200, "the links are not drawn in their colour");
        Assert.False(Splash.uiSplash!.ActiveSelf);
    }

    [Fact]
    public void AgreeingPlaysTheSplashAndHandsOverToTheTitleScreen()
    {
        Start();
        Frames(5);

        Click(ScreenCentre("Agree"));
        Frames(30);
        Assert.False(Splash.uiProtocl!.GameObject.ActiveSelf);
        Assert.True(Splash.uiSplash!.ActiveSelf);
        Assert.DoesNotContain(sandbox.Lines, l => l.EndsWith(RequireMainLine, StringComparison.Ordinal));

        Frames(120);

        Assert.Single(sandbox.Lines, l => l.StartsWith("time=", StringComparison.Ordinal) && l.EndsWith(RequireMainLine, StringComparison.Ordinal));
        Assert.NotNull(GameObject.Find("TitleScreen"));
        var shot = Shot("zelvo-title-screen.png");
        Assert.Equal(TitleBackground.ToBytes(), At(shot, 20, 20).ToBytes());
        Assert.True(Count(shot, new Rect(440, 250, 400, 140), c => c.R > 0.9f && c.G > 0.7f && c.B < 0.5f) > 500, "the title is not drawn");
    }

    [Fact]
    public void AStartAfterConsentSkipsThePanel()
    {
        Start();
        Frames(5);
        Click(ScreenCentre("Agree"));
        Frames(5);

        sandbox.NewStart();
        Start();
        Frames(10);

        Assert.False(Splash.uiProtocl!.GameObject.ActiveSelf);
        var shot = Shot("zelvo-second-start.png");
        Assert.Equal(0, Count(shot, new Rect(0, 0, 1280, 720), c => c.ToBytes() == Card.ToBytes()));
        Frames(130);
        Assert.Single(sandbox.Lines, l => l.EndsWith(RequireMainLine, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("user", 1, "https://agreements.zelvo.example/user-agreement")]
    [InlineData("privacy", 0, "https://agreements.zelvo.example/privacy-policy")]
    public void ALinkOpensItsPageInTheWebViewAndBackReturnsToThePanel(string target, int line, string page)
    {
        Start();
        Frames(5);
        var text = Splash.uiProtocl!.txt!;
        var link = Assert.Single(text.Hyperlinks, l => l.Name == target);
        var box = link.BoxList[line];

        Click(ToScreen(text, box.Position + box.Size / 2));
        Frames(2);

        var web = Splash.uiProtocl.webView!;
        Assert.True(web.IsShowing);
        Assert.Equal(page, web.Url);
        Assert.False(Splash.uiProtocl.objProtocl!.ActiveSelf);
        Shot($"zelvo-{target}-page.png");

        Click(ScreenCentre("Back"));
        Frames(2);

        Assert.False(web.IsShowing);
        Assert.True(Splash.uiProtocl.objProtocl.ActiveSelf);
        Assert.Equal(Card.ToBytes(), At(Shot($"zelvo-{target}-back.png"), 640, 420).ToBytes());
    }

    public void Dispose() => sandbox.Dispose();

    static Vector2 ToScreen(Component local, Vector2 point)
    {
        var world = Vector3.Transform(new Vector3(point, 0), local.Transform.LocalToWorldMatrix);
        return new Vector2(world.X, world.Y);
    }

    static SplashManager Splash => EngineObject.FindObjectOfType<SplashManager>()!;

    void Start()
    {
        EngineState.ResetWorld(fixture.Host);
        clock = new ManualClock();
        EngineState.ResetTime(clock);
        Assert.True(GameStart.Run(null));
    }

    void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            clock.Advance(1f / 60);
            fixture.Host.Frame();
        }
    }

    void Click(Vector2 point)
    {
        var held = false;
        SimulatedInput.InWindow(fixture.Host, () =>
        {
            SimulatedInput.MouseAt(point);
            SimulatedInput.Button(MouseButton.Left, held);
        });
        Frames(1);
        held = true;
        Frames(1);
        held = false;
        Frames(1);
        SimulatedInput.InWindow(fixture.Host, null);
    }

    Texture2D Shot(string name)
    {
        clock.Advance(1f / 60);
        var shot = fixture.Host.CaptureFrame();
        File.WriteAllBytes(Path.Combine(Path.GetTempPath(), name), shot.EncodeToPNG());
        return shot;
    }

    static Rect ScreenRect(string name) => RectTransformUtility.ScreenRect(GameObject.Find(name)!.GetComponent<RectTransform>()!);

    static Vector2 ScreenCentre(string name)
    {
        var r = ScreenRect(name);
        return r.Position + r.Size / 2;
    }

    static Color At(Texture2D shot, Vector2 p) => At(shot, (int)p.X, (int)p.Y);

    static Color At(Texture2D shot, int x, int y) => shot.GetPixel(x, shot.Height - 1 - y);

    static int Count(Texture2D shot, Rect r, Func<Color, bool> test)
    {
        var n = 0;
        for (var y = (int)r.Y; y < (int)r.YMax; y++)
        for (var x = (int)r.X; x < (int)r.XMax; x++)
            if (x >= 0 && y >= 0 && x < shot.Width && y < shot.Height && test(At(shot, x, y))) n++;
        return n;
    }
}
