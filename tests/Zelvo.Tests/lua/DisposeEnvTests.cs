/*
 * Checks disposeEnv, the coroutine of LuaModule that releases a Lua environment after a reload has
 * replaced it. A test keeps the old environment with ReloadKeepingOld, starts the coroutine and
 * then steps host frames, since nothing happens until a frame runs. Results are read from the log
 * lines and from IsDisposed. A Lua function still held by the static LeakyEvents blocks disposal,
 * which is how the retry paths are reached.
 */
using Engine;
using Engine.Scripting;

namespace Zelvo.Tests.Lua;

public sealed class DisposeEnvTests : LuaScope
{
    private readonly LuaModule module;

    public DisposeEnvTests()
    {
        // The coroutine runner must be booted before any test calls Coroutine.StartNew.
        new Coroutine().Boot();
        module = Booted();
    }

    public override void Dispose()
    {
        // LeakyEvents is static, so a handler left in it would hold a delegate of this test's
        // environment beyond the test.
        LeakyEvents.Clear();
        base.Dispose();
    }

    /// <summary>
    /// Keeps only the start and release lines, because booting and reloading write other lines to
    /// the same log.
    /// </summary>
    private IEnumerable<string> Lines(string level) => Log.At(level).Where(l => l.StartsWith("[LuaModule]释放", StringComparison.Ordinal) || l.StartsWith("[LuaModule]开始", StringComparison.Ordinal));

    /// <summary>
    /// The environment has to be taken before Reload, which puts a new one in module.Env.
    /// </summary>
    private LuaEnvironment ReloadKeepingOld()
    {
        var old = module.Env!;
        module.Reload();
        return old;
    }

    [Fact]
    public void AnEnvironmentWithoutLiveDelegatesIsDisposedOneFrameLater()
    {
        var old = ReloadKeepingOld();
        Coroutine.StartNew(module.disposeEnv(old));
        Assert.Empty(Lines("Info"));

        Host.Step();

        Assert.Equal(["[LuaModule]开始释放LuaEnv#1...", "[LuaModule]释放LuaEnv#1成功"], Lines("Info"));
        Assert.True(old.IsDisposed);
        Assert.Throws<ObjectDisposedException>(() => old.DoString("return 1"));
    }

    [Fact]
    public void ALeakedDelegateIsRetriedEverySecondAndGivenUpAfterSixtyEvenWhenTimeIsPaused()
    {
        // The C# event keeps a delegate to the Lua function alive, so the old environment cannot
        // be released while it stays subscribed.
        module.DoString("Zelvo.Tests.Lua.LeakyEvents.Fired:Add(function() end)");
        var old = ReloadKeepingOld();
        // With the time scale at zero, scaled time stands still; the retries below still advance,
        // so their wait must run on unscaled time.
        Time.TimeScale = 0;
        Coroutine.StartNew(module.disposeEnv(old));

        Host.Step(1, 0.5f);
        Assert.Equal(["[LuaModule]开始释放LuaEnv#1..."], Lines("Info"));
        var failure = Assert.Single(Lines("Error"));
        Assert.StartsWith("[LuaModule]释放LuaEnv#", failure);
        Assert.EndsWith("失败", failure);
        Assert.Contains("delegates", failure);

        // The first attempt fails in the half-second frame. Fifty-nine further seconds are still
        // inside the limit, and the next two seconds cross sixty, which brings the single warning.
        Host.Step(59, 1f);
        Assert.Empty(Lines("Warning"));
        Host.Step(2, 1f);
        Assert.Matches(@"^\[LuaModule\]释放LuaEnv#1失败，内存占用\d+\.\d{2}M$", Assert.Single(Lines("Warning")));
        Assert.False(old.IsDisposed);
        // Giving up leaves the old environment intact, so delegates that still point into it keep
        // working.
        Assert.Equal(2L, old.DoString("return 1 + 1")[0]);
    }

    [Fact]
    public void ADelegateReleasedLaterLetsTheRetryDisposeAndReportTheTime()
    {
        module.DoString("Zelvo.Tests.Lua.LeakyEvents.Fired:Add(function() end)");
        var old = ReloadKeepingOld();
        Coroutine.StartNew(module.disposeEnv(old));
        Host.Step(1, 0.5f);
        Host.Step(2, 1f);
        Assert.False(old.IsDisposed);

        LeakyEvents.Clear();
        Host.Step(1, 1f);

        Assert.True(old.IsDisposed);
        // Time is counted from the first attempt, not from the start of the coroutine: the 0.5
        // second frame runs that attempt, then 2 + 1 one-second frames follow, giving 3.00.
        Assert.Equal("[LuaModule]释放LuaEnv#1成功，耗时3.00秒", Lines("Info").Last());
    }

    [Fact]
    public void TheEnvironmentInUseIsRefused()
    {
        // Passing the current environment is refused with an error and the module goes on working
        // with it.
        Coroutine.StartNew(module.disposeEnv(module.Env!));
        Host.Step();
        Assert.Equal("[LuaModule]释放LuaEnv#1失败：it is the environment in use", Assert.Single(Lines("Error")));
        Assert.False(module.Env!.IsDisposed);
        Assert.Equal(2L, module.DoString("return 1 + 1")[0]);
    }

    [Fact]
    public void DisposalsAreNumberedInOrder()
    {
        var first = ReloadKeepingOld();
        var second = ReloadKeepingOld();
        Coroutine.StartNew(module.disposeEnv(first));
        Coroutine.StartNew(module.disposeEnv(second));
        Host.Step();
        // Numbers follow the order in which the coroutines were started, and the first disposal
        // finishes before the second begins within the same frame.
        Assert.Equal(["[LuaModule]开始释放LuaEnv#1...", "[LuaModule]释放LuaEnv#1成功", "[LuaModule]开始释放LuaEnv#2...", "[LuaModule]释放LuaEnv#2成功"], Lines("Info"));
    }

    [Fact]
    public void AScriptDisposesTheOldEnvironmentWhenTheModuleReloads()
    {
        ScriptTypes.Register(typeof(Coroutine));
        // During Reloading, m.Env is still the old environment, so the script hands over the one
        // it runs in. The handler removes itself first, as its own subscription would otherwise be
        // a live delegate that blocks the release. Disposal waits for the next frame, when the
        // handler has returned and the module has its new environment.
        module.DoString("""
            local m = Zelvo.LuaModule.Instance
            local function onReload()
              m.Reloading:Remove(onReload)
              Zelvo.Coroutine.StartNew(m:disposeEnv(m.Env))
            end
            m.Reloading:Add(onReload)
            """);
        var old = ReloadKeepingOld();
        Host.Step();
        Assert.Equal(["[LuaModule]开始释放LuaEnv#1...", "[LuaModule]释放LuaEnv#1成功"], Lines("Info"));
        Assert.True(old.IsDisposed);
        Assert.False(module.Env!.IsDisposed);
    }
}
