using System.Collections;
using Engine.Scripting;

namespace Engine;

public abstract partial class Behaviour
{
    private List<Routine>? routines;

    /// <summary>
    /// Starts a routine hosted by this behaviour. Its steps up to the first wait, including those of
    /// enumerators it yields, run before this returns. The routine ends when its host is destroyed or
    /// its object deactivated (disabling the behaviour alone does not end it). On an inactive object
    /// nothing starts: an error is logged and the handle is not running.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (IsDestroyed || tearingDown || !GameObject.ActiveInHierarchy)
        {
            EngineConsole.LogError($"A routine cannot start on '{GameObject.Name}': the object is inactive or destroyed.", this);
            return Routine.Refused(this);
        }
        Routine started = Routine.Create(this, routine);
        (routines ??= []).Add(started);
        started.Resume();
        return started;
    }

    /// <summary>Stops a routine of this behaviour with everything it waits on; a finished routine is ignored.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is null)
            return;
        if (!ReferenceEquals(routine.Host, this))
            throw new ArgumentException($"The routine is hosted by '{routine.Host.Name}', not by '{Name}'.", nameof(routine));
        routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (routines is null)
            return;
        foreach (Routine routine in routines.ToArray())
            routine.Stop();
    }

    /// <summary>
    /// Calls the parameterless method <paramref name="methodName"/> of this behaviour once
    /// <paramref name="delay"/> seconds of game time have passed. Delayed calls survive disabling and
    /// deactivation; they end with <see cref="CancelInvoke()"/> or the behaviour's destruction.
    /// </summary>
    [ScriptHidden]
    public void Invoke(string methodName, float delay) => DelayedCalls.Schedule(this, methodName, delay);

    public void CancelInvoke() => DelayedCalls.Cancel(this, null);

    public void CancelInvoke(string methodName) => DelayedCalls.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => DelayedCalls.IsPending(this, methodName);

    internal void ForgetRoutine(Routine routine) => routines?.Remove(routine);
}
