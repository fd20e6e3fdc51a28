/*
 * Plays the card duel through mouse clicks in the shared window and judges it by both game state
 * and screenshot pixels. One test plays a whole match, one reaches the duel from the title screen,
 * and one compares the duel at two window sizes. Each starts a scene, lets frames pass, clicks the
 * centre of an element's screen rectangle and then reads GameUI, CardGame or a shot. Random draws
 * are seeded where a match is played, and Dispose gives the window back at its usual size.
 */
using System.Numerics;
using Engine;
using Engine.Fixtures;
using Engine.Rendering;
using Engine.UI;
using static Engine.Fixtures.Pixels;

namespace Zelvo.Player.Tests.Window;

/// <summary>The card duel in the real window, played by clicks on a stepped clock, as the game ships it.</summary>
[Collection("PlayerWindow")]
public sealed class CardDuelWindowTests(PlayerWindowFixture fixture) : IDisposable
{
    /// <summary>
    /// At 0.05 seconds a frame, the 60 frames that ChoiceAndMatch waits are 3 seconds of play.
    /// </summary>
    private const float FrameSeconds = 1f / 20;
    private static readonly Color ChefEntry = new(0.33f, 0.23f, 0.15f);
    private static readonly Color EndPanel = new(0.94f, 0.88f, 0.75f);
    private static readonly Color ChefListBackdrop = new(0.1f, 0.07f, 0.05f);

    private readonly PlayerSandbox sandbox = new();
    private readonly WindowPlay play = new(fixture.Host, FrameSeconds);

    [Fact]
    public void A_whole_match_is_played_by_clicks_from_the_chef_choice_to_the_end_panel()
    {
        play.Start(PlayerScenes.CardGameName);
        // The seed is set after the start but before the first frames, so draws made from those
        // frames on repeat from run to run.
        GameRandom.Seed(19);
        play.Frames(3);
        GameUI ui = GameUI.Instance()!;
        CardGame game = CardGame.Instance()!;
        ChefItem[] entries = ui.chefParent!.GetComponentsInChildren<ChefItem>();

        Assert.Equal(5, entries.Length);
        // The entries are clicked out of order on purpose: indexes 4, 0, 2 must give ids 5, 1, 3,
        // which shows that the selection keeps the order of the clicks.
        foreach (int entry in new[] { 4, 0, 2 })
            play.Click(ScreenCentre(entries[entry]));
        Assert.Equal([5, 1, 3], game.selectedChef.Select(chef => chef.id));
        Texture2D choice = play.Shot("zelvo-duel-choice.png");
        // Samples a point six pixels inside each entry's corner, clear of its centre. Entries 0, 2
        // and 4 must have left the unselected colour, while 1 and 3 must still show it.
        Assert.Equal([true, false, true, false, true], entries.Select(entry => At(choice, ScreenRect(entry).Position + new Vector2(6, 6)).ToBytes() != ChefEntry.ToBytes()));
        Assert.True(Count(choice, ScreenRect(entries[1].chefName!), c => c.R > 0.9f && c.G > 0.7f && c.B < 0.5f) > 100, "the chef's name is not drawn");
        play.Click(ScreenCentre(ui.startButton!));
        Assert.False(ui.cheflist!.ActiveSelf);

        bool turnShot = false;
        // The bound keeps a match that never ends from hanging the run; the loop then runs out and
        // the IsOver assertion below fails.
        for (int frame = 0; frame < 20000; frame++)
        {
            play.Frames(1);
            // While the player may not act, the loop only lets frames pass. The end of the match
            // is looked for here alone, so a finished match has to refuse player actions for the
            // loop to stop.
            if (!game.AcceptsPlayerAction())
            {
                if (game.IsOver)
                    break;
                continue;
            }
            // Plays the first card the current power can pay for. With power 3 and costs 5, 2, 1
            // it picks the 2; when no card is affordable the turn is ended instead.
            CardItem? playable = ui.selkHandCard.FirstOrDefault(view => view.cardData!.cost <= game.levelState.selfPower);
            if (playable is null)
            {
                play.Click(ScreenCentre(ui.finishRound!.GetComponent<RectTransform>()!));
                Assert.Equal(-1, game.levelState.order);
                continue;
            }
            // Counted before the click, because the played card must have left the hand by the
            // time Click returns.
            int handBefore = ui.selkHandCard.Count;
            play.Click(ScreenCentre(playable));
            Assert.True(game.isUsingCard, "a click on an affordable card of the player's turn did not play it");
            Assert.Equal(handBefore - 1, ui.selkHandCard.Count);
            // Taken once, at the first card played in round 2. Eight frames, 0.4 seconds, pass
            // first, after which the animated card must be at full scale to two decimals.
            if (!turnShot && game.levelState.round == 2)
            {
                play.Frames(8);
                Texture2D turn = play.Shot("zelvo-duel-turn.png");
                Assert.True(Count(turn, ScreenRect(ui.animateCard!), c => c.ToBytes() != At(turn, 640, 400).ToBytes()) > 0);
                Assert.Equal(1f, ui.animateCard!.Transform.LocalScale.X, 2);
                turnShot = true;
            }
        }

        Assert.True(game.IsOver, "the match did not end");
        Assert.True(turnShot);
        play.Frames(2);
        Texture2D end = play.Shot("zelvo-duel-end.png");
        Assert.True(ui.gameOverTips!.ActiveSelf);
        Assert.Equal(game.PlayerWon == true ? GameUI.WinText : GameUI.LoseText, ui.gameOverText!.Text);
        // The point is given as an offset from the window's centre (640, 360), which makes it
        // (290, 260).
        Assert.Equal(EndPanel.ToBytes(), At(end, 640 - 350, 360 - 100).ToBytes());
        Assert.True(Count(end, ScreenRect(ui.gameOverText), c => c.R < 0.6f && c.B < 0.2f) > 300, "the end text is not drawn");
    }

