using System.Text.Json;
using Engine;
using Engine.Content;

/// <summary>
/// The card duel's rules: the player picks three chefs and plays cards against the opponent, turn by turn, until a
/// side reaches the score target or the round limit is hit. The first instance created is the scene's duel.
/// </summary>
[WorldState]
[ContentType]
public sealed class CardGame : Behaviour
{
    public const int level_power = 6;
    public const int round_max = 10;
    public const float level_score_target = 40.0f;
    public const float EnemyWaitMin = 0.5f;
    public const float EnemyWaitMax = 2.0f;

    private static CardGame? instance;

    public List<Card> AllCards = [];
    public List<Chef> AllChef = [];
    public List<int> commonCard = [1001, 1002, 1003, 1004, 1005, 1006, 1007, 1008, 1009];
    public GameUI? gameUI;
    public List<GameChef> selfTeam = [];
    public List<GameChef> enemyTeam = [];
    public List<int> selfCardPool = [];
    public List<int> enemyCardPool = [];
    public List<Chef> selectedChef = [];
    public LevelState levelState = new();
    public bool isUsingCard;
    public float enemyUseCardTimer;

    private bool? playerWon;

    public int SelectedChefCount => selectedChef.Count;

    /// <summary>Whether the match has ended; from then on its result stays and no card is played.</summary>
    public bool IsOver => playerWon.HasValue;

    /// <summary>True when the player won the ended match, false when the player lost, null while it goes on.</summary>
    public bool? PlayerWon => playerWon;

    public static CardGame? Instance() => instance;

    internal static void Reset() => instance = null;

