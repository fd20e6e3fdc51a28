using System.Collections;
using Engine.Scripting;

namespace Engine;

/// <summary>
/// A running routine: an <see cref="IEnumerator"/> hosted by a behaviour, stepped until it ends.
/// Yielded enumerators run nested inside it; yielding another routine waits for that one to end.
/// </summary>
[ScriptFacing]
public sealed class Routine
{
    private readonly Stack<IEnumerator> chain = new();
    private List<Routine>? waiters;
    private Routine? awaited;
    private RoutineWait wait;

    private Routine(Behaviour host, IEnumerator? body)
    {
        Host = host;
        if (body is null)
            return;
        chain.Push(body);
        IsRunning = true;
    }

    /// <summary>True until the routine ends, is stopped, fails or loses its host.</summary>
    public bool IsRunning { get; private set; }

    internal Behaviour Host { get; }

    /// <summary>A routine that has not taken its first step yet; <see cref="Resume"/> starts it.</summary>
    internal static Routine Create(Behaviour host, IEnumerator body) => new(host, body);

    /// <summary>A handle for a routine that was refused; it is not running.</summary>
    internal static Routine Refused(Behaviour host) => new(host, null);

    /// <summary>Ends the routine, the enumerators nested in it and the routine it waits on.</summary>
    internal void Stop()
    {
        if (!IsRunning)
            return;
        Routine? awaited = this.awaited;
        Finish();
        awaited?.Stop();
    }

    /// <summary>Whether the wait it is parked on is over; a failing predicate ends the routine.</summary>
    internal bool IsReady()
    {
        try
        {
            return wait.IsOver();
        }
        catch (Exception exception)
        {
            EngineConsole.LogException(exception, Host);
            Finish();
            return false;
        }
    }

    /// <summary>Runs steps until the next wait, the end, a failure or a stop.</summary>
    internal void Resume()
    {
        while (IsRunning)
        {
            IEnumerator step = chain.Peek();
            bool moved;
            object? instruction;
            try
            {
                moved = step.MoveNext();
                instruction = moved ? step.Current : null;
                if (moved && IsRunning && instruction is not IEnumerator && ParkOn(instruction))
                    return;
            }
            catch (Exception exception)
            {
                EngineConsole.LogException(exception, Host);
                Finish();
                return;
            }
            if (!IsRunning)
                return;
            if (!moved)
            {
                chain.Pop();
                if (chain.Count == 0)
                    Finish();
            }
            else if (instruction is IEnumerator nested)
                chain.Push(nested);
        }
    }

    /// <summary>Parks the routine on a wait instruction; false when the wait is already over.</summary>
    private bool ParkOn(object? instruction)
    {
        if (instruction is Routine other)
        {
            if (!other.IsRunning || ReferenceEquals(other, this))
                return false;
            awaited = other;
            (other.waiters ??= []).Add(this);
            return true;
        }
        wait = RoutineWait.For(instruction);
        if (wait.IsOverAtOnce())
            return false;
        RoutineScheduler.Park(this, wait.Phase);
        return true;
    }

    private void Finish()
    {
        IsRunning = false;
        chain.Clear();
        awaited = null;
        wait = default;
        Host.ForgetRoutine(this);
        List<Routine>? waiters = this.waiters;
        this.waiters = null;
        if (waiters is null)
            return;
        foreach (Routine waiter in waiters)
        {
            if (waiter.IsRunning && ReferenceEquals(waiter.awaited, this))
            {
                waiter.awaited = null;
                waiter.Resume();
            }
        }
    }
}
