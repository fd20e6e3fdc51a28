/*
 * Checks GameRandom's repeatability and the ends of its ranges: integer ranges exclude the
 * maximum, float ranges and Value include it. The generator is static, so tests seed it or plug in
 * a source where the numbers matter, and Dispose resets it.
 */
namespace Engine.Tests;

public sealed class GameRandomTests : IDisposable
{
    public void Dispose() => GameRandom.Reset();

    [Fact]
    public void TheSameSeedGivesTheSameNumbers()
    {
        GameRandom.Seed(42);
        var first = Enumerable.Range(0, 20).Select(_ => (GameRandom.Range(0, 1000), GameRandom.Value)).ToArray();
        GameRandom.Seed(42);
        var second = Enumerable.Range(0, 20).Select(_ => (GameRandom.Range(0, 1000), GameRandom.Value)).ToArray();

        Assert.Equal(first, second);
    }

    [Fact]
    public void AnIntegerRangeReachesItsMinimumButNeverItsMaximum()
    {
        GameRandom.Seed(7);
        // With 2000 draws over nine values, a missing one is practically impossible, and the seed
        // makes the outcome repeatable.
        var drawn = Enumerable.Range(0, 2000).Select(_ => GameRandom.Range(1, 10)).ToHashSet();

        Assert.Equal(Enumerable.Range(1, 9).ToHashSet(), drawn);
    }

    [Fact]
    public void AnEmptyIntegerRangeGivesItsMinimumAndAReversedOneIsRefused()
    {
        Assert.Equal(5, GameRandom.Range(5, 5));
        Assert.Throws<ArgumentOutOfRangeException>(() => GameRandom.Range(6, 5));
    }

    /// <summary>
    /// The third row has min above max: floats accept a reversed range, which integers refuse.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 2f, 8f)]
    [InlineData(true, 1f, 2f, 8f)]
    [InlineData(true, 1f, 8f, 2f)]
    [InlineData(false, 0f, -1f, 1f)]
    public void FloatRangesAndValueReachBothEnds(bool highest, float value, float min, float max)
    {
        GameRandom.UseSource(new ExtremeSource(highest));

        Assert.Equal(value, GameRandom.Value);
        float expected = highest ? max : min;
        Assert.Equal(expected, GameRandom.Range(min, max));
    }

    /// <summary>Always answers the lowest or the highest number it may.</summary>
    private sealed class ExtremeSource(bool highest) : Random
    {
        /// <summary>
        /// Next excludes maxValue, so maxValue - 1 is the highest legal answer. The expectations
        /// hold only while GameRandom draws through this overload.
        /// </summary>
        public override int Next(int minValue, int maxValue) => highest ? maxValue - 1 : minValue;
    }
}
