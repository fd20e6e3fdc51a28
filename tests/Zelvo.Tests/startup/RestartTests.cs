/*
 * Checks that adding a ReStart component ends the running start-up and loads the start-up scene
 * again. The constructor registers a scene builder that runs on each load and records the new
 * Bootstrap with its modules in a shared list, so the list's length counts the starts. Tests load
 * the scene once, add ReStart, step frames and compare the generations.
 */
using Engine;

namespace Zelvo.Tests.Startup;

public sealed class RestartTests : StartupScope
{
    private readonly List<(Bootstrap Bootstrap, RecordingModule[] Modules)> starts = [];

    public RestartTests() =>
        SceneRegistry.Register(ReStart.StartupSceneName, _ =>
        {
            // Modules are created inside the builder, so a reloaded scene gets its own set and the
            // old and new generations can be told apart.
            var modules = Modules();
            starts.Add((NewBootstrap(modules), modules));
            new GameObject("SplashCanvas");
        });

    [Fact]
    public void RestartUnloadsInReverseBootOrderBeforeDestroyingAndTheReloadedSplashBootsNewModules()
    {
        SceneManager.LoadScene(ReStart.StartupSceneName);
        Host.Step();
        var first = starts.Single();
        // This object belongs to the loaded scene and should go with it, while the inactive one
        // marked DontDestroyOnLoad should outlive the restart.
        var bystander = new GameObject("Town");
        var hidden = new GameObject("Hidden");
        EngineObject.DontDestroyOnLoad(hidden);
        hidden.SetActive(false);
        new GameObject("Restarter").AddComponent<ReStart>();

        // The first frame unloads the modules but destroys and loads nothing yet; the bystander is
        // still alive and there is still one start.
        Host.Step();
        Assert.Equal(Enumerable.Reverse(ModuleNames).Select(n => "unload " + n), Journal.Entries.Where(e => e.StartsWith("unload ", StringComparison.Ordinal)));
        Assert.Equal(Enumerable.Reverse(ModuleNames).Select(n => "UnLoad module:" + n), Log.At("Debug").Where(l => l.StartsWith("UnLoad", StringComparison.Ordinal)));
        Assert.True(EngineObject.IsAlive(bystander));
        Assert.Single(starts);

        Host.Step(3);

        Assert.False(EngineObject.IsAlive(bystander));
        Assert.False(EngineObject.IsAlive(first.Bootstrap));
        Assert.True(EngineObject.IsAlive(hidden));
        Assert.Equal(2, starts.Count);
        var second = starts[1];
        Assert.All(second.Modules, m => Assert.True(m.Booted));
        Assert.DoesNotContain(second.Modules, m => first.Modules.Contains(m));
        Assert.Same(second.Bootstrap, Assert.Single(EngineObject.FindObjectsOfType<Bootstrap>()));
        Assert.Null(EngineObject.FindObjectOfType<ReStart>());
    }

    [Fact]
    public void ARestartForgetsTheEndedGenerationsStateAndKeepsTheWorlds()
    {
        SceneManager.LoadScene(ReStart.StartupSceneName);
        Host.Step();
        var cachedWait = YielderFactory.WaitForSeconds(1f);
        // The frame count must run on across the restart: five frames give exactly five more. The
        // pooled loader is kept too, while the cached wait is replaced.
        int framesBefore = Time.FrameCount;
        var loader = AssetLoaderPool.Get<Zelvo.Tests.assets.FakeLoader>("kept.b");

        new GameObject("Restarter").AddComponent<ReStart>();
        Host.Step(5);

        Assert.Equal(2, starts.Count);
        Assert.NotSame(cachedWait, YielderFactory.WaitForSeconds(1f));
        Assert.Equal(framesBefore + 5, Time.FrameCount);
        Assert.Same(loader, AssetLoaderPool.Get<Zelvo.Tests.assets.FakeLoader>("kept.b"));
    }

    [Fact]
    public void ScriptsRestartByAddingTheComponent()
    {
        SceneManager.LoadScene(ReStart.StartupSceneName);
        Host.Step();
        FileSystem.Default = Box.NewFileSystem();
        // A real Lua module beside the recording ones; its global gives the script an object on
        // which to add the component.
        var lua = new LuaModule();
        lua.Boot();
        lua.Env!.Global.Set("carrier", new GameObject("Carrier"));

        lua.DoString("Zelvo.GameObjectExtension.GetOrAddComponent(carrier, Zelvo.ReStart)");
        Host.Step(5);

        Assert.Equal(2, starts.Count);
    }

    [Fact]
    public void ARestartFromTheStartUpObjectLeavesOneStartUpAndCanRestartAgain()
    {
        SceneManager.LoadScene(ReStart.StartupSceneName);
        Host.Step();
        // The start-up object itself carries the restart. It must remain usable after losing its
        // Bootstrap and ReStart, because the second restart below is added to the same object.
        var carrier = starts[0].Bootstrap.GameObject;

        carrier.AddComponent<ReStart>();
        Host.Step(5);
        Assert.Equal(2, starts.Count);
        Assert.Same(starts[1].Bootstrap, Assert.Single(EngineObject.FindObjectsOfType<Bootstrap>()));
        Assert.Null(carrier.GetComponent<ReStart>());

        carrier.AddComponent<ReStart>();
        Host.Step(5);
        Assert.Equal(3, starts.Count);
        Assert.Same(starts[2].Bootstrap, Assert.Single(EngineObject.FindObjectsOfType<Bootstrap>()));
    }
}
