/*
 * Drives the Bootstrap sequence frame by frame with recording modules and a fake file system that
 * share one journal. The sequence is an optional prune, up to three mount attempts with a reset
 * and a repair between them, module boot in order, and then a repeating Lua tick. Most
 * expectations are exact journal slices, so an added, missing or reordered call breaks them. Tests
 * of waiting hold a fake job unfinished and release it by hand.
 */
using Engine;

namespace Zelvo.Tests.Startup;

public sealed class BootstrapTests : StartupScope
{
    /// <summary>
    /// Each text ends with the message of the fake's IOException up to the index name; the test
    /// rows append the version that was tried.
    /// </summary>
    private const string FirstFailure = "[Bootstrap]挂载文件系统失败，重置版本：index file not found:";
    private const string SecondFailure = "[Bootstrap]重置了版本,挂载失败,文件系统已经彻底损坏,尝试自我修复index file not found:";
    private const string ThirdFailure = "[Bootstrap]文件系统自我修复，挂载失败，只能听天由命了index file not found:";

    [Fact]
    public void CreationWritesTheStartLineAndSurvivesSceneLoads()
    {
        // Three frames of 0.5 seconds put the clock at 1.5, the time expected in the start line.
        // No frame follows the creation, so the line must be written while the component is being
        // added.
        Host.Step(3, 0.5f);
        var bootstrap = NewBootstrap(Modules());

        Assert.Equal(["time=1.5 |Bootstrap Awake"], Console.Texts(ConsoleSeverity.Log).Where(t => t.StartsWith("time=", StringComparison.Ordinal)));
        Assert.Equal(SceneManager.SurvivorSceneName, bootstrap.GameObject.Scene.Name);
    }

    [Fact]
    public void TheFrameworkModulesAreNewObjectsInBootOrder()
    {
        var first = BootModules.Create();

        Assert.Equal(ModuleNames, first.Select(m => m.Name));
        Assert.Equal([typeof(Coroutine), typeof(MainThreadFiber), typeof(GameObjectPoolManager), typeof(LuaModule)], first.Select(m => m.GetType()));
        Assert.Empty(BootModules.Create().Intersect(first));
    }

