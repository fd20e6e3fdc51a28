using System.Numerics;
using Engine;
using Engine.Fixtures;
using Engine.Rendering;
using Engine.UI;

namespace Zelvo.Player.Tests.Window;

/// <summary>The card duel in the real window, played by clicks on a stepped clock, as the game ships it.</summary>
[Collection("PlayerWindow")]
public sealed class CardDuelWindowTests(PlayerWindowFixture fixture) : IDisposable
{
    private const float FrameSeconds = 1f / 20;
    private static readonly Color ChefEntry = new(0.33f, 0.23f, 0.15f);
    private static readonly Color EndPanel = new(0.94f, 0.88f, 0.75f);

    private readonly PlayerSandbox sandbox = new();
    private ManualClock clock = new();

    [Fact]
    public void A_whole_match_is_played_by_clicks_from_the_chef_choice_to_the_end_panel()
    {
        Start(PlayerScenes.CardGameName);
        GameRandom.Seed(19);
        Frames(3);
        GameUI ui = GameUI.Instance()!;
        CardGame game = CardGame.Instance()!;
        ChefItem[] entries = ui.chefParent!.GetComponentsInChildren<ChefItem>();

        Texture2D choice = Shot("zelvo-duel-choice.png");
        Assert.Equal(5, entries.Length);
        Assert.Equal(ChefEntry.ToBytes(), At(choice, ScreenRect(entries[0]).Position + new Vector2(6, 6)).ToBytes());
        Assert.True(Count(choice, ScreenRect(entries[0].chefName!), c => c.R > 0.9f && c.G > 0.7f && c.B < 0.5f) > 100, "the chef's name is not drawn");
        foreach (int entry in new[] { 4, 0, 2 })
            Click(Centre(entries[entry]));
        Assert.Equal([5, 1, 3], game.selectedChef.Select(chef => chef.id));
        Click(Centre(ui.startButton!));
        Assert.False(ui.cheflist!.ActiveSelf);

        bool turnShot = false;
        for (int frame = 0; frame < 20000; frame++)
        {
            Frames(1);
            if (!game.AcceptsPlayerAction())
            {
                if (game.IsOver)
                    break;
                continue;
            }
            CardItem? playable = ui.selkHandCard.FirstOrDefault(view => view.cardData!.cost <= game.levelState.selfPower);
            if (playable is null)
            {
                Click(Centre(ui.finishRound!.GetComponent<RectTransform>()!));
                Assert.Equal(-1, game.levelState.order);
                continue;
            }
            int handBefore = ui.selkHandCard.Count;
            Click(Centre(playable));
            Assert.True(game.isUsingCard, "a click on an affordable card of the player's turn did not play it");
            Assert.Equal(handBefore - 1, ui.selkHandCard.Count);
            if (!turnShot && game.levelState.round == 2)
            {
                Frames(8);
                Texture2D turn = Shot("zelvo-duel-turn.png");
                Assert.True(Count(turn, ScreenRect(ui.animateCard!), c => c.ToBytes() != At(turn, 640, 400).ToBytes()) > 0);
                Assert.Equal(1f, ui.animateCard!.Transform.LocalScale.X, 2);
                turnShot = true;
            }
        }

        Assert.True(game.IsOver, "the match did not end");
        Assert.True(turnShot);
        Frames(2);
        Texture2D end = Shot("zelvo-duel-end.png");
        Assert.True(ui.gameOverTips!.ActiveSelf);
        Assert.Equal(game.PlayerWon == true ? GameUI.WinText : GameUI.LoseText, ui.gameOverText!.Text);
        Assert.Equal(EndPanel.ToBytes(), At(end, 640 - 350, 360 - 100).ToBytes());
        Assert.True(Count(end, ScreenRect(ui.gameOverText), c => c.R < 0.6f && c.B < 0.2f) > 300, "the end text is not drawn");
    }

    [Fact]
    public void The_title_screen_opens_the_duel()
    {
        Start(null);
        Frames(5);
        Click(Centre(GameObject.Find("Agree")!.GetComponent<RectTransform>()!));
        for (int i = 0; i < 60 && GameObject.Find("PlayDuel") is null; i++)
            Frames(1);
        Frames(1);

        Click(Centre(GameObject.Find("PlayDuel")!.GetComponent<RectTransform>()!));
        Frames(2);

        Assert.Null(GameObject.Find("TitleScreen"));
        Assert.True(GameUI.Instance()!.cheflist!.ActiveSelf);
        Texture2D shot = Shot("zelvo-duel-from-title.png");
        ChefItem first = GameUI.Instance()!.chefParent!.GetComponentsInChildren<ChefItem>()[0];
        Assert.Equal(ChefEntry.ToBytes(), At(shot, ScreenRect(first).Position + new Vector2(6, 6)).ToBytes());
    }

    public void Dispose() => sandbox.Dispose();

    private void Start(string? scene)
    {
        EngineState.ResetWorld(fixture.Host);
        clock = new ManualClock();
        EngineState.ResetTime(clock);
        Assert.True(GameStart.Run(scene));
    }

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            clock.Advance(FrameSeconds);
            fixture.Host.Frame();
        }
    }

    private void Click(Vector2 point)
    {
        bool held = false;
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

    private Texture2D Shot(string name)
    {
        clock.Advance(FrameSeconds);
        Texture2D shot = fixture.Host.CaptureFrame();
        File.WriteAllBytes(Path.Combine(Path.GetTempPath(), name), shot.EncodeToPNG());
        return shot;
    }

    private static Rect ScreenRect(Component component) => RectTransformUtility.ScreenRect(component.GetComponent<RectTransform>()!);

    private static Vector2 Centre(Component component)
    {
        Rect rect = ScreenRect(component);
        return rect.Position + rect.Size / 2;
    }

    private static Color At(Texture2D shot, Vector2 point) => At(shot, (int)point.X, (int)point.Y);

    private static Color At(Texture2D shot, int x, int y) => shot.GetPixel(x, shot.Height - 1 - y);

    private static int Count(Texture2D shot, Rect rect, Func<Color, bool> test)
    {
        int count = 0;
        for (int y = (int)rect.Y; y < (int)rect.YMax; y++)
            for (int x = (int)rect.X; x < (int)rect.XMax; x++)
                if (x >= 0 && y >= 0 && x < shot.Width && y < shot.Height && test(At(shot, x, y)))
                    count++;
        return count;
    }
}
