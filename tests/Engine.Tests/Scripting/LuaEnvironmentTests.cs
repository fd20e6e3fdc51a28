/*
 * Checks the Lua environment itself: running chunks, reading tables and functions through handles,
 * error details, memory use and shutdown. Handles and delegates handed to C# keep Lua values
 * alive, so several tests depend on when those are released. Disposal is refused while a delegate
 * is still held, and once it succeeds, running code or using a handle raises
 * ObjectDisposedException.
 */
using Engine.Scripting;

namespace Engine.Tests.Scripting;

public class LuaEnvironmentTests : ScriptingTest
{
    [Fact]
    public void DoStringReturnsLuaIntegersAsLongs()
    {
        // The nil in the middle keeps its slot as null, so later results do not shift.
        var results = Env.DoString("return 1 + 1, 0.5, 'x', nil, true");
        Assert.Equal(new object?[] { 2L, 0.5, "x", null, true }, results);
    }

    [Fact]
    public void DoStringRunsInTheGivenEnvironmentTable()
    {
        // The table takes the place of the globals for that one chunk; the second call, without
        // it, finds no answer.
        using var sandbox = Env.NewTable();
        sandbox.Set("answer", 42);
        Assert.Equal(42L, Env.DoString("return answer", "chunk", sandbox)[0]);
        Assert.Null(Env.DoString("return answer")[0]);
    }

    [Fact]
    public void ErrorsCarryTheChunkNameAndALuaTraceback()
    {
        var error = Assert.Throws<LuaScriptException>(() => Env.DoString("local x = nil\nreturn x.y", "probe"));
        Assert.Contains("[string \"probe\"]:2:", error.Message);
        Assert.Contains("stack traceback", error.LuaStackTrace);
        // No name is given here, so the error carries the default one, chunk.
        var syntax = Assert.Throws<LuaScriptException>(() => Env.DoString("return )"));
        Assert.Contains("chunk", syntax.Message);
    }

    [Fact]
    public void TablesReadThroughMetatablesAndFunctionsCallWithSelf()
    {
        Env.DoString("""
            Class = {}
            Class.__index = Class
            function Class:Greet(name) return self.prefix .. name end
            obj = setmetatable({ prefix = "hi " }, Class)
            """);
        using var obj = Env.GetGlobal<LuaTable>("obj")!;
        // Greet lives on Class, so finding it through obj relies on the __index metatable. Call
        // adds no self, which is why obj is passed first.
        using var greet = obj.GetFunction("Greet")!;
        Assert.Equal("hi you", greet.Call(obj, "you")[0]);
        // The prefix field exists but holds a string, and GetFunction answers null for it instead
        // of throwing.
        Assert.Null(obj.GetFunction("prefix"));

        using var table = Env.NewTable();
        using var meta = Env.NewTable();
        meta.Set("__index", Env.DoString("return function(t, k) return k .. '!' end")[0]);
        table.SetMetaTable(meta);
        Assert.Equal("a!", table["a"]);
    }

    [Fact]
    public void GlobalTableIsShared()
    {
        Env.Global.Set("shared", "value");
        Assert.Equal("value", Eval("return shared"));
        Assert.Equal("value", Env.GetGlobal<string>("shared"));
    }

    [Fact]
    public void MemoryIsCountedInKilobytes()
    {
        var before = Env.MemoryKB;
        // The integers alone take eight bytes each, about 780 KB for 100000, well over the 500
        // demanded. The table is global, so a collection cannot free it before the reading.
        Env.DoString("big = {} for i = 1, 100000 do big[i] = i end");
        Assert.True(Env.MemoryKB > before + 500);
    }

    [Fact]
    public void DroppedHandlesAreReleasedByTick()
    {
        // Collecting first keeps earlier garbage out of the baseline.
        Env.DoString("collectgarbage('collect')");
        var baseline = Env.MemoryKB;
        // Each discarded result leaves a handle on a table with a 10000-byte string, nearly 2000
        // KB in total, so unreleased handles would break the 500 KB limit.
        for (var i = 0; i < 200; i++) Env.DoString("return {string.rep('x', 10000)}");
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The order matters: .NET finalizers must have run before Tick can let go of the Lua
        // references, and only then can Lua's collector free the tables.
        Env.Tick();
        Env.DoString("collectgarbage('collect')");
        Assert.True(Env.MemoryKB < baseline + 500, $"{Env.MemoryKB} KB after releasing, {baseline} KB before");
    }

    [Fact]
    public void EveryUseAfterDisposeRaisesAManagedException()
    {
        var table = Env.NewTable();
        var function = (LuaFunction)Env.DoString("return function() end")[0]!;
        Env.Dispose();
        Assert.True(Env.IsDisposed);
        Assert.Throws<ObjectDisposedException>(() => Env.DoString("return 1"));
        Assert.Throws<ObjectDisposedException>(() => table.Get("x"));
        Assert.Throws<ObjectDisposedException>(() => function.Call());
        Assert.Throws<ObjectDisposedException>(() => Env.Tick());
        Assert.Throws<ObjectDisposedException>(() => Env.MemoryKB);
        // Disposing a handle after its environment, and the environment a second time, must not
        // throw.
        table.Dispose();
        Env.Dispose();
    }

    [Fact]
    public void DisposeRefusesWhileAHandedOutDelegateLives()
    {
        var holder = new DelegateHolder();
        // The delegate is made in a separate method so that no local in this frame keeps it
        // reachable once Handler is cleared.
        Hold(holder);

        Assert.False(Env.AllDelegatesReleased);
        // A refused disposal must leave the environment fully usable, as the next two checks
        // confirm.
        Assert.Throws<InvalidOperationException>(() => Env.Dispose());
        Assert.False(Env.IsDisposed);
        Assert.Equal(2L, Env.DoString("return 1 + 1")[0]);

        // This was the last reference to the delegate; after collection and finalizers it no
        // longer counts, without a Tick.
        holder.Handler = null;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.True(Env.AllDelegatesReleased);
        Env.Dispose();
        Assert.True(Env.IsDisposed);
    }

    [Fact]
    public void AReleasedDelegateNoLongerCountsAndRefusesToRun()
    {
        Action handler;
        // The function handle is disposed before the delegate first runs, so the delegate must
        // hold its own reference to the Lua function.
        using (var function = (LuaFunction)Env.DoString("return function() calls = (calls or 0) + 1 end")[0]!)
            handler = MakeHandler(function);
        handler();
        Assert.True(Env.ReleaseDelegate(handler));
        Assert.True(Env.AllDelegatesReleased);
        var error = Assert.Throws<ObjectDisposedException>(handler);
        Assert.Contains("released", error.Message);
        // Only the call made before the release reached Lua, so the counter stays at 1.
        Assert.Equal(1L, Eval("return calls"));
    }

    /// <summary>
    /// Inlining would move the temporary delegate into the caller's frame, where it could stay
    /// reachable and make the collection in that test unreliable.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void Hold(DelegateHolder holder)
    {
        using var function = (LuaFunction)Env.DoString("return function() end")[0]!;
        holder.Handler = MakeHandler(function);
    }

    /// <summary>
    /// The delegate type is passed at run time, so the result needs a cast back to Action.
    /// </summary>
    private Action MakeHandler(LuaFunction function) => (Action)Env.Delegates.Get(function, typeof(Action));
}
