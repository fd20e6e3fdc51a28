/*
 * Drives a Lua function as an enumerator: MoveNext has the environment resume the coroutine and
 * puts the step's value in Current. A finished step, an error while resuming and Dispose all lead
 * to Finish, which releases both Lua handles and makes later MoveNext calls return false.
 */
using System.Collections;
using KeraLua;

namespace Engine.Scripting;

/// <summary>
/// A Lua function run as a routine: each step resumes a Lua coroutine, and each
/// <c>coroutine.yield(x)</c> makes <c>x</c> the routine's current wait instruction.
/// </summary>
public sealed class LuaRoutine : IEnumerator, IDisposable
{
    private readonly LuaEnvironment environment;
    private readonly object?[] arguments;
    /// <summary>
    /// Owned by the routine: Finish disposes the very handle given to the constructor, so its
    /// creator cannot use it afterwards.
    /// </summary>
    private LuaFunction? function;
    private LuaReference? thread;
    private bool finished;

    internal LuaRoutine(LuaEnvironment environment, LuaFunction function, object?[] arguments)
    {
        this.environment = environment;
        this.function = function;
        this.arguments = arguments;
    }

    public object? Current { get; private set; }

    public bool MoveNext()
    {
        // Tested before the environment check, so a finished routine returns false even after its
        // environment is disposed.
        if (finished) return false;
        environment.ThrowIfDisposed();
        try
        {
            var step = environment.Resume(ref thread, ref function, arguments);
            // Finish clears Current, so it must run before the assignment below for the last
            // step's value to survive.
            if (step.Done) Finish();
            Current = step.Value;
            return !step.Done;
        }
        catch
        {
            Finish();
            throw;
        }
    }

    public void Reset() => throw new NotSupportedException("a Lua routine cannot be restarted");

    public void Dispose() => Finish();

    private void Finish()
    {
        finished = true;
        Current = null;
        thread?.Dispose();
        function?.Dispose();
        thread = null;
        function = null;
    }

    internal readonly record struct Step(bool Done, object? Value);
}

/// <summary>A Lua thread kept alive through the registry.</summary>
internal sealed class LuaThreadReference(LuaEnvironment environment, int reference, Lua thread) : LuaReference(environment, reference)
{
    public Lua Thread { get; } = thread;
}
