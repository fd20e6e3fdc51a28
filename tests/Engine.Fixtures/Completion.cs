using System.Diagnostics;

namespace Engine.Fixtures;

/// <summary>
/// The tests' waits on work that other threads finish. Each waits for the work's own sign that it is done and is cut
/// off by the one bound all tests share, which a working test never reaches: the bound only turns a hang into a failure.
/// </summary>
public static class Completion
{
    public static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);

    /// <summary>Whether the condition came true within the bound.</summary>
    public static bool Until(Func<bool> condition) => SpinWait.SpinUntil(condition, Bound);

    /// <summary>Runs <paramref name="step"/> (a frame) until the condition holds; throws naming <paramref name="what"/> at the bound.</summary>
    public static void StepUntil(Func<bool> condition, Action step, string what)
    {
        Func<bool> expired = Expiry();
        while (!condition())
        {
            if (expired())
                throw new TimeoutException(what + " did not happen within " + Bound.TotalSeconds + " s.");
            step();
            Thread.Yield();
        }
    }

    /// <summary>A check that turns true once the bound has passed from now, for loops that end in their own way.</summary>
    public static Func<bool> Expiry()
    {
        long start = Stopwatch.GetTimestamp();
        return () => Stopwatch.GetElapsedTime(start) > Bound;
    }
}
