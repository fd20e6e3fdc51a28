namespace Engine;

/// <summary>
/// The game's random numbers, all from one replaceable source. Integer ranges exclude their
/// maximum; float ranges and <see cref="Value"/> include both ends.
/// </summary>
[WorldState]
public static class GameRandom
{
    // Floats are drawn on a grid of 2^24 + 1 evenly spaced points so that 0 and 1 are both reachable.
    private const int FloatSteps = 1 << 24;

#pragma warning disable RS0030 // The engine's random source itself: an unseeded world starts from a system seed.
    private static Random source = new();
#pragma warning restore RS0030

    /// <summary>A number in [0, 1], both ends included.</summary>
    public static float Value => (float)UnitInclusive();

    /// <summary>Restarts the sequence from a seed; the same seed gives the same numbers.</summary>
    public static void Seed(int seed) => source = new Random(seed);

    /// <summary>An integer from <paramref name="min"/> up to, but not including, <paramref name="max"/>; <paramref name="min"/> when they are equal.</summary>
    public static int Range(int min, int max)
    {
        if (min > max)
            throw new ArgumentOutOfRangeException(nameof(max), max, $"The maximum must not be below the minimum {min}.");
        return min == max ? min : source.Next(min, max);
    }

    /// <summary>A float between <paramref name="min"/> and <paramref name="max"/>, both included.</summary>
    public static float Range(float min, float max)
    {
        double value = min + (max - (double)min) * UnitInclusive();
        return (float)Math.Clamp(value, Math.Min(min, max), Math.Max(min, max));
    }

    /// <summary>Draws from the given source from now on (tests pass a scripted or seeded one).</summary>
    internal static void UseSource(Random source) => GameRandom.source = source ?? throw new ArgumentNullException(nameof(source));

#pragma warning disable RS0030 // The engine's random source itself: an unseeded world starts from a system seed.
    internal static void Reset() => source = new Random();
#pragma warning restore RS0030

    private static double UnitInclusive() => source.Next(0, FloatSteps + 1) / (double)FloatSteps;
}
