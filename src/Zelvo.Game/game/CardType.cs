/// <summary>A card's effect; the numbers are the ones the card data carries.</summary>
public enum CardType
{
    ADD = 1,
    STEAL = 2,
    CHEER = 3,
    HUANGLUAN = 4,
    JIYUN = 5,
    RESHEN = 6,
    CHOUKA = 7,
    ADD_POWER = 8,
}
