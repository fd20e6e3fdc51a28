using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Content;
using Engine.Fixtures;
using Engine.Host;
using Engine.Rendering;

namespace Zelvo.Bench.Game;

/// <summary>
/// Frames of the card duel drawn in the window (run it under a virtual display without a desktop), while a player
/// who plays the first card its power covers and otherwise ends its turn goes through whole matches, one after
/// another, against the opponent. The baseline is a frame of an empty scene, a camera only, in the same window.
/// Game time runs 1/60 s a frame; the window does not wait for the target frame rate, so each frame measures the
/// work of drawing it (the rate is held when a frame takes under 1/60 s).
/// </summary>
[SimpleJob(warmupCount: 3, iterationCount: 10, invocationCount: 600)]
public class DuelFrameBench
{
    private const float FrameSeconds = 1f / 60;
    private readonly ManualClock clock = new();
    private WindowHost window = null!;

    [GlobalSetup(Target = nameof(EmptyScene))]
    public void OpenEmptyScene()
    {
        Open();
        new GameObject("Main Camera").AddComponent<Camera>().BackgroundColor = Color.Black;
    }

    [GlobalSetup(Target = nameof(DuelMatch))]
    public void OpenDuel()
    {
        Open();
        string content = Path.Combine(AppContext.BaseDirectory, "content");
        Resources.UseSource(new FolderContentSource(content));
        SceneRegistry.AddSource(new SceneDescriptionSource());
        GameRandom.Seed(19);
        StartMatch();
    }

    [GlobalCleanup]
    public void Close() => window.Dispose();

    [Benchmark(Baseline = true)]
    public void EmptyScene() => Frame();

    [Benchmark]
    public void DuelMatch()
    {
        CardGame game = CardGame.Instance()!;
        if (game.IsOver)
            StartMatch();
        else if (game.AcceptsPlayerAction())
            Play(game, GameUI.Instance()!);
        Frame();
    }

    private static void Play(CardGame game, GameUI ui)
    {
        CardItem? playable = ui.selkHandCard.Find(view => view.cardData!.cost <= game.levelState.selfPower);
        if (playable is null)
            ui.OnClickFinishRound();
        else
            playable.OnClick();
    }

    private void Open()
    {
        window = WindowHost.TryOpen(new WindowOptions { Width = 1280, Height = 720, Title = "duel bench", TargetFrameRate = 0 }, out string? error)
            ?? throw new InvalidOperationException($"The duel benchmark needs a display: {error}");
        EngineState.ResetTime(clock);
    }

    /// <summary>Opens the duel afresh and starts a match with the first three chefs.</summary>
    private void StartMatch()
    {
        SceneManager.LoadScene("CardGame");
        Frame();
        foreach (ChefItem entry in GameUI.Instance()!.chefParent!.GetComponentsInChildren<ChefItem>().Take(3))
            entry.OnClick();
        GameUI.Instance()!.OnClickStartGame();
    }

    private void Frame()
    {
        clock.Advance(FrameSeconds);
        window.Frame();
    }
}
