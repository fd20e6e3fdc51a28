namespace Engine;

/// <summary>
/// Counters that move on when the scene's shape changes (parents, sibling order, activation, behaviours starting
/// or stopping to live, components entering or leaving the scenes) and when a transform moves, so that work
/// derived from them (the UI's draw order, what is drawn of a graphic) is kept until then.
/// </summary>
internal static class HierarchyChanges
{
    [ProcessWide("counters that only grow and are compared for equality, so they may run on across worlds")]
    private static long version;

    [ProcessWide("counters that only grow and are compared for equality, so they may run on across worlds")]
    private static long stamps;

    public static long Version => version;

    public static void Bump() => version++;

    public static long NextStamp() => ++stamps;
}
