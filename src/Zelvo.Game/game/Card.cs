/// <summary>One card of the card list. The same object stands in the list, the hands, the buff lists and the play in progress.</summary>
public sealed class Card
{
    public int id;
    public string name = "";
    public int cost;
    public CardType cardType;
    public int value;
    public int rarity;
}
