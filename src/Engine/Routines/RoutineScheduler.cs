namespace Engine;

/// <summary>Routines parked on a wait, looked at again in their phase of the frame.</summary>
[WorldState]
internal static class RoutineScheduler
{
    private static readonly List<Routine> AfterUpdate = [];
    private static readonly List<Routine> AfterFixedStep = [];
    private static readonly List<Routine> EndOfFrame = [];

    public static void Park(Routine routine, RoutinePhase phase) => ListFor(phase).Add(routine);

    /// <summary>Resumes the routines of a phase whose wait is over; routines parked meanwhile wait for the next time.</summary>
    public static void Run(RoutinePhase phase)
    {
        List<Routine> parked = ListFor(phase);
        if (parked.Count == 0)
            return;
        Routine[] due = parked.ToArray();
        parked.Clear();
        foreach (Routine routine in due)
        {
            if (!routine.IsRunning)
                continue;
            if (routine.IsReady())
                routine.Resume();
            else if (routine.IsRunning)
                parked.Add(routine);
        }
    }

    public static void Reset()
    {
        AfterUpdate.Clear();
        AfterFixedStep.Clear();
        EndOfFrame.Clear();
    }

    private static List<Routine> ListFor(RoutinePhase phase) => phase switch
    {
        RoutinePhase.AfterFixedStep => AfterFixedStep,
        RoutinePhase.EndOfFrame => EndOfFrame,
        _ => AfterUpdate,
    };
}
