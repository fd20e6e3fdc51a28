using System.Collections.Frozen;
using System.Globalization;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Engine.UI;

/// <summary>The view of one card: face up in the player's hand and in the presentation, or as a card back in the opponent's hand.</summary>
[ContentType]
public sealed class CardItem : Behaviour
{
    /// <summary>The description of each card type; the placeholder takes the card's value.</summary>
    public static readonly FrozenDictionary<CardType, string> desDic = new Dictionary<CardType, string>
    {
        [CardType.ADD] = "获得<color=#e34453>{0}</color>分",
        [CardType.STEAL] = "偷取<color=#e34453>{0}</color>分",
        [CardType.CHEER] = "增加<color=#e34453>{0}</color>层鼓足干劲",
        [CardType.HUANGLUAN] = "给对方队伍增加<color=#e34453>{0}</color>层黯然失色",
        [CardType.JIYUN] = "使随机厨师无法工作<color=#e34453>{0}</color>回合",
        [CardType.RESHEN] = "3回合后增加<color=#e34453>{0}</color>分",
        [CardType.CHOUKA] = "抽取<color=#e34453>{0}</color>张卡牌",
        [CardType.ADD_POWER] = "获取<color=#e34453>{0}</color>个炉火",
    }.ToFrozenDictionary();

    /// <summary>The description colour on rarity-1 cards; other rarities write it in white.</summary>
    public static readonly Color CommonTextColor = new(0.2735f, 0.2265f, 0.1874f, 1f);

    public const string OwnMark = "(*)";

    public Label? cardName;
    public Label? costValue;
    public Label? cardDes;
    public Image? bg;
    public List<Sprite> raritySprites = [];

    /// <summary>The card shown.</summary>
    public Card? cardData;

    /// <summary>Whether the view stands in the player's hand; only those take presses.</summary>
    internal bool isSelf;

    protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(OnClick);

    public void SetData(Card data)
    {
        cardData = data;
        cardName?.Text = data.id < 1000 ? data.name + OwnMark : data.name;
        costValue?.Text = data.cost.ToString(CultureInfo.InvariantCulture);
        if (cardDes is not null)
        {
            cardDes.Color = data.rarity == 1 ? CommonTextColor : Color.White;
            cardDes.Text = string.Format(CultureInfo.InvariantCulture, desDic[data.cardType], data.value);
        }
        bg?.Sprite = raritySprites[data.rarity - 1];
    }

    /// <summary>Plays the card when it lies in the player's hand and the duel takes a play from the player now.</summary>
    public void OnClick()
    {
        if (isSelf && cardData is not null && CardGame.Instance() is { } game && game.AcceptsPlayerCard(cardData))
            GameUI.Instance()?.UseCard(cardData, true);
    }
}
