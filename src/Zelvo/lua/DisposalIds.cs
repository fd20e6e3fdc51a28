using Engine;

namespace Zelvo;

/// <summary>Numbers the disposals of Lua environments for their log lines, across restarts of the framework.</summary>
[WorldState]
internal static class DisposalIds
{
    private static int mIdCounter;

    public static int Next() => Interlocked.Increment(ref mIdCounter);

    internal static void Reset() => mIdCounter = 0;
}
