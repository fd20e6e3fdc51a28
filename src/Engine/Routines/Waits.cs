using Engine.Scripting;

namespace Engine;

// Wait instructions a routine can yield. They hold no state of their own, so one instance can be
// yielded by any number of routines at once; the scheduler keeps each routine's deadline.

/// <summary>Resumes after the GUI pass of the current frame.</summary>
[ScriptFacing]
public sealed class WaitForEndOfFrame;

/// <summary>Resumes after the next fixed step's <c>FixedUpdate</c>.</summary>
[ScriptFacing]
public sealed class WaitForFixedUpdate;

/// <summary>Resumes once this many seconds of game (scaled) time have passed, and never in the same frame.</summary>
[ScriptFacing]
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes once this many seconds of real time have passed, and never in the same frame.</summary>
[ScriptFacing]
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes as soon as the predicate holds: at once when it already does, else after some frame's <c>Update</c>.</summary>
[ScriptFacing]
public sealed class WaitUntil(Func<bool> predicate)
{
    public Func<bool> Predicate { get; } = predicate ?? throw new ArgumentNullException(nameof(predicate));
}

/// <summary>Resumes as soon as the predicate no longer holds.</summary>
public sealed class WaitWhile(Func<bool> predicate)
{
    public Func<bool> Predicate { get; } = predicate ?? throw new ArgumentNullException(nameof(predicate));
}
