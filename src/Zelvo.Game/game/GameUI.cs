using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.UI;

/// <summary>
/// The duel screen: the chef choice, both sides' scores, powers, score bars, hands and badges, the round and turn
/// banner, the presentation of a played card and the end panel. The last instance created is the scene's screen.
/// </summary>
[WorldState]
[ContentType]
public sealed class GameUI : Behaviour
{
    public const string SelfName = "玩家";
    public const string EnemyName = "对手";
    public const string RoundFormat = "第{0}回合";
    public const string SelfTurnBanner = "轮到你的回合了";
    public const string EnemyTurnBanner = "轮到对方的回合了";
    public const string WinText = "技艺超群，厨神降临";
    public const string LoseText = "技不如人，甘拜下风";
    public const int HandSize = 6;
    public const float ScoreBarSeconds = 0.2f;
    public const float PresentedScale = 1.5f;
    public const float ShowInSeconds = 0.3f;
    public const float HoldSeconds = 1.2f;
    public const float ShowOutSeconds = 0.1f;
    public const float BannerTypeSeconds = 0.2f;
    public const float BannerHoldSeconds = 2f;

    private static GameUI? instance;

    public Label? leftText;
    public Label? rightText;
    public Label? leftName;
    public Label? rightName;
    public Label? leftPower;
    public Label? rightPower;
    public Label? roundText;
    public Label? gameOverText;
    public Slider? selfScoreProgress;
    public Slider? enemyScoreProgress;
    public Transform? chefParent;
    public Transform? selfCardParent;
    public Transform? enemyCardParent;
    public Transform? leftBuffParent;
    public Transform? rightBuffParent;
    public ChefItem? chefItemPrefab;
    public CardItem? cardPrefab;
    public CardItem? cardBackPrefab;
    public BuffItem? buffPrefab;
    public GameObject? cheflist;
    public GameObject? finishRound;
    public GameObject? gameOverTips;
    public CardItem? animateCard;

    /// <summary>The button that starts the match once three chefs are chosen.</summary>
    public Button? startButton;

    public readonly List<CardItem> selkHandCard = [];
    public readonly List<CardItem> enemyHandCard = [];
    public readonly Dictionary<CardType, BuffItem> selfBuff = [];
    public readonly Dictionary<CardType, BuffItem> enemyBuff = [];

    public static GameUI? Instance() => instance;

    internal static void Reset() => instance = null;

    private static CardGame Game => CardGame.Instance() ?? throw new InvalidOperationException("The duel screen runs without a duel.");

