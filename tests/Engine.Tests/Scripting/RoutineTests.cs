/*
 * Checks that a Lua function can be driven from C# as an enumerator. CreateRoutine wraps the
 * function, MoveNext resumes it up to its next yield, and Current holds what was yielded. Routines
 * come either from CreateRoutine or from passing a Lua function where a bound method expects an
 * IEnumerator.
 */
using Engine.Scripting;

namespace Engine.Tests.Scripting;

public class RoutineTests : ScriptingTest
{
    [Fact]
    public void EachYieldBecomesTheCurrentWait()
    {
        using var body = (LuaFunction)Env.DoString("""
            return function(first)
              coroutine.yield(first)
              coroutine.yield()
              coroutine.yield(Engine.Tests.Scripting.Counter(3))
              done = true
            end
            """)[0]!;
        // The extra argument becomes the function's first parameter, so it shows up as the first
        // yielded value.
        var routine = Env.CreateRoutine(body, "go");
        Assert.True(routine.MoveNext());
        Assert.Equal("go", routine.Current);
        Assert.True(routine.MoveNext());
        Assert.Null(routine.Current);
        Assert.True(routine.MoveNext());
        Assert.Equal(3, Assert.IsType<Counter>(routine.Current).Value);
        // Code after the last yield has not run yet; it takes one more MoveNext, which returns
        // false.
        Assert.Null(Env.GetGlobal<object>("done"));
        Assert.False(routine.MoveNext());
        Assert.Equal(true, Env.GetGlobal<object>("done"));
        Assert.False(routine.MoveNext());
    }

    [Fact]
    public void AnErrorInTheRoutineRaisesWithItsTraceback()
    {
        using var body = (LuaFunction)Env.DoString("return function() coroutine.yield(1) error('boom') end", "routine")[0]!;
        var routine = Env.CreateRoutine(body);
        Assert.True(routine.MoveNext());
        var error = Assert.Throws<LuaScriptException>(() => routine.MoveNext());
        Assert.Contains("boom", error.Message);
        // The chunk was named routine when loaded, so the traceback can point at the script.
        Assert.Contains("routine", error.LuaStackTrace);
        // A routine that raised counts as finished and does not raise again.
        Assert.False(routine.MoveNext());
    }

    [Fact]
    public void ALuaFunctionPassedForAnEnumeratorBecomesARoutine()
    {
        Env.Global.Set("runner", new RoutineSink());
        var routine = (System.Collections.IEnumerator)Env.DoString("""
            return runner:Keep(function() coroutine.yield('a') coroutine.yield('b') end)
            """)[0]!;
        var seen = new List<object?>();
        while (routine.MoveNext()) seen.Add(routine.Current);
        Assert.Equal(["a", "b"], seen);
    }
}

[ScriptFacing]
public sealed class RoutineSink
{
    public System.Collections.IEnumerator Keep(System.Collections.IEnumerator routine) => routine;
}
