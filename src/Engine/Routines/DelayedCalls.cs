/*
 * Holds the waiting calls in one shared list: Schedule resolves the method by name and appends an
 * entry with its due time, Cancel and IsPending match entries by host reference and name, and
 * RunDue removes the due entries before invoking them.
 */
using System.Reflection;

namespace Engine;

/// <summary>Methods called by name on their behaviour once a game-time delay has passed.</summary>
[WorldState]
internal static class DelayedCalls
{
    private const BindingFlags InstanceMethods = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly List<DelayedCall> Pending = [];

    public static void Schedule(Behaviour host, string methodName, float delay)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        MethodInfo? method = FindMethod(host.GetType(), methodName);
        if (method is null)
        {
            EngineConsole.LogError($"{host.GetType().Name} has no parameterless method \"{methodName}\" to call.", host);
            return;
        }
        // A negative delay counts as 0. At game time 10, a delay of 2.5 falls due at 12.5;
        // scheduling the same method twice leaves two entries.
        Pending.Add(new DelayedCall(host, methodName, method, Time.GameTime + (double)Math.Max(0f, delay)));
    }

    public static void Cancel(Behaviour host, string? methodName) =>
        Pending.RemoveAll(call => ReferenceEquals(call.Host, host) && (methodName is null || call.MethodName == methodName));

    public static bool IsPending(Behaviour host, string methodName) =>
        Pending.Exists(call => ReferenceEquals(call.Host, host) && call.MethodName == methodName);

    /// <summary>Makes the calls that are due, in the order they were asked for.</summary>
    public static void RunDue()
    {
        if (Pending.Count == 0)
            return;
        double now = Time.GameTime;
        // The due calls are copied out and removed before any runs, because a called method may
        // itself change Pending. One it schedules with delay 0 waits for the next RunDue.
        DelayedCall[] due = Pending.Where(call => call.DueGameTime <= now).ToArray();
        if (due.Length == 0)
            return;
        Pending.RemoveAll(call => call.DueGameTime <= now);
        foreach (DelayedCall call in due)
        {
            // The host may have been destroyed since scheduling, even by an earlier call in this
            // loop.
            if (call.Host.IsDestroyed)
                continue;
            try
            {
                call.Method.Invoke(call.Host, null);
            }
            catch (TargetInvocationException exception)
            {
                // Reflection wraps what the method threw, so the inner exception is logged, and
                // the remaining calls still run.
                EngineConsole.LogException(exception.InnerException ?? exception, call.Host);
            }
        }
    }

    public static void Reset() => Pending.Clear();

    private static MethodInfo? FindMethod(Type type, string name)
    {
        // Walks up one class at a time because a lookup on the derived type does not return a base
        // class's private methods. The most derived match wins, and stopping at Behaviour keeps
        // its own methods out of reach.
        for (Type? current = type; current is not null && current != typeof(Behaviour); current = current.BaseType)
        {
            MethodInfo? method = current.GetMethod(name, InstanceMethods | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (method is not null)
                return method;
        }
        return null;
    }

    private sealed record DelayedCall(Behaviour Host, string MethodName, MethodInfo Method, double DueGameTime);
}
