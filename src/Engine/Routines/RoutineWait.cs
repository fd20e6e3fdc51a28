/*
 * Turns whatever a routine yields into a small value that tells the scheduler when to look at the
 * routine again and whether its wait is over. For records the frame and any deadline at the moment
 * of the yield; IsOverAtOnce is then asked once, before parking, and Phase picks the list to park
 * in. IsOver is asked at each later look, until it answers true.
 */
namespace Engine;

/// <summary>When a parked routine is looked at again.</summary>
internal enum RoutinePhase
{
    AfterUpdate,
    AfterFixedStep,
    EndOfFrame,
}

/// <summary>The scheduler's record of what one routine waits for; the wait instruction itself stays untouched.</summary>
internal readonly struct RoutineWait
{
    private readonly WaitKind kind;
    private readonly int earliestFrame;
    private readonly double deadline;
    private readonly Func<bool>? predicate;
    private readonly bool resumeWhen;
    private readonly AsyncOperation? operation;

    private RoutineWait(WaitKind kind, double deadline = 0, Func<bool>? predicate = null, bool resumeWhen = true, AsyncOperation? operation = null)
    {
        this.kind = kind;
        // One past the frame of the yield: WaitForSeconds(0) yielded in frame 10 gets 11, so the
        // routine cannot resume within frame 10 although its deadline has already been reached.
        earliestFrame = Time.FrameCount + 1;
        this.deadline = deadline;
        this.predicate = predicate;
        this.resumeWhen = resumeWhen;
        this.operation = operation;
    }

    private enum WaitKind
    {
        NextFrame,
        GameSeconds,
        RealSeconds,
        Predicate,
        Operation,
        FixedStep,
        EndOfFrame,
    }

    public RoutinePhase Phase => kind switch
    {
        WaitKind.FixedStep => RoutinePhase.AfterFixedStep,
        WaitKind.EndOfFrame => RoutinePhase.EndOfFrame,
        _ => RoutinePhase.AfterUpdate,
    };

    /// <summary>
    /// Null and objects of no listed type take the last arm and wait for the next frame.
    /// </summary>
    public static RoutineWait For(object? instruction) => instruction switch
    {
        WaitForSeconds wait => new RoutineWait(WaitKind.GameSeconds, Time.GameTime + (double)wait.Seconds),
        WaitForSecondsRealtime wait => new RoutineWait(WaitKind.RealSeconds, Time.RealTime + (double)wait.Seconds),
        WaitUntil wait => new RoutineWait(WaitKind.Predicate, predicate: wait.Predicate, resumeWhen: true),
        WaitWhile wait => new RoutineWait(WaitKind.Predicate, predicate: wait.Predicate, resumeWhen: false),
        AsyncOperation operation => new RoutineWait(WaitKind.Operation, operation: operation),
        WaitForFixedUpdate => new RoutineWait(WaitKind.FixedStep),
        WaitForEndOfFrame => new RoutineWait(WaitKind.EndOfFrame),
        _ => new RoutineWait(WaitKind.NextFrame),
    };

    /// <summary>Predicates and finished operations let the routine go on without waiting at all.</summary>
    public bool IsOverAtOnce() => kind switch
    {
        WaitKind.Predicate => predicate!() == resumeWhen,
        WaitKind.Operation => operation!.IsDone,
        _ => false,
    };

    /// <summary>
    /// FixedStep and EndOfFrame take the last arm, because reaching their phase is the whole wait.
    /// A predicate runs again at each look and may throw; Routine.IsReady catches that and ends the
    /// routine.
    /// </summary>
    public bool IsOver() => kind switch
    {
        WaitKind.NextFrame => Time.FrameCount >= earliestFrame,
        WaitKind.GameSeconds => Time.FrameCount >= earliestFrame && Time.GameTime >= deadline,
        WaitKind.RealSeconds => Time.FrameCount >= earliestFrame && Time.RealTime >= deadline,
        WaitKind.Predicate => predicate!() == resumeWhen,
        WaitKind.Operation => operation!.IsDone,
        _ => true,
    };
}
