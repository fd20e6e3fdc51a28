using System.Numerics;
using System.Text;
using Engine;
using Engine.Content;
using Engine.Fixtures;
using Engine.Host;
using Engine.Rendering;
using Engine.UI;

namespace Zelvo.Game.Tests.game;

/// <summary>
/// The duel scene as the game ships it, headless, over a small card and chef list: the nine common cards, a card
/// of each type below id 1000 and four chefs. Random draws come from a scripted source.
/// </summary>
public sealed class DuelTable : IDisposable
{
    public const float Frame = 1f / 60;

    /// <summary>
    /// A constant, so that it can be the constructor's default argument. The order matters: deals
    /// are scripted as positions in this list, where card 1001 is 0 and card 1 is 9.
    /// </summary>
    public const string Cards = """
        [
          {"id": 1001, "name": "切菜", "cost": 1, "cardType": 1, "value": 2, "rarity": 1},
          {"id": 1002, "name": "炒蛋", "cost": 2, "cardType": 1, "value": 3, "rarity": 1},
          {"id": 1003, "name": "红烧肉", "cost": 3, "cardType": 1, "value": 5, "rarity": 1},
          {"id": 1004, "name": "顺手牵羊", "cost": 2, "cardType": 2, "value": 2, "rarity": 1},
          {"id": 1005, "name": "加油打气", "cost": 1, "cardType": 3, "value": 1, "rarity": 1},
          {"id": 1006, "name": "撒点胡椒", "cost": 2, "cardType": 4, "value": 1, "rarity": 1},
          {"id": 1007, "name": "添柴", "cost": 1, "cardType": 8, "value": 2, "rarity": 1},
          {"id": 1008, "name": "翻菜谱", "cost": 1, "cardType": 7, "value": 1, "rarity": 1},
          {"id": 1009, "name": "文火慢炖", "cost": 2, "cardType": 6, "value": 4, "rarity": 1},
          {"id": 1, "name": "秘制酱汁", "cost": 7, "cardType": 1, "value": 8, "rarity": 2},
          {"id": 2, "name": "偷师学艺", "cost": 3, "cardType": 2, "value": 5, "rarity": 3},
          {"id": 3, "name": "众志成城", "cost": 3, "cardType": 3, "value": 3, "rarity": 3},
          {"id": 4, "name": "油烟弥漫", "cost": 3, "cardType": 4, "value": 2, "rarity": 2},
          {"id": 5, "name": "停电风波", "cost": 2, "cardType": 5, "value": 2, "rarity": 2},
          {"id": 6, "name": "慢火煨汤", "cost": 3, "cardType": 6, "value": 6, "rarity": 2},
          {"id": 7, "name": "灵感迸发", "cost": 2, "cardType": 7, "value": 2, "rarity": 4},
          {"id": 8, "name": "炉火纯青", "cost": 2, "cardType": 8, "value": 3, "rarity": 3}
        ]
        """;

    /// <summary>
    /// The four chefs allow a choice beyond the limit of three, and the last one lists four cards
    /// to test the cut to three.
    /// </summary>
    public const string Chefs = """
        [
          {"id": 11, "name": "王大厨", "cards": [1, 2, 3]},
          {"id": 12, "name": "李师傅", "cards": [4, 5, 6]},
          {"id": 13, "name": "张小厨", "cards": [7, 8, 1003]},
          {"id": 14, "name": "赵掌勺", "cards": [1001, 1002, 1003, 1004]}
        ]
        """;

    private readonly HeadlessHost host = new();

    public DuelTable(string cards = Cards, string chefs = Chefs, int screenWidth = 1280, int screenHeight = 720)
        : this(Encoding.UTF8.GetBytes(cards), Encoding.UTF8.GetBytes(chefs), screenWidth, screenHeight)
    {
    }

    /// <summary>A duel whose card and chef lists are the given bytes, which need not be UTF-8.</summary>
    public DuelTable(byte[] cards, byte[] chefs, int screenWidth = 1280, int screenHeight = 720)
    {
        host.SetScreenSize(screenWidth, screenHeight);
        PictureLoaders.Register();
        Resources.UseSource(new DuelContent(cards, chefs));
        EngineState.UseRandom(Random);
        EngineState.UseConsole(Console);
        SceneRegistry.AddSource(new SceneDescriptionSource());
        SceneManager.LoadScene("CardGame");
        Step();
    }

