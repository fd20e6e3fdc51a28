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
    private readonly WaitKind _kind;
    private readonly int _earliestFrame;
    private readonly double _deadline;
    private readonly Func<bool>? _predicate;
    private readonly bool _resumeWhen;
    private readonly AsyncOperation? _operation;

    private RoutineWait(WaitKind kind, double deadline = 0, Func<bool>? predicate = null, bool resumeWhen = true, AsyncOperation? operation = null)
    {
        _kind = kind;
        _earliestFrame = Time.FrameCount + 1;
        _deadline = deadline;
        _predicate = predicate;
        _resumeWhen = resumeWhen;
        _operation = operation;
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

    public RoutinePhase Phase => _kind switch
    {
        WaitKind.FixedStep => RoutinePhase.AfterFixedStep,
        WaitKind.EndOfFrame => RoutinePhase.EndOfFrame,
        _ => RoutinePhase.AfterUpdate,
    };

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
    public bool IsOverAtOnce() => _kind switch
    {
        WaitKind.Predicate => _predicate!() == _resumeWhen,
        WaitKind.Operation => _operation!.IsDone,
        _ => false,
    };

    public bool IsOver() => _kind switch
    {
        WaitKind.NextFrame => Time.FrameCount >= _earliestFrame,
        WaitKind.GameSeconds => Time.FrameCount >= _earliestFrame && Time.GameTime >= _deadline,
        WaitKind.RealSeconds => Time.FrameCount >= _earliestFrame && Time.RealTime >= _deadline,
        WaitKind.Predicate => _predicate!() == _resumeWhen,
        WaitKind.Operation => _operation!.IsDone,
        _ => true,
    };
}