    protected override void Awake()
    {
        if (!IsAlive(instance))
            instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    protected override void Start()
    {
        string cardText, chefText;
        try
        {
            cardText = Resources.LoadText("card_list") ?? "";
            EngineConsole.Log(cardText);
            chefText = Resources.LoadText("chef_list") ?? "";
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            EngineConsole.LogError("The card duel cannot start, its data is not playable: " + e.Message + ".");
            return;
        }
        if (Load(cardText, chefText) is { Count: > 0 } problems)
        {
            EngineConsole.LogError("The card duel cannot start, its data is not playable: " + string.Join("; ", problems) + ".");
            return;
        }
        gameUI?.Init(AllChef);
    }

    /// <summary>Reads both lists into <see cref="AllCards"/> and <see cref="AllChef"/>; gives what makes them unplayable, and keeps nothing then.</summary>
    internal List<string> Load(string cardText, string chefText)
    {
        List<Card?> cards;
        List<Chef?> chefs;
        try
        {
            cards = CardGameData.ParseList<Card>(cardText);
            chefs = CardGameData.ParseList<Chef>(chefText);
        }
        catch (JsonException e)
        {
            return ["the card or chef list is not a JSON array of records (" + e.Message + ")"];
        }
        int rarityCount = new[] { gameUI?.cardPrefab, gameUI?.animateCard }.Min(view => view?.raritySprites?.Count ?? int.MaxValue);
        List<string> problems = CardGameData.Problems(cards, chefs, commonCard, rarityCount);
        if (problems.Count == 0)
        {
            AllCards = cards.Select(card => card!).ToList();
            AllChef = chefs.Select(chef => chef!).ToList();
        }
        return problems;
    }

    protected override void Update()
    {
        if (isUsingCard || CheckGameOver() || levelState.order != -1)
            return;
        enemyUseCardTimer += Time.DeltaTime;
        float threshold = GameRandom.Range(EnemyWaitMin, EnemyWaitMax);
        if (!(enemyUseCardTimer > threshold))
            return;
        enemyUseCardTimer = 0;
        if (gameUI is null || !gameUI.EnemyUseCard())
            FinishRound();
    }

    /// <summary>Whether a press on one of the player's cards is taken now: no card is being presented, the player is on turn, the match goes on and the power covers the cost.</summary>
    public bool AcceptsPlayerCard(Card card) => AcceptsPlayerAction() && levelState.selfPower >= card.cost;

    /// <summary>Whether the player may act now: no card is being presented, the player is on turn and the match goes on.</summary>
    public bool AcceptsPlayerAction() => !isUsingCard && levelState.order == 1 && !CheckGameOver();

    public void SelectChef(Chef data, bool selected)
    {
        if (selected)
        {
            selectedChef.Add(data);
            return;
        }
        int index = selectedChef.FindIndex(chef => chef.id == data.id);
        if (index >= 0)
            selectedChef.RemoveAt(index);
    }

    /// <summary>Starts a match with the three selected chefs against the first three of the data; false, changing nothing, unless exactly three are selected.</summary>
    public bool StartGame()
    {
        if (selectedChef.Count != 3 || AllChef.Count < 3)
            return false;
        selfTeam.Clear();
        enemyTeam.Clear();
        selfCardPool.Clear();
        enemyCardPool.Clear();
        foreach (Chef chef in AllChef.Take(3))
        {
            enemyTeam.Add(new GameChef(chef));
            enemyCardPool.AddRange(chef.cards);
        }
        foreach (Chef chef in selectedChef)
        {
            selfTeam.Add(new GameChef(chef));
            selfCardPool.AddRange(chef.cards);
        }
        levelState.Init();
        levelState.selfBuff.Clear();
        levelState.enemyBuff.Clear();
        enemyUseCardTimer = 0;
        isUsingCard = false;
        playerWon = null;
        return true;
    }

    /// <summary>Ends the turn of the side on turn; the player's end starts a new round with new power and new hands for both.</summary>
    public void FinishRound()
    {
        bool playerEnded = levelState.order == 1;
        levelState.order = -levelState.order;
        if (playerEnded)
        {
            levelState.round++;
            foreach (GameChef chef in selfTeam.Concat(enemyTeam).Where(chef => chef.JIYUN > 0))
                chef.JIYUN--;
            levelState.selfPower = level_power;
            levelState.enemyPower = level_power;
            gameUI?.ReAddHandCard();
            gameUI?.UpdateInfo();
        }
        gameUI?.ShowRound();
    }

    /// <summary>Whether the match is over: first by the round limit (a tie loses), then by either side's score. The first end found stays.</summary>
    public bool CheckGameOver()
    {
        if (playerWon.HasValue)
            return true;
        LevelState state = levelState;
        bool? won = state.round >= round_max ? state.selfScore > state.enemyScore
            : state.selfScore >= level_score_target ? true
            : state.enemyScore >= level_score_target ? false
            : null;
        if (won is not { } result)
            return false;
        playerWon = result;
        return GameOver(result);
    }

    public bool GameOver(bool isSelf)
    {
        gameUI?.ShowGameOver(isSelf);
        return true;
    }

    /// <summary>Pays for a presented card and applies it.</summary>
    public void UseCard(Card card, bool isSelf)
    {
        if (isSelf)
            levelState.selfPower -= card.cost;
        else
            levelState.enemyPower -= card.cost;
        ExcuteCard(card, isSelf);
    }

    public void ExcuteCard(Card card, bool isSelf)
    {
        LevelState state = levelState;
        switch (card.cardType)
        {
            case CardType.ADD:
                List<Card> buffs = isSelf ? state.selfBuff : state.enemyBuff;
                int bonus = buffs.Sum(buff => buff.cardType switch
                {
                    CardType.CHEER => buff.value,
                    CardType.HUANGLUAN => -buff.value,
                    _ => 0,
                });
                if (isSelf)
                    state.selfScore = Math.Max(0, state.selfScore + card.value + bonus);
                else
                    state.enemyScore = Math.Max(0, state.enemyScore + card.value + bonus);
                break;
            case CardType.STEAL:
                if (isSelf)
                    (state.selfScore, state.enemyScore) = Steal(state.selfScore, state.enemyScore, card.value);
                else
                    (state.enemyScore, state.selfScore) = Steal(state.enemyScore, state.selfScore, card.value);
                break;
            case CardType.CHEER:
                (isSelf ? state.selfBuff : state.enemyBuff).Add(card);
                break;
            case CardType.HUANGLUAN:
                (isSelf ? state.enemyBuff : state.selfBuff).Add(card);
                break;
            case CardType.JIYUN:
                List<GameChef> others = isSelf ? enemyTeam : selfTeam;
                if (others.Count > 0)
                    others[GameRandom.Range(0, others.Count)].JIYUN = card.value;
                break;
            case CardType.CHOUKA:
                for (int i = 0; i < card.value; i++)
                {
                    if (GetCard(commonCard[GameRandom.Range(0, commonCard.Count)]) is { } drawn)
                        gameUI?.AddHandCard(drawn, isSelf);
                }
                break;
            case CardType.ADD_POWER:
                if (isSelf)
                    state.selfPower += card.value;
                else
                    state.enemyPower += card.value;
                break;
        }
        gameUI?.UpdateInfo();
    }

    public Card? GetCard(int id) => AllCards.Find(card => card.id == id);

    public Chef? GetChef(int id) => AllChef.Find(chef => chef.id == id);

    /// <summary>The thief's and the robbed side's scores after a steal of <paramref name="amount"/>.</summary>
    private static (int Thief, int Robbed) Steal(int thief, int robbed, int amount) =>
        (thief + Math.Min(amount, robbed), Math.Max(0, robbed - amount));
}
