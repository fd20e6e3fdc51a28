namespace Engine;

/// <summary>
/// The one place that puts process-wide state back to its start. Every type that holds such state carries
/// <see cref="WorldStateAttribute"/> and is reset here when its lifetime ends.
/// </summary>
public static class EngineWorld
{
    /// <summary>Starts a new world on <paramref name="clock"/>: world and generation state is reset; the process set-up is kept.</summary>
    public static void Reset(IClock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        ResetWhere(lifetime => lifetime != StateLifetime.Process);
        Time.Reset(clock);
    }

    /// <summary>
    /// Finds the world state of the loaded assemblies ahead of the first reset, for a caller that does it on a worker
    /// thread while it sets up; the reset then only looks at what was loaded since.
    /// </summary>
    public static void FindAhead() => _ = WorldStateRegistry.All;

    /// <summary>Starts a new generation of the game in the running world: the generation state is reset.</summary>
    public static void Restart() => ResetWhere(lifetime => lifetime == StateLifetime.Generation);

    /// <summary>Puts the whole process back as it started, set-up included, on the system clock.</summary>
    public static void ResetProcess()
    {
        ResetWhere(_ => true);
        Time.Reset(new SystemClock());
    }

    private static void ResetWhere(Func<StateLifetime, bool> ends)
    {
        foreach (WorldStateEntry entry in WorldStateRegistry.All)
            if (ends(entry.Lifetime))
                entry.Reset();
    }
}
