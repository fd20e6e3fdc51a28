/*
 * Drives the duel screen as a player would, by calling the press handlers of chefs, cards and
 * buttons, and reads back labels, sprites, bars and panels. Each test gets its own DuelTable,
 * usually calls Start to choose three chefs and script the deal, and then advances time by hand
 * with Step. Many tests write LevelState directly to reach a situation, after which UpdateInfo or
 * a frame is needed before the screen shows it.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Zelvo.Game.Tests.game;

/// <summary>The duel screen's texts, badges, bars, panels and the presses it takes or ignores.</summary>
public sealed class DuelScreenTests : IDisposable
{
    private readonly DuelTable table = new();

    [Fact]
    public void The_chef_choice_shows_each_chef_with_its_first_three_cards()
    {
        ChefItem[] entries = table.ChefEntries;

        Assert.True(table.UI.cheflist!.ActiveSelf);
        Assert.Equal(["王大厨", "李师傅", "张小厨", "赵掌勺"], entries.Select(entry => entry.chefName!.Text));
        // The fourth chef lists four cards (1001 to 1004), so this also shows that the last one is
        // left out.
        Assert.Equal(["切菜", "炒蛋", "红烧肉"], new[] { entries[3].card_1!, entries[3].card_2!, entries[3].card_3! }.Select(l => l.Text));
        Assert.All(entries, entry => Assert.False(entry.selected!.ActiveSelf));
    }

    [Fact]
    public void A_fourth_chef_cannot_be_chosen_until_one_is_deselected()
    {
        ChefItem[] entries = table.ChefEntries;
        entries[0].OnClick();
        entries[1].OnClick();
        entries[2].OnClick();

        entries[3].OnClick();
        Assert.False(entries[3].isSelected);
        Assert.Equal([11, 12, 13], table.Game.selectedChef.Select(chef => chef.id));

        // Deselecting chef 12 closes the gap and the new choice goes to the end: 11, 12, 13
        // becomes 11, 13 and then 11, 13, 14.
        entries[1].OnClick();
        entries[3].OnClick();
        Assert.Equal([11, 13, 14], table.Game.selectedChef.Select(chef => chef.id));
        Assert.Equal([true, false, true, true], entries.Select(entry => entry.selected!.ActiveSelf));
    }

    [Theory]
    [InlineData(1, "秘制酱汁(*)", "7", "获得<color=#e34453>8</color>分", false)]
    [InlineData(1003, "红烧肉", "3", "获得<color=#e34453>5</color>分", true)]
    [InlineData(2, "偷师学艺(*)", "3", "偷取<color=#e34453>5</color>分", false)]
    [InlineData(3, "众志成城(*)", "3", "增加<color=#e34453>3</color>层鼓足干劲", false)]
    [InlineData(1006, "撒点胡椒", "2", "给对方队伍增加<color=#e34453>1</color>层黯然失色", true)]
    [InlineData(5, "停电风波(*)", "2", "使随机厨师无法工作<color=#e34453>2</color>回合", false)]
    [InlineData(1009, "文火慢炖", "2", "3回合后增加<color=#e34453>4</color>分", true)]
    [InlineData(7, "灵感迸发(*)", "2", "抽取<color=#e34453>2</color>张卡牌", false)]
    [InlineData(8, "炉火纯青(*)", "2", "获取<color=#e34453>3</color>个炉火", false)]
    public void A_card_shows_its_name_mark_cost_description_colour_and_rarity_background(int id, string name, string cost, string description, bool common)
    {
        // The large presentation card serves as the view under test, so no match has to be
        // started.
        CardItem view = table.UI.animateCard!;
        Card card = table.Card(id);

        view.SetData(card);

        Assert.Equal((name, cost, description), (view.cardName!.Text, view.costValue!.Text, view.cardDes!.Text));
        Assert.Equal(common ? CardItem.CommonTextColor : Engine.Rendering.Color.White, view.cardDes.Color);
        // Rarities start at 1 and the sprite list at 0: a card of rarity 4 uses index 3.
        Assert.Same(view.raritySprites[card.rarity - 1], view.bg!.Sprite);
        // The colour tags in the description must be understood as markup, not shown as text.
        Assert.DoesNotContain("<", view.cardDes.PlainText);
    }

    [Fact]
    public void The_refresh_writes_scores_powers_round_and_moves_the_bars_to_score_over_40()
    {
        table.Start([0, 1, 2]);
        (table.State.selfScore, table.State.enemyScore, table.State.selfPower, table.State.enemyPower, table.State.round) = (10, 30, 3, 12, 4);

        // Called by hand because the state was written directly, without a play that would refresh
        // the screen.
        table.UI.UpdateInfo();
        table.Step(1, 0.1f);
        float halfway = table.UI.selfScoreProgress!.Value;
        table.Step(1, 0.1f);

        Label?[] labels = [table.UI.leftText, table.UI.rightText, table.UI.leftPower, table.UI.rightPower, table.UI.roundText, table.UI.leftName, table.UI.rightName];
        Assert.Equal(["10", "30", "3", "12", "第4回合", "玩家", "对手"], labels.Select(label => label!.Text));
        // After 0.1 of the 0.2 seconds the bar must lie strictly between 0 and its goal, which
        // proves that it glides instead of jumping.
        Assert.InRange(halfway, 0.01f, 0.24f);
        // The goals are 10 / 40 = 0.25 and 30 / 40 = 0.75.
        Assert.Equal(0.25f, table.UI.selfScoreProgress.Value, 4);
        Assert.Equal(0.75f, table.UI.enemyScoreProgress!.Value, 4);
    }

    [Fact]
    public void Buffs_show_one_badge_per_type_with_summed_values_in_order_of_first_appearance()
    {
        table.Start([0, 1, 2]);
        // A second CHEER card with another id and value shows that badges are grouped by type and
        // not by card: 2 + 3 gives 5.
        var cheerTwo = new Card { id = 60, name = "鼓二", cardType = CardType.CHEER, value = 2, rarity = 1 };

        table.Game.ExcuteCard(cheerTwo, isSelf: true);
        table.Game.ExcuteCard(table.Card(3), isSelf: true);
        Assert.Equal([("鼓舞", "5层")], Badges(table.UI.leftBuffParent!));

        // HUANGLUAN lands on the side that did not play it, so the opponent's play adds a badge to
        // the player's row on the left.
        table.Game.ExcuteCard(table.Card(1006), isSelf: false);
        table.Step();

        Assert.Equal([("鼓舞", "5层"), ("慌乱", "1层")], Badges(table.UI.leftBuffParent!));
        Assert.Empty(Badges(table.UI.rightBuffParent!));
        Assert.Equal([CardType.CHEER, CardType.HUANGLUAN], table.UI.selfBuff.Keys);
        BuffItem debuff = table.UI.selfBuff[CardType.HUANGLUAN];
        Assert.Same(debuff.debuffSprite, debuff.bg!.Sprite);
        Assert.Same(table.UI.selfBuff[CardType.CHEER].buffSprite, table.UI.selfBuff[CardType.CHEER].bg!.Sprite);
    }

    [Fact]
    public void A_played_card_is_shown_large_then_paid_applied_and_put_away()
    {
        // Only the first pair is given, so the player's first card is 1003 (cost 3, value 5) and
        // the remaining cards are the first of the list.
        table.Start([0, 1, 2], (table.IndexOf(1003), 0));
        CardItem pressed = table.UI.selkHandCard[0];

        pressed.OnClick();

        Assert.True(table.Game.isUsingCard);
        Assert.Equal(1003, table.UI.animateCard!.cardData!.id);
        Assert.Equal(new Vector3(1.5f), DuelTable.Scale(table.UI.animateCard));
        Assert.Equal(GameUI.HandSize - 1, table.UI.selkHandCard.Count);
        // The card leaves the hand at the press, although it is paid for only when the
        // presentation ends.
        Assert.DoesNotContain(pressed, table.UI.selkHandCard);
        table.Step(1, 0.3f);
        Assert.Equal(Vector3.One, DuelTable.Scale(table.UI.animateCard));
        table.Step(1, 1.2f);
        // 1.5 seconds have passed and nothing is paid or scored yet. The next 0.1 seconds cross
        // the end, taking the power from 6 to 3 and the score from 0 to 5.
        Assert.Equal((0, 6), (table.State.selfScore, table.State.selfPower));

        table.Step(1, 0.1f);

        Assert.Equal(Vector3.Zero, DuelTable.Scale(table.UI.animateCard));
        Assert.False(table.Game.isUsingCard);
        Assert.Equal((5, 3, "5"), (table.State.selfScore, table.State.selfPower, table.UI.leftText!.Text));
        Assert.False(EngineObject.IsAlive(pressed));
    }

    [Fact]
    public void Presses_are_ignored_during_a_presentation_beyond_the_power_in_the_opponent_s_turn_and_on_card_backs()
    {
        int costly = table.IndexOf(1);
        // The third pair puts card 1 into the player's hand. It costs 7, one more than the 6 power
        // of the first round.
        table.Start([0, 1, 2], (0, 0), (0, 0), (costly, 0));
        List<CardItem> hand = table.UI.selkHandCard;

        hand[2].OnClick();
        Assert.False(table.Game.isUsingCard);

        // The first press starts a presentation; until it ends, neither another card nor the end
        // of the turn is accepted, so one card is gone and the order stays 1.
        hand[0].OnClick();
        hand[1].OnClick();
        table.UI.OnClickFinishRound();
        Assert.Equal(GameUI.HandSize - 1, hand.Count);
        Assert.Equal(1, table.State.order);
        table.FinishPresentation();

        // Ending the turn refills both hands, so the draws have to be scripted before the press.
        table.Deal();
        table.UI.OnClickFinishRound();
        table.Step();
        hand[0].OnClick();
        table.UI.enemyHandCard[0].OnClick();
        table.UI.OnClickFinishRound();

        Assert.Equal((GameUI.HandSize, GameUI.HandSize), (hand.Count, table.UI.enemyHandCard.Count));
        Assert.False(table.Game.isUsingCard);
        // The last press of the finish button came in the opponent's turn; had it counted, the
        // order would be 1 again.
        Assert.Equal(-1, table.State.order);
        Assert.Null(table.UI.cardBackPrefab!.GetComponent<Button>());
    }

    [Fact]
    public void The_turn_banner_types_in_holds_and_empties_and_the_finish_button_follows_the_turn()
    {
        table.Start([0, 1, 2]);
        Label round = table.UI.roundText!;
        Assert.Equal("第1回合", round.Text);
        table.Deal();

        table.UI.OnClickFinishRound();
        table.Step(1, 0.2f);

        // The whole banner is typed within 0.2 seconds, then holds for 2 seconds and empties
        // within another 0.2.
        Assert.Equal("轮到对方的回合了", round.Text);
        Assert.False(table.UI.finishRound!.ActiveSelf);
        table.Step(1, 2f);
        table.Step(1, 0.2f);
        Assert.Equal("", round.Text);

        // Ends the opponent's turn through the game itself, as the button is hidden and its press
        // is ignored during that turn.
        table.Game.FinishRound();
        Assert.True(table.UI.finishRound.ActiveSelf);
        table.Step(1, 0.2f);
        Assert.Equal("轮到你的回合了", round.Text);
    }

    /// <summary>
    /// From round 10 on the higher score decides and a tie loses: 5 to 5 is lost, 6 to 5 won.
    /// Before that, 40 points end the match and the player is looked at first, so 40 to 45 in round
    /// 3 is a win while 39 to 40 in round 9 is a loss.
    /// </summary>
    [Theory]
    [InlineData(10, 5, 5, 1, false)]
    [InlineData(10, 6, 5, -1, true)]
    [InlineData(12, 0, 39, 1, false)]
    [InlineData(3, 40, 45, 1, true)]
    [InlineData(9, 39, 40, -1, false)]
    [InlineData(2, 41, 0, -1, true)]
    public void The_end_shows_its_text_by_round_limit_first_then_the_player_s_then_the_opponent_s_score(int round, int self, int enemy, int order, bool won)
    {
        table.Start([0, 1, 2]);
        (table.State.round, table.State.selfScore, table.State.enemyScore, table.State.order) = (round, self, enemy, order);

        table.Step();

        Assert.Equal(won, table.Game.PlayerWon);
        Assert.False(table.Game.isUsingCard);
        // The ending frame draws no float, not even in the rows set to the opponent's turn.
        Assert.Equal(0, table.Random.FloatDraws);
        Assert.True(table.UI.gameOverTips!.ActiveSelf);
        Assert.Equal(won ? "技艺超群，厨神降临" : "技不如人，甘拜下风", table.UI.gameOverText!.Text);
    }

    /// <summary>
    /// The first row sits one below each limit: round 9 of 10 and 39 of 40 points on both sides. A
    /// PlayerWon of null means undecided.
    /// </summary>
    [Theory]
    [InlineData(9, 39, 39)]
    [InlineData(1, 0, 0)]
    public void Below_the_limits_the_match_goes_on(int round, int self, int enemy)
    {
        table.Start([0, 1, 2]);
        (table.State.round, table.State.selfScore, table.State.enemyScore) = (round, self, enemy);

        table.Step();

        Assert.Null(table.Game.PlayerWon);
        Assert.False(table.UI.gameOverTips!.ActiveSelf);
    }

    [Fact]
    public void An_ended_match_keeps_its_result_and_takes_no_more_plays()
    {
        table.Start([0, 1, 2]);
        table.State.round = 10;
        table.Step();
        // Fails on null as well, so this also proves that the match has been decided.
        Assert.False(table.Game.PlayerWon);

        table.UI.selkHandCard[0].OnClick();
        table.UI.OnClickFinishRound();
        // 50 to 0 in round 10 would be a win if the result were worked out again, so the unchanged
        // loss shows that it is kept.
        table.State.selfScore = 50;
        table.Step(5);

        Assert.False(table.Game.isUsingCard);
        Assert.Equal(GameUI.HandSize, table.UI.selkHandCard.Count);
        Assert.Equal((1, 10), (table.State.order, table.State.round));
        Assert.False(table.Game.PlayerWon);
        Assert.Equal("技不如人，甘拜下风", table.UI.gameOverText!.Text);
    }

    public void Dispose() => table.Dispose();

    /// <summary>
    /// Reads the row from the scene's components, so names and counts are what the labels hold, in
    /// the order the component search returns.
    /// </summary>
    private static List<(string, string)> Badges(Transform row) =>
        row.GameObject.GetComponentsInChildren<BuffItem>()
            .Where(badge => EngineObject.IsAlive(badge) && !PendingDestroy(badge))
            .Select(badge => (badge.buffName!.Text, badge.buffCount!.Text)).ToList();

    /// <summary>
    /// A badge found in neither buff dictionary of the screen has been replaced or removed, and
    /// Badges leaves it out of the row.
    /// </summary>
    private static bool PendingDestroy(BuffItem badge) => !GameUI.Instance()!.selfBuff.ContainsValue(badge) && !GameUI.Instance()!.enemyBuff.ContainsValue(badge);
}