    public ScriptedRandom Random { get; } = new();

    public CapturingConsoleSink Console { get; } = new();

    public CardGame Game => CardGame.Instance()!;

    public GameUI UI => GameUI.Instance()!;

    public LevelState State => Game.levelState;

    /// <summary>
    /// Searched anew at each call; keep the array in a local when pressing several entries.
    /// </summary>
    public ChefItem[] ChefEntries => UI.chefParent!.GetComponentsInChildren<ChefItem>();

    public Card Card(int id) => Game.GetCard(id)!;

    public void Step(int frames = 1, float delta = Frame) => host.Step(frames, delta);

    /// <summary>Runs frames until a played card has been presented and applied.</summary>
    public void FinishPresentation()
    {
        // The limit of 200 frames is about 3.3 seconds, roughly twice the length of a
        // presentation, so one that hangs fails the test instead of looping for ever.
        for (int i = 0; i < 200 && Game.isUsingCard; i++)
            Step();
        Assert.False(Game.isUsingCard, "the presentation did not end");
    }

    /// <summary>Picks the chefs at the given entries and presses start, with the deal scripted as (player, opponent) indices into the card list.</summary>
    public void Start(int[] chefEntries, params (int Self, int Enemy)[] deal)
    {
        foreach (int entry in chefEntries)
            ChefEntries[entry].OnClick();
        // Has to come before the start press, which draws the hands at once.
        Deal(deal);
        UI.OnClickStartGame();
        Step();
    }

    /// <summary>Scripts a deal of six pairs; missing pairs deal the first card to both.</summary>
    public void Deal(params (int Self, int Enemy)[] pairs)
    {
        // The upper bound each draw is expected to ask for. With the default 17 cards, Deal((2,
        // 0)) scripts 2 and 0 out of 17 and then five pairs of 0, twelve draws in all.
        int count = Game.AllCards.Count;
        for (int i = 0; i < GameUI.HandSize; i++)
        {
            (int self, int enemy) = i < pairs.Length ? pairs[i] : (0, 0);
            // The player's draw comes before the opponent's in each pair, and the script has to
            // keep that order.
            Random.Int(count, self).Int(count, enemy);
        }
    }

    /// <summary>
    /// Turns a card id into the position Deal expects, and gives -1 for an id not in the list.
    /// </summary>
    public int IndexOf(int id) => Game.AllCards.FindIndex(card => card.id == id);

    /// <summary>
    /// An entry with an exception gives the exception's full text in place of its message.
    /// </summary>
    public List<string> Errors => Console.Entries.Where(e => e.Severity is ConsoleSeverity.Error or ConsoleSeverity.Exception)
        .Select(e => e.Exception?.ToString() ?? e.Text).ToList();

    public static IEnumerable<int> Ids(IEnumerable<CardItem> hand) => hand.Select(view => view.cardData!.id);

    public static Vector3 Scale(Component component) => component.Transform.LocalScale;

    public void Dispose()
    {
        // A draw that departed from the script is reported here, at the end of the test, and not
        // where it happened.
        Assert.Empty(Random.Mismatches);
        EngineWorld.ResetProcess();
    }

    /// <summary>The shipped content, with the card and chef lists given by the test.</summary>
    private sealed class DuelContent(byte[] cards, byte[] chefs) : IContentSource
    {
        private readonly FolderContentSource shipped = new(Path.Combine(AppContext.BaseDirectory, "content"));

        public bool Exists(string path) => Override(path) is not null || shipped.Exists(path);

        public Stream? Open(string path) =>
            Override(path) is { } bytes ? new MemoryStream(bytes, writable: false) : shipped.Open(path);

        private byte[]? Override(string path) => path switch
        {
            "card_list.json" => cards,
            "chef_list.json" => chefs,
            _ => null,
        };
    }
}
