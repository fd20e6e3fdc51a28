/*
 * Shows one buff type with its summed value; on each update GameUI.Rebuild destroys the old
 * badges, places a new one per type and calls SetCardType, then SetCount.
 */
using System.Collections.Frozen;
using System.Globalization;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Engine.UI;

/// <summary>One badge of a side's lasting buffs: the type's name and the summed value.</summary>
[ContentType]
public sealed class BuffItem : Behaviour
{
    /// <summary>
    /// When buffName is set, SetCardType throws KeyNotFoundException for a type missing here, so a
    /// new buff type needs an entry.
    /// </summary>
    public static readonly FrozenDictionary<CardType, string> cardTypeStrDic = new Dictionary<CardType, string>
    {
        [CardType.CHEER] = "鼓舞",
        [CardType.HUANGLUAN] = "慌乱",
    }.ToFrozenDictionary();

    public const string CountFormat = "{0}层";

    public Label? buffName;
    public Label? buffCount;
    public Sprite? buffSprite;
    public Sprite? debuffSprite;
    public Image? bg;
    public CardType cardType;
    public int count;

    public void SetCardType(CardType type)
    {
        cardType = type;
        buffName?.Text = cardTypeStrDic[type];
        bg?.Sprite = type == CardType.CHEER ? buffSprite : debuffSprite;
    }

    public void SetCount(int value)
    {
        count = value;
        buffCount?.Text = string.Format(CultureInfo.InvariantCulture, CountFormat, value);
    }
}
