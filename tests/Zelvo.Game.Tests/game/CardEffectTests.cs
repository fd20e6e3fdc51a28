namespace Zelvo.Game.Tests.game;

/// <summary>What each card type does to scores, powers and buff lists, for the acting side and the other one.</summary>
public sealed class CardEffectTests : IDisposable
{
    private readonly DuelTable table = new();

    /// <summary>
    /// Cases: the card played, by whom, the buffs lying on the player's and the opponent's side ("3" is the CHEER card
    /// of value 3, "4" the HUANGLUAN of value 2, "1005" CHEER 1, "1006" HUANGLUAN 1), the scores and powers before, and after.
    /// </summary>
    public static TheoryData<int, bool, int[], int[], (int, int, int, int), (int, int, int, int)> Cases => new()
    {
        // ADD 5 on 0 with CHEER 1 and HUANGLUAN 2 of its own side: 5 + 1 - 2.
        { 1003, true, [1005, 4], [], (0, 0, 6, 6), (4, 0, 6, 6) },
        // ADD 2 with HUANGLUAN 1 + 2 lying on the side: the net change of -1 leaves a score of 0 at 0.
        { 1001, true, [1006, 4], [], (0, 7, 6, 6), (0, 7, 6, 6) },
        // The opponent's ADD counts the opponent's buffs only.
        { 1002, false, [3], [1005, 1005], (0, 1, 6, 6), (0, 6, 6, 6) },
        // STEAL 5 from a side holding 3 gains 3 and leaves it at 0.
        { 2, true, [], [], (1, 3, 6, 6), (4, 0, 6, 6) },
        { 2, false, [], [], (9, 0, 6, 6), (4, 5, 6, 6) },
        // ADD_POWER has no cap.
        { 8, true, [], [], (0, 0, 6, 6), (0, 0, 9, 6) },
        { 1007, false, [], [], (0, 0, 6, 7), (0, 0, 6, 9) },
        // RESHEN changes nothing.
        { 6, true, [], [], (2, 3, 6, 6), (2, 3, 6, 6) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_card_changes_scores_and_powers_by_its_type(int cardId, bool isSelf, int[] selfBuffs, int[] enemyBuffs,
        (int Self, int Enemy, int SelfPower, int EnemyPower) before, (int Self, int Enemy, int SelfPower, int EnemyPower) after)
    {
        LevelState state = table.State;
        state.selfBuff.AddRange(selfBuffs.Select(table.Card));
        state.enemyBuff.AddRange(enemyBuffs.Select(table.Card));
        (state.selfScore, state.enemyScore, state.selfPower, state.enemyPower) = before;

        table.Game.ExcuteCard(table.Card(cardId), isSelf);

        Assert.Equal(after, (state.selfScore, state.enemyScore, state.selfPower, state.enemyPower));
    }

    [Theory]
    [InlineData(3, true, true)]
    [InlineData(1005, false, false)]
    [InlineData(4, true, false)]
    [InlineData(1006, false, true)]
    public void Cheer_lies_on_the_acting_side_and_huangluan_on_the_other(int cardId, bool isSelf, bool landsOnPlayer)
    {
        Card card = table.Card(cardId);

        table.Game.ExcuteCard(card, isSelf);

        Assert.Equal(landsOnPlayer ? [card] : Array.Empty<Card>(), table.State.selfBuff);
        Assert.Equal(landsOnPlayer ? Array.Empty<Card>() : [card], table.State.enemyBuff);
    }

    [Fact]
    public void Paying_takes_the_cost_from_the_acting_side_before_the_effect()
    {
        table.State.selfPower = 6;
        table.State.enemyPower = 6;

        table.Game.UseCard(table.Card(8), isSelf: true);
        table.Game.UseCard(table.Card(1002), isSelf: false);

        Assert.Equal((6 - 2 + 3, 6 - 2), (table.State.selfPower, table.State.enemyPower));
        Assert.Equal(3, table.State.enemyScore);
    }

    [Fact]
    public void Jiyun_marks_a_random_chef_of_the_other_team_overwriting_an_earlier_count()
    {
        table.Start([1, 2, 3]);
        table.Random.Int(3, 1).Int(3, 1).Int(3, 2);

        table.Game.ExcuteCard(table.Card(5), isSelf: true);
        table.Game.enemyTeam[1].JIYUN = 7;
        table.Game.ExcuteCard(table.Card(5), isSelf: true);
        table.Game.ExcuteCard(table.Card(5), isSelf: false);

        Assert.Equal([0, 2, 0], table.Game.enemyTeam.Select(chef => chef.JIYUN));
        Assert.Equal([0, 0, 2], table.Game.selfTeam.Select(chef => chef.JIYUN));
        Assert.Equal(0, table.Random.IntsLeft);
    }

    [Theory]
    [InlineData(true, new[] { 2, 2 }, new[] { 1003, 1003 })]
    [InlineData(false, new[] { 8, 0 }, new[] { 1009, 1001 })]
    public void Chouka_draws_common_cards_into_the_acting_side_s_hand(bool isSelf, int[] draws, int[] drawn)
    {
        table.Start([0, 1, 2]);
        foreach (int draw in draws)
            table.Random.Int(9, draw);

        table.Game.ExcuteCard(table.Card(7), isSelf);

        List<CardItem> hand = isSelf ? table.UI.selkHandCard : table.UI.enemyHandCard;
        Assert.Equal(GameUI.HandSize + 2, hand.Count);
        Assert.Equal(drawn, DuelTable.Ids(hand.Skip(GameUI.HandSize)));
        Assert.All(hand.Skip(GameUI.HandSize), view => Assert.Same(table.Card(view.cardData!.id), view.cardData));
    }

    [Fact]
    public void Chouka_of_value_0_draws_nothing()
    {
        table.Start([0, 1, 2]);
        var none = new Card { id = 50, name = "空", cost = 0, cardType = CardType.CHOUKA, value = 0, rarity = 1 };

        table.Game.ExcuteCard(none, isSelf: true);

        Assert.Equal(GameUI.HandSize, table.UI.selkHandCard.Count);
        Assert.Equal(GameUI.HandSize * 2, table.Random.IntDraws);
    }

    public void Dispose() => table.Dispose();
}
