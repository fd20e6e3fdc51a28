namespace Engine;

public static class RoutineHosting
{
    /// <summary>True when <paramref name="host"/> is the behaviour that runs <paramref name="routine"/>.</summary>
    public static bool IsHostedBy(this Routine routine, Behaviour host) => ReferenceEquals(routine.Host, host);
}
