/// <summary>The state of one match: scores, round, whose turn it is (1 the player, -1 the opponent), powers and buff cards.</summary>
public sealed class LevelState
{
    public int selfScore;
    public int enemyScore;
    public int round = 1;
    public int order = 1;
    public int selfPower = CardGame.level_power;
    public int enemyPower = CardGame.level_power;
    public List<Card> selfBuff = [];
    public List<Card> enemyBuff = [];

    /// <summary>Back to the start of a match; the buff lists stay.</summary>
    public void Init()
    {
        selfPower = CardGame.level_power;
        enemyPower = CardGame.level_power;
        selfScore = 0;
        enemyScore = 0;
        round = 1;
        order = 1;
    }
}
