using System.Text.Json;

/// <summary>Reads the card and chef lists and tells what in them the duel cannot play with.</summary>
public static class CardGameData
{
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    /// <summary>The records of a JSON array of objects, in file order; a damaged text is a <see cref="JsonException"/>.</summary>
    public static List<T?> ParseList<T>(string json)
        where T : class =>
        JsonSerializer.Deserialize<List<T?>>(json, Options) ?? throw new JsonException("The list is null, not an array.");

    /// <summary>
    /// What breaks the duel's needs: at least three chefs, each with at least three card ids that name cards, the
    /// common cards, known card types and a background for every rarity. Empty when the data is playable.
    /// </summary>
    public static List<string> Problems(IReadOnlyList<Card?> cards, IReadOnlyList<Chef?> chefs, IEnumerable<int> commonCards, int rarityCount)
    {
        var problems = new List<string>();
        var ids = new HashSet<int>();
        for (int i = 0; i < cards.Count; i++)
        {
            if (cards[i] is not { } card)
            {
                problems.Add($"card_list[{i}] is null");
                continue;
            }
            ids.Add(card.id);
            if (card.name is null)
                problems.Add($"card {card.id} has no name");
            if (!Enum.IsDefined(card.cardType))
                problems.Add($"card {card.id} has the unknown type {(int)card.cardType}");
            if (card.rarity < 1 || card.rarity > rarityCount)
                problems.Add($"card {card.id} has the rarity {card.rarity}, outside 1 to {rarityCount}");
        }
        if (chefs.Count < 3)
            problems.Add($"chef_list holds {chefs.Count} chefs, fewer than 3");
        for (int i = 0; i < chefs.Count; i++)
        {
            if (chefs[i] is not { } chef)
            {
                problems.Add($"chef_list[{i}] is null");
                continue;
            }
            if (chef.name is null)
                problems.Add($"chef {chef.id} has no name");
            if (chef.cards is null || chef.cards.Length < 3)
                problems.Add($"chef {chef.id} lists fewer than 3 cards");
            foreach (int id in chef.cards?.Where(id => !ids.Contains(id)) ?? [])
                problems.Add($"chef {chef.id} lists the unknown card {id}");
        }
        foreach (int id in commonCards.Where(id => !ids.Contains(id)))
            problems.Add($"the common card {id} is missing");
        return problems;
    }
}
