/*
 * Checks the card and chef lists at two levels. Some tests call CardGameData directly: ParseList
 * turns JSON into records, and Problems judges the records together with the common ids and the
 * number of rarity pictures. The others hand a list to a DuelTable, whose constructor loads the
 * duel scene and runs a frame, so console entries and the chef choice can be read straight after
 * it. A refused list shows there as a single console error while the chef choice stays inactive.
 */
using System.Text;
namespace Zelvo.Game.Tests.game;

/// <summary>Reading the card and chef lists, and refusing lists the duel cannot play with.</summary>
public sealed class CardGameDataTests
{
    private static readonly int[] Commons = [1001, 1002, 1003, 1004, 1005, 1006, 1007, 1008, 1009];

    [Fact]
    public void The_shipped_data_holds_three_chefs_the_common_cards_and_every_card_type()
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "content");
        var cards = CardGameData.ParseList<Card>(File.ReadAllText(Path.Combine(folder, "card_list.json")));
        var chefs = CardGameData.ParseList<Chef>(File.ReadAllText(Path.Combine(folder, "chef_list.json")));
        int backgrounds = Directory.GetFiles(Path.Combine(folder, "cardgame"), "rarity_*.png").Length;

        Assert.Empty(CardGameData.Problems(cards, chefs, Commons, backgrounds));
        Assert.True(chefs.Count >= 3);
        // Both sides are sorted, so this fails when a card type has no card as well as when a card
        // has a type outside the enum.
        Assert.Equal(Enum.GetValues<CardType>(), cards.Select(card => card!.cardType).Distinct().Order());
    }

    [Fact]
    public void Records_keep_file_order_and_read_the_type_as_its_number()
    {
        // Id 7 stands before id 1 to show that nothing sorts the records. The second one leaves
        // out cost and value, which must then read as 0.
        var cards = CardGameData.ParseList<Card>("""[{"id": 7, "name": "a", "cost": 2, "cardType": 8, "value": 3, "rarity": 2}, {"id": 1, "name": "b", "cardType": 4, "rarity": 1}]""");
        var chefs = CardGameData.ParseList<Chef>("""[{"id": 3, "name": "c", "cards": [7, 1, 7]}]""");

        Assert.Equal([(7, "a", 2, CardType.ADD_POWER, 3, 2), (1, "b", 0, CardType.HUANGLUAN, 0, 1)],
            cards.Select(c => (c!.id, c.name, c.cost, c.cardType, c.value, c.rarity)));
        // A card listed twice by a chef stays twice, in its place.
        Assert.Equal([7, 1, 7], chefs[0]!.cards);
    }

    public static TheoryData<string, string, string> Broken => new()
    {
        { """[{"id": 1001, "name": "x", "cardType": 9, "rarity": 1}]""", DuelTable.Chefs, "card 1001 has the unknown type 9" },
        { """[{"id": 1001, "name": "x", "cardType": 1, "rarity": 5}]""", DuelTable.Chefs, "card 1001 has the rarity 5, outside 1 to 4" },
        { """[{"id": 1001, "name": "x", "cardType": 1, "rarity": 0}, null]""", DuelTable.Chefs, "card_list[1] is null" },
        { DuelTable.Cards, """[{"id": 1, "name": "a", "cards": [1, 2, 3]}, {"id": 2, "name": "b", "cards": [1, 2, 3]}]""", "chef_list holds 2 chefs, fewer than 3" },
        { DuelTable.Cards, """[{"id": 1, "name": "a", "cards": [1, 2]}, {"id": 2, "name": "b", "cards": [1, 2, 3]}, {"id": 3, "name": "c", "cards": [1, 2, 3]}]""", "chef 1 lists fewer than 3 cards" },
        { DuelTable.Cards, """[{"id": 1, "name": "a", "cards": [1, 2, 999]}, {"id": 2, "name": "b", "cards": [1, 2, 3]}, {"id": 3, "name": "c", "cards": [1, 2, 3]}]""", "chef 1 lists the unknown card 999" },
        { """[{"id": 1, "name": "x", "cardType": 1, "rarity": 1}]""", DuelTable.Chefs, "the common card 1009 is missing" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Unplayable_data_is_named_in_one_error_and_the_chef_choice_stays_closed(string cards, string chefs, string problem)
    {
        using var table = new DuelTable(cards, chefs);

        // The text may name further problems, since a one-card list also lacks common cards; hence
        // one entry is demanded, but the expected problem is only searched for within it.
        string error = Assert.Single(table.Errors);
        Assert.StartsWith("The card duel cannot start", error);
        Assert.Contains(problem, error);
        Assert.False(table.UI.cheflist!.ActiveSelf);
        Assert.Empty(table.Game.AllChef);
    }

    /// <summary>
    /// Covers a lone object, a field of the wrong type, a cut-off array, a JSON null and empty
    /// text.
    /// </summary>
    [Theory]
    [InlineData("{\"id\": 1}")]
    [InlineData("[{\"id\": \"one\"}]")]
    [InlineData("[1, 2")]
    [InlineData("null")]
    [InlineData("")]
    public void A_list_that_is_not_an_array_of_records_is_an_error_not_a_crash(string cards)
    {
        using var table = new DuelTable(cards, DuelTable.Chefs);

        Assert.Contains("not a JSON array of records", Assert.Single(table.Errors));
        Assert.False(table.UI.cheflist!.ActiveSelf);
    }

    [Fact]
    public void A_list_that_is_not_utf8_text_is_an_error_not_a_crash()
    {
        // 0xA4 is a UTF-8 continuation byte with no lead byte before it, so decoding must fail.
        // Only the byte constructor can carry it, as the string one encodes to valid UTF-8.
        using var table = new DuelTable([.. """[{"id": 1001, "name": "C"""u8, 0xA4, .. """rd"}]"""u8], Encoding.UTF8.GetBytes(DuelTable.Chefs));

        var error = Assert.Single(table.Errors);
        Assert.StartsWith("The card duel cannot start, its data is not playable: The resource card_list.json is not UTF-8 text.", error);
        Assert.False(table.UI.cheflist!.ActiveSelf);
    }

    [Fact]
    public void The_card_list_is_written_whole_to_the_console()
    {
        using var table = new DuelTable();

        // Equality, not a search: one entry has to hold the complete list text.
        Assert.Contains(table.Console.Entries, entry => entry.Text == DuelTable.Cards);
        Assert.Empty(table.Errors);
    }
}
