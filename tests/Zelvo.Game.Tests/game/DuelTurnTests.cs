/*
 * Exercises the duel's turn flow through a DuelTable, which holds the game, its state, the UI and
 * a scripted random source. A test starts a match with three chef entries, queues the card indices
 * of the next deal, ends the player's turn and steps frames while the opponent acts. Queued draws
 * must be in place before the click or frame that consumes them. The order value is 1 on the
 * player's turn and -1 on the opponent's, and most checks compare it with the hands, powers and
 * draw counts.
 */
namespace Zelvo.Game.Tests.game;

/// <summary>Starting a match, dealing, the hand-over between the sides and the opponent's play.</summary>
public sealed class DuelTurnTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one has its own table and
    /// Dispose ends it.
    /// </summary>
    private readonly DuelTable table = new();

    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 0, 1 })]
    public void Start_with_other_than_three_chefs_changes_nothing(int[] entries)
    {
        foreach (int entry in entries)
            table.ChefEntries[entry].OnClick();
        // A start that goes through sets the score to 0, so a 5 that survives shows the refusal
        // came before any reset.
        table.State.selfScore = 5;

        Assert.False(table.Game.StartGame());
        table.UI.OnClickStartGame();

        Assert.Empty(table.Game.selfTeam);
        Assert.Empty(table.Game.enemyTeam);
        Assert.Equal(5, table.State.selfScore);
        Assert.True(table.UI.cheflist!.ActiveSelf);
        Assert.Equal(0, table.Random.IntDraws);
    }

    [Fact]
    public void The_opponent_fields_the_first_three_chefs_and_the_player_the_chosen_ones_in_choosing_order()
    {
        // Entry i carries chef id 11 + i, so choosing 3, 0, 2 must give 14, 11, 13, while the
        // opponent has 11, 12, 13 whatever was chosen.
        table.Start([3, 0, 2]);

        Assert.Equal([11, 12, 13], table.Game.enemyTeam.Select(chef => chef.chef.id));
        Assert.Equal([14, 11, 13], table.Game.selfTeam.Select(chef => chef.chef.id));
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8, 1003], table.Game.enemyCardPool);
        Assert.False(table.UI.cheflist!.ActiveSelf);
        Assert.True(table.UI.finishRound!.ActiveSelf);
    }

    [Fact]
    public void A_deal_draws_two_indices_per_step_the_first_for_the_player()
    {
        int[] self = [0, 9, 9, 16, 3, 3];
        int[] enemy = [16, 1, 2, 0, 0, 5];

        // Zip pairs the two rows into steps (0, 16), (9, 1), (9, 2) and so on: six steps of two
        // draws make the twelve counted below.
        table.Start([0, 1, 2], self.Zip(enemy).ToArray());

        Assert.Equal(self.Select(i => table.Game.AllCards[i].id), DuelTable.Ids(table.UI.selkHandCard));
        Assert.Equal(enemy.Select(i => table.Game.AllCards[i].id), DuelTable.Ids(table.UI.enemyHandCard));
        // Index 9 comes up twice for the player, so a deal may repeat a card, and both views then
        // share one data object.
        Assert.Same(table.UI.selkHandCard[1].cardData, table.UI.selkHandCard[2].cardData);
        Assert.Equal(12, table.Random.IntDraws);
    }

    [Fact]
    public void The_player_s_hand_over_renews_round_powers_and_both_hands()
    {
        table.Start([0, 1, 2]);
        table.State.selfPower = 9;
        table.State.enemyPower = 1;
        table.Game.selfTeam[0].JIYUN = 2;
        table.Game.enemyTeam[2].JIYUN = 1;
        // ToList takes the views out now, because both hands hold new views after the hand-over.
        var oldViews = table.UI.selkHandCard.Concat(table.UI.enemyHandCard).ToList();
        int eight = table.IndexOf(8);
        table.Deal((eight, eight), (eight, eight), (eight, eight), (eight, eight), (eight, eight), (eight, eight));

        table.UI.OnClickFinishRound();
        table.Step();

        // Powers of 9 and 1 both become 6, so the hand-over sets them afresh and does not add to
        // what was left.
        Assert.Equal((-1, 2, 6, 6), (table.State.order, table.State.round, table.State.selfPower, table.State.enemyPower));
        Assert.Equal(Enumerable.Repeat(8, 6), DuelTable.Ids(table.UI.selkHandCard));
        Assert.Equal(Enumerable.Repeat(8, 6), DuelTable.Ids(table.UI.enemyHandCard));
        Assert.All(oldViews, view => Assert.False(Engine.EngineObject.IsAlive(view)));
        // JIYUN drops by one on both sides and stops at zero: 2 becomes 1, 1 becomes 0 and 0
        // stays.
        Assert.Equal([1, 0, 0], table.Game.selfTeam.Select(chef => chef.JIYUN));
        Assert.Equal([0, 0, 0], table.Game.enemyTeam.Select(chef => chef.JIYUN));
        Assert.False(table.UI.finishRound!.ActiveSelf);
    }

    [Fact]
    public void The_opponent_plays_the_first_card_its_power_covers_then_ends_its_turn_without_a_deal()
    {
        table.Start([0, 1, 2]);
        // The names are the cards' costs. With 6 power the opponent passes over card 1, plays 1004
        // (6 - 2 = 4), then card 2 (4 - 3 = 1), and can then pay for nothing.
        int seven = table.IndexOf(1), two = table.IndexOf(1004), three = table.IndexOf(2);
        table.Deal((0, seven), (0, two), (0, three), (0, seven), (0, seven), (0, seven));
        table.UI.OnClickFinishRound();
        table.Step();
        List<CardItem> playerHand = [.. table.UI.selkHandCard];

        RunOpponentUntilPlay();

        Assert.Equal(1004, table.UI.animateCard!.cardData!.id);
        Assert.Equal([1, 2, 1, 1, 1], DuelTable.Ids(table.UI.enemyHandCard));
        table.FinishPresentation();
        Assert.Equal(4, table.State.enemyPower);

        RunOpponentUntilPlay();
        Assert.Equal(2, table.UI.animateCard.cardData!.id);
        table.FinishPresentation();
        Assert.Equal(1, table.State.enemyPower);

        // The frame limit turns a turn that never ends into a failed assertion instead of a hang.
        for (int i = 0; i < 300 && table.State.order == -1; i++)
            table.Step();

        Assert.Equal((1, 2), (table.State.order, table.State.round));
        Assert.Equal(playerHand, table.UI.selkHandCard);
        Assert.Equal([1, 1, 1, 1], DuelTable.Ids(table.UI.enemyHandCard));
        Assert.True(table.UI.finishRound!.ActiveSelf);
        // Two hands at the start and two at the player's hand-over make four; the opponent's
        // hand-over adds none and leaves the round at 2.
        Assert.Equal(GameUI.HandSize * 4, table.Random.IntDraws);
    }

    [Fact]
    public void The_opponent_waits_a_fresh_draw_each_frame_and_its_timer_starts_again_at_each_action()
    {
        table.Start([0, 1, 2]);
        table.Deal();
        table.UI.OnClickFinishRound();
        table.Step();
        int before = table.Random.FloatDraws;
        // Waits of 2 s while the timer runs up to 0.2 s, then one below it: the opponent acts on the fourth frame.
        table.Random.Float(0.5f, 2f, 2f).Float(0.5f, 2f, 2f).Float(0.5f, 2f, 2f).Float(0.5f, 2f, 0.5f);

        for (int frame = 0; frame < 3; frame++)
        {
            table.Step(1, 0.05f);
            Assert.False(table.Game.isUsingCard);
        }
        Assert.Equal(3, table.Random.FloatDraws - before);
        table.Step(1, 0.5f);

        Assert.True(table.Game.isUsingCard);
        Assert.Equal(0f, table.Game.enemyUseCardTimer);
        table.FinishPresentation();
        int afterPlay = table.Random.FloatDraws;
        // After the play, 0.4 s falls short of the 0.5 s wait; time carried over from before the
        // play would have passed it.
        table.Random.Float(0.5f, 2f, 0.5f);
        table.Step(1, 0.4f);
        Assert.False(table.Game.isUsingCard);
        Assert.Equal(afterPlay + 1, table.Random.FloatDraws);
    }

    [Fact]
    public void A_second_start_clears_the_teams_buffs_and_timer_of_the_first()
    {
        table.Start([0, 1, 2]);
        table.State.selfBuff.Add(table.Card(3));
        table.State.enemyBuff.Add(table.Card(4));
        table.Game.enemyUseCardTimer = 1.5f;
        table.State.selfScore = 12;

        // The chosen entries still stand, so the game can start again directly. Teams of 3 and not
        // 6 show that the old ones were cleared first.
        Assert.True(table.Game.StartGame());

        Assert.Equal(3, table.Game.selfTeam.Count);
        Assert.Equal(3, table.Game.enemyTeam.Count);
        Assert.Equal(9, table.Game.selfCardPool.Count);
        Assert.Empty(table.State.selfBuff);
        Assert.Empty(table.State.enemyBuff);
        Assert.Equal(0f, table.Game.enemyUseCardTimer);
        Assert.Equal((0, 1, 1), (table.State.selfScore, table.State.round, table.State.order));
    }

    /// <summary>
    /// Steps until a card is in play, for at most 300 frames. It returns at once if one already is,
    /// so call FinishPresentation between two plays.
    /// </summary>
    private void RunOpponentUntilPlay()
    {
        for (int i = 0; i < 300 && !table.Game.isUsingCard; i++)
            table.Step();
        Assert.True(table.Game.isUsingCard, "the opponent did not play");
    }

    public void Dispose() => table.Dispose();
}