    [Fact]
    public void TheFirstFrameClearsEventsMountsBootsInOrderAndStartsTheTick()
    {
        // Registered before the start-up, this handler must be dropped by the first frame;
        // otherwise the native message below would add its entry to the journal and break the
        // exact list.
        ZelvoEvents.OnNativeMessage += _ => Journal.Add("stale handler");
        var modules = Modules();
        NewBootstrap(modules);
        Assert.Empty(Journal.Entries);

        Host.Step();
        ZelvoEvents.ProcessNativeMessage("{}");

        // The fake journals a mount before it checks whether the name is mounted. Three entries
        // therefore appear even though the first attempt succeeded and the other two returned at
        // once.
        Assert.Equal(["mount 1.0.0 check=False", "mount 1.0.0 check=False", "mount 1.0.0 check=False",
            "boot Coroutine", "boot MainThreadFiber", "boot GameObjectPoolManager", "boot LuaModule"], Journal.Entries);
        Assert.Equal(ModuleNames.Select(n => n + " booted!"), Log.At("Debug"));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Columns are the number of failing mounts, the expected error lines, whether the persistent
    /// configuration is deleted, and whether a repair runs. With 2 failures, 2.0.0 fails and the
    /// configuration is reset, the packed 1.0.0 fails and a repair runs, then the third mount
    /// succeeds.
    /// </summary>
    public static TheoryData<int, string[], bool, bool> Attempts => new()
    {
        { 0, [], false, false },
        { 1, [FirstFailure + "2.0.0"], true, false },
        { 2, [FirstFailure + "2.0.0", SecondFailure + "1.0.0"], true, true },
        { 3, [FirstFailure + "2.0.0", SecondFailure + "1.0.0", ThirdFailure + "1.0.0"], true, true },
    };

    [Theory]
    [MemberData(nameof(Attempts))]
    public void ThreeMountAttemptsResetThenRepairAndTheModulesBootUnlessAllFail(int failing, string[] errors, bool reset, bool repair)
    {
        // The persistent version differs from the packed 1.0.0, so the version at the end of an
        // error tells which configuration that attempt used.
        PersistentConfig("""{"app_version": "1.0.0", "res_version": "2.0.0"}""");
        Files.FailingMounts = failing;
        var modules = Modules();
        NewBootstrap(modules);

        Host.Step();

        // Errors may continue over further lines, so the first line of each is compared. The final
        // report, which begins with "[Bootstrap]The ", is checked through StartupFailure instead.
        Assert.Equal(errors, Errors.Where(e => !e.StartsWith("[Bootstrap]The ", StringComparison.Ordinal)).Select(e => e.Split('\n')[0]));
        Assert.Equal(!reset, File.Exists(PersistentConfigPath));
        Assert.Equal(repair, Journal.Entries.Contains("repair"));
        Assert.All(modules, m => Assert.Equal(failing < 3, m.Booted));
        Assert.Equal(failing < 3 ? null : StartupProblem.Content, StartupFailure.Current?.Problem);
    }

    [Fact]
    public void TheThirdAttemptWaitsForTheRepairJob()
    {
        Files.FailingMounts = 2;
        Files.JobsFinishAtOnce = false;
        var modules = Modules();
        NewBootstrap(modules);

        // Thirty frames pass with the repair job unfinished, and the journal must still stop at
        // the repair.
        Host.Step(30);
        Assert.Equal(["mount 1.0.0 check=False", "mount 1.0.0 check=False", "repair"], Journal.Entries);
        Assert.DoesNotContain(modules, m => m.Booted);

        Files.Jobs.Single().IsDone = true;
        Host.Step();
        Assert.Equal("mount 1.0.0 check=False", Journal.Entries[3]);
        Assert.All(modules, m => Assert.True(m.Booted));
    }

    [Fact]
    public void TheFirstAttemptWaitsForTheMigrationPrune()
    {
        Files.JobsFinishAtOnce = false;
        // The installed 2.0.0 differs from the configured 1.0.0, which brings in the prune job
        // ahead of the first mount.
        NewBootstrap(Modules(), installedVersion: "2.0.0");

        Host.Step(30);
        Assert.Equal(["prune 1"], Journal.Entries);

        Files.Jobs.Single().IsDone = true;
        Host.Step();
        Assert.Equal("mount 1.0.0 check=False", Journal.Entries[1]);
        Assert.Contains("boot LuaModule", Journal.Entries);
    }

    [Fact]
    public void AModuleThatFailsToBootEndsTheSequenceWithoutTheLaterModulesOrTheTick()
    {
        var modules = Modules(failing: "MainThreadFiber");
        NewBootstrap(modules);

        // 240 frames of 0.05 seconds make 12 seconds, ample time for a tick that comes once a
        // second to show itself if it had been started.
        Host.Step(240, 0.05f);

        Assert.Equal(["boot Coroutine", "boot MainThreadFiber"], Journal.Entries.Where(e => e.StartsWith("boot", StringComparison.Ordinal)));
        Assert.Equal(["Coroutine booted!"], Log.At("Debug"));
        Assert.DoesNotContain("tick", Journal.Entries);
        Assert.Contains(Console.Entries, e => e.Exception?.Message == "MainThreadFiber cannot boot");
    }

    [Fact]
    public void TheLuaTickRunsEachRealSecondAndOutlivesAFailingTick()
    {
        var bootstrap = NewBootstrap(Modules());
        var calls = 0;
        // Replaces the journalling tick from NewBootstrap. The first call throws, so later calls
        // prove that the loop goes on after a failure.
        bootstrap.LuaTick = () =>
        {
            if (++calls == 1) throw new InvalidOperationException("tick broke");
        };

        // 35 frames of 0.1 seconds make 3.5 seconds, hence three ticks, of which the first is the
        // one logged as an error.
        Host.Step(35, 0.1f);

        Assert.Equal(3, calls);
        Assert.StartsWith("[Bootstrap]Lua tick failed: tick broke trace:", Assert.Single(Errors));
    }

    [Fact]
    public void UnLoadUnmountsForgetsTheConfigurationAndUnloadsEveryModuleInReverseBootOrderPastAFailure()
    {
        var modules = Modules();
        var failing = new ThrowingUnloadModule();
        var bootstrap = NewBootstrap([modules[0], failing, modules[2], modules[3]]);
        Host.Step();
        // Loads 3.0.0 into the configuration cache and then deletes its file. Reading 1.0.0 after
        // the unload is possible only if UnLoad dropped the cached copy.
        PersistentConfig("""{"res_version": "3.0.0"}""");
        _ = AppConfigManager.Get<AppConfig>();
        File.Delete(PersistentConfigPath);

        bootstrap.UnLoad();

        Assert.Equal(["unmount all", "unload LuaModule", "unload GameObjectPoolManager", "unload Coroutine"], Journal.Entries.SkipWhile(e => e != "unmount all"));
        // The broken module writes nothing to the journal, so its place in the reverse order is
        // visible only in these log lines.
        Assert.Equal(["LuaModule", "GameObjectPoolManager", "Broken", "Coroutine"], Log.At("Debug").Where(l => l.StartsWith("UnLoad module:", StringComparison.Ordinal)).Select(l => l["UnLoad module:".Length..]));
        Assert.StartsWith("[Bootstrap]UnLoad module:Broken failed: unload broke", Assert.Single(Errors));
        Assert.Equal("1.0.0", AppConfigManager.Get<AppConfig>().res_version);
    }

    [Fact]
    public void ReloadMountsAgainAndReloadsEachModule()
    {
        var bootstrap = NewBootstrap(Modules());
        Host.Step();

        // No frame is stepped afterwards, so unmounting, mounting and reloading must all finish
        // inside this call. UnmountAll empties the fake's set of mounted names, and the modules
        // get Reload instead of a second Boot.
        bootstrap.Reload();

        Assert.Equal(["unmount all", "mount 1.0.0 check=False", "mount 1.0.0 check=False", "mount 1.0.0 check=False",
            "reload Coroutine", "reload MainThreadFiber", "reload GameObjectPoolManager", "reload LuaModule"], Journal.Entries.SkipWhile(e => e != "unmount all"));
        Assert.Equal(ModuleNames.Select(n => "Reloaded module:" + n), Log.At("Debug").Where(l => l.StartsWith("Reloaded", StringComparison.Ordinal)));
    }

    private sealed class ThrowingUnloadModule : IBootModule
    {
        public string Name => "Broken";
        public void Boot() { }
        public void Reload() { }
        public void UnLoad() => throw new InvalidOperationException("unload broke");
    }
}
