/*
 * Runs a Lua function as an engine coroutine and reads the global step between frames: a bare
 * yield and a yielded nil each last one frame, a yielded WaitForSeconds lasts game time. The part
 * before the first yield runs at once on start.
 */
using Engine.Scripting;

namespace Zelvo.Tests.Lua;

public sealed class LuaRoutineTests : LuaScope
{
    [Fact]
    public void ALuaRoutineWaitsTwoFramesAndAGameTimeSecond()
    {
        new Coroutine().Boot();
        var env = Booted().Env!;
        using var body = (LuaFunction)env.DoString("""
            return function(second)
              step = 1
              coroutine.yield()
              step = 2
              coroutine.yield(nil)
              step = 3
              coroutine.yield(second)
              step = 4
            end
            """)[0]!;
        long Step() => (long)env.GetGlobal<object>("step")!;

        Coroutine.StartNew(env.CreateRoutine(body, YielderFactory.WaitForSeconds(1f)));
        Assert.Equal(1L, Step());
        Host.Step();
        Assert.Equal(2L, Step());
        Host.Step();
        Assert.Equal(3L, Step());
        // Half a second leaves the one-second wait unfinished; two more such frames carry it past.
        Host.Step(1, 0.5f);
        Assert.Equal(3L, Step());
        Host.Step(2, 0.5f);
        Assert.Equal(4L, Step());
    }
}
