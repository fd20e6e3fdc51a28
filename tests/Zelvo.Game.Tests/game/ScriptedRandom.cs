namespace Zelvo.Game.Tests.game;

/// <summary>
/// A random source that gives queued values and checks each draw is the kind expected: an integer draw in [0, max)
/// with the expected max, or a float draw (the opponent's wait). Float draws with nothing queued give the shortest
/// wait. Whatever does not match is kept in <see cref="Mismatches"/>.
/// </summary>
public sealed class ScriptedRandom : Random
{
    // The engine draws floats as an integer in [0, 2^24] scaled to the range.
    private const int FloatSteps = 1 << 24;

    private readonly Queue<(int Max, int Value)> ints = new();
    private readonly Queue<int> floats = new();

    public List<string> Mismatches { get; } = [];

    public int IntDraws { get; private set; }

    public int FloatDraws { get; private set; }

    public int IntsLeft => ints.Count;

    /// <summary>Queues an integer draw in [0, <paramref name="max"/>) that gives <paramref name="value"/>.</summary>
    public ScriptedRandom Int(int max, int value)
    {
        ints.Enqueue((max, value));
        return this;
    }

    /// <summary>Queues a draw in [<paramref name="min"/>, <paramref name="max"/>] that gives <paramref name="value"/>.</summary>
    public ScriptedRandom Float(float min, float max, float value)
    {
        floats.Enqueue((int)Math.Round((value - min) / (max - min) * FloatSteps));
        return this;
    }

    public override int Next(int minValue, int maxValue)
    {
        if (minValue == 0 && maxValue == FloatSteps + 1)
        {
            FloatDraws++;
            return floats.TryDequeue(out int step) ? step : 0;
        }
        IntDraws++;
        if (!ints.TryDequeue(out var expected))
        {
            Mismatches.Add($"an unexpected integer draw in [{minValue}, {maxValue})");
            return minValue;
        }
        if (minValue != 0 || maxValue != expected.Max)
            Mismatches.Add($"an integer draw in [{minValue}, {maxValue}) where [0, {expected.Max}) was expected");
        return expected.Value;
    }
}