    protected override void Awake()
    {
        instance = this;
        startButton?.OnClick.AddListener(OnClickStartGame);
        finishRound?.GetComponent<Button>()?.OnClick.AddListener(OnClickFinishRound);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    /// <summary>Shows the chef choice with one entry per chef.</summary>
    public void Init(List<Chef> chefData)
    {
        cheflist?.SetActive(true);
        foreach (Chef chef in chefData)
            Place(chefItemPrefab, chefParent)?.SetData(chef);
    }

    public void OnClickStartGame()
    {
        if (!Game.StartGame())
            return;
        cheflist?.SetActive(false);
        StartGame();
    }

    public void StartGame()
    {
        leftName?.Text = SelfName;
        rightName?.Text = EnemyName;
        UpdateInfo();
        ReAddHandCard();
        finishRound?.SetActive(true);
    }

    /// <summary>Ends the player's turn; ignored while a card is being presented, in the opponent's turn and after the end.</summary>
    public void OnClickFinishRound()
    {
        if (Game.AcceptsPlayerAction())
            Game.FinishRound();
    }

    public void UpdateInfo()
    {
        LevelState state = Game.levelState;
        leftText?.Text = Number(state.selfScore);
        rightText?.Text = Number(state.enemyScore);
        leftPower?.Text = Number(state.selfPower);
        rightPower?.Text = Number(state.enemyPower);
        if (selfScoreProgress is not null)
            Tweens.SliderValue(selfScoreProgress, state.selfScore / CardGame.level_score_target, ScoreBarSeconds);
        if (enemyScoreProgress is not null)
            Tweens.SliderValue(enemyScoreProgress, state.enemyScore / CardGame.level_score_target, ScoreBarSeconds);
        roundText?.Text = string.Format(CultureInfo.InvariantCulture, RoundFormat, state.round);
        UpdateBuff();
    }

    /// <summary>Rebuilds both badge rows: one badge per buff type, in order of first appearance, counting the summed values.</summary>
    public void UpdateBuff()
    {
        Rebuild(selfBuff, Game.levelState.selfBuff, leftBuffParent);
        Rebuild(enemyBuff, Game.levelState.enemyBuff, rightBuffParent);
    }

    /// <summary>Discards both hands and deals six new cards to each, drawn from the whole card list.</summary>
    public void ReAddHandCard()
    {
        Discard(selkHandCard);
        Discard(enemyHandCard);
        List<Card> cards = Game.AllCards;
        for (int i = 0; i < HandSize; i++)
        {
            int forSelf = GameRandom.Range(0, cards.Count);
            int forEnemy = GameRandom.Range(0, cards.Count);
            AddHandCard(cards[forSelf], true);
            AddHandCard(cards[forEnemy], false);
        }
    }

    public void AddHandCard(Card card, bool isSelf)
    {
        CardItem? item = Place(isSelf ? cardPrefab : cardBackPrefab, isSelf ? selfCardParent : enemyCardParent);
        if (item is null)
            return;
        item.isSelf = isSelf;
        item.SetData(card);
        (isSelf ? selkHandCard : enemyHandCard).Add(item);
    }

    /// <summary>Presents the first view of the player's hand that shows this very card and takes it out of the hand.</summary>
    public void UseCard(Card cardData, bool isSelf)
    {
        CardItem? item = selkHandCard.Find(view => view.cardData == cardData);
        if (item is null)
            return;
        ShowCardAnimation(cardData, isSelf);
        selkHandCard.Remove(item);
        Destroy(item.GameObject);
    }

    /// <summary>The opponent plays the first card of its hand that its power covers; false when there is none.</summary>
    public bool EnemyUseCard()
    {
        int power = Game.levelState.enemyPower;
        CardItem? item = enemyHandCard.Find(view => view.cardData is { } card && card.cost <= power);
        if (item is null)
            return false;
        ShowCardAnimation(item.cardData!, false);
        enemyHandCard.Remove(item);
        Destroy(item.GameObject);
        return true;
    }

    /// <summary>Shows the card large, then pays for it and applies it; no other play starts meanwhile.</summary>
    public void ShowCardAnimation(Card card, bool isSelf)
    {
        CardGame game = Game;
        game.isUsingCard = true;
        if (animateCard is null)
        {
            Complete(game, card, isSelf);
            return;
        }
        animateCard.SetData(card);
        Transform target = animateCard.Transform;
        target.LocalScale = new Vector3(PresentedScale);
        Tweens.Sequence()
            .Append(Tweens.Scale(target, Vector3.One, ShowInSeconds))
            .AppendInterval(HoldSeconds)
            .Append(Tweens.Scale(target, Vector3.Zero, ShowOutSeconds))
            .OnComplete(() => Complete(game, card, isSelf));
    }

    /// <summary>Types the banner of the side now on turn into the round label and shows the finish button in the player's turn only.</summary>
    public void ShowRound()
    {
        if (roundText is not null)
        {
            string banner = Game.levelState.order == 1 ? SelfTurnBanner : EnemyTurnBanner;
            Tweens.Sequence()
                .Append(Tweens.TypeText(roundText, banner, BannerTypeSeconds, richText: true))
                .AppendInterval(BannerHoldSeconds)
                .Append(Tweens.TypeText(roundText, "", BannerTypeSeconds, richText: true));
        }
        finishRound?.SetActive(Game.levelState.order == 1);
    }

    public void ShowGameOver(bool isSelf)
    {
        gameOverTips?.SetActive(true);
        gameOverText?.Text = isSelf ? WinText : LoseText;
    }

    public void ShowOrder(bool isSelf) => finishRound?.SetActive(isSelf);

    private static void Complete(CardGame game, Card card, bool isSelf)
    {
        game.UseCard(card, isSelf);
        game.isUsingCard = false;
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A copy of the template under the parent in the parent's units, so it scales with the canvas as the parent does
    /// (a template kept outside the canvas has no canvas scale that keeping its world placement could carry over).
    /// </summary>
    private static T? Place<T>(T? template, Transform? parent)
        where T : Component
    {
        if (template is null)
            return null;
        return Instantiate(template, parent);
    }

    private static void Discard(List<CardItem> hand)
    {
        foreach (CardItem view in hand)
            Destroy(view.GameObject);
        hand.Clear();
    }

    private void Rebuild(Dictionary<CardType, BuffItem> badges, List<Card> buffs, Transform? parent)
    {
        var sums = new List<(CardType Type, int Sum)>();
        foreach (Card buff in buffs)
        {
            int at = sums.FindIndex(entry => entry.Type == buff.cardType);
            if (at < 0)
                sums.Add((buff.cardType, buff.value));
            else
                sums[at] = (buff.cardType, sums[at].Sum + buff.value);
        }
        foreach (BuffItem badge in badges.Values)
            Destroy(badge.GameObject);
        badges.Clear();
        foreach ((CardType type, int sum) in sums)
        {
            if (Place(buffPrefab, parent) is not { } badge)
                continue;
            badge.SetCardType(type);
            badges[type] = badge;
            badge.SetCount(sum);
        }
    }
}