    [Fact]
    public void The_title_screen_opens_the_duel()
    {
        play.Start(null);
        play.Frames(5);
        play.Click(ScreenCentre(GameObject.Find("Agree")!.GetComponent<RectTransform>()!));
        // Waits at most 60 frames for the button to exist, then one more before it is clicked. If
        // it never appears, the lookup in the click below fails the test.
        for (int i = 0; i < 60 && GameObject.Find("PlayDuel") is null; i++)
            play.Frames(1);
        play.Frames(1);

        play.Click(ScreenCentre(GameObject.Find("PlayDuel")!.GetComponent<RectTransform>()!));
        play.Frames(2);

        Assert.Null(GameObject.Find("TitleScreen"));
        Assert.True(GameUI.Instance()!.cheflist!.ActiveSelf);
        Texture2D shot = play.Shot("zelvo-duel-from-title.png");
        ChefItem first = GameUI.Instance()!.chefParent!.GetComponentsInChildren<ChefItem>()[0];
        Assert.Equal(ChefEntry.ToBytes(), At(shot, ScreenRect(first).Position + new Vector2(6, 6)).ToBytes());
    }

    [Fact]
    public void The_duel_at_half_the_window_size_is_the_same_picture_at_half_the_size()
    {
        (Texture2D largeChoice, Texture2D largeMatch) = ChoiceAndMatch(1280, 720);
        (Texture2D smallChoice, Texture2D smallMatch) = ChoiceAndMatch(640, 360);

        Assert.Equal((640, 360), (smallChoice.Width, smallChoice.Height));
        Assert.True(DifferingShare(largeChoice, smallChoice) < MostDiffering, $"the chef choice differs in {DifferingShare(largeChoice, smallChoice):P1} of its pixels");
        Assert.True(DifferingShare(largeMatch, smallMatch) < MostDiffering, $"the match differs in {DifferingShare(largeMatch, smallMatch):P1} of its pixels");
    }

    /// <summary>Text drawn at another size differs along its edges; anything placed or sized apart differs in far more pixels.</summary>
    private const float MostDiffering = 0.03f;

    /// <summary>The chef choice, with the score panels hidden under it, and the player's first turn once its banner has gone, in a window of that size.</summary>
    private (Texture2D Choice, Texture2D Match) ChoiceAndMatch(int width, int height)
    {
        // The size is set and a frame run before the scene starts, so the scene opens in a window
        // already at that size.
        SimulatedInput.WindowSize(fixture.Host, width, height);
        fixture.Host.Frame();
        play.Start(PlayerScenes.CardGameName);
        // Both sizes use the same seed, so the two matches draw alike and their pictures can be
        // compared.
        GameRandom.Seed(7);
        play.Frames(3);
        GameUI ui = GameUI.Instance()!;
        Texture2D choice = play.Shot($"zelvo-duel-choice-{width}.png");
        Assert.Equal((width, height), (choice.Width, choice.Height));
        Assert.Equal(ChefListBackdrop.ToBytes(), At(choice, ScreenRect(ui.leftText!.Transform.Parent!).Position + new Vector2(4, 4)).ToBytes());

        foreach (ChefItem entry in ui.chefParent!.GetComponentsInChildren<ChefItem>().Take(3))
            play.Click(ScreenCentre(entry));
        play.Click(ScreenCentre(ui.startButton!));
        play.Frames(60);
        return (choice, play.Shot($"zelvo-duel-match-{width}.png"));
    }

    /// <summary>The share of the small shot's pixels that differ clearly from the average of the 2×2 pixels of the large shot they stand for.</summary>
    private static float DifferingShare(Texture2D large, Texture2D small)
    {
        int differing = 0;
        for (int y = 0; y < small.Height; y++)
        {
            for (int x = 0; x < small.Width; x++)
            {
                // Small pixel (3, 5) stands for large pixels (6, 10), (7, 10), (6, 11) and (7,
                // 11), so the large shot must be at least twice the small one in both directions
                // or the reads leave it.
                Color[] block = [large.GetPixel(2 * x, 2 * y), large.GetPixel(2 * x + 1, 2 * y), large.GetPixel(2 * x, 2 * y + 1), large.GetPixel(2 * x + 1, 2 * y + 1)];
                Color p = small.GetPixel(x, y);
                float r = MathF.Abs(block.Average(c => c.R) - p.R);
                float g = MathF.Abs(block.Average(c => c.G) - p.G);
                float b = MathF.Abs(block.Average(c => c.B) - p.B);
                // The worst channel decides. A block of two white and two black pixels averages
                // 0.5: a small pixel of 0.4 is 0.1 off and passes, one of 0.25 is 0.25 off and
                // counts.
                if (MathF.Max(r, MathF.Max(g, b)) > 0.2f)
                    differing++;
            }
        }
        // The cast comes before the division, which would otherwise drop the fraction. Of 640 by
        // 360, 230400 pixels, the limit of 0.03 lets at most 6911 differ.
        return (float)differing / (small.Width * small.Height);
    }

    public void Dispose()
    {
        // The window outlives this test and is shared with the other window tests, so its size is
        // restored whether or not the test changed it.
        SimulatedInput.WindowSize(fixture.Host, 1280, 720);
        fixture.Host.Frame();
        sandbox.Dispose();
    }
}
