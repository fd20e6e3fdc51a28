/*
 * Drives a loader from Lua through its whole life: get, chained setup, start, put back and
 * clean-up. The callbacks append to one table, so their order shows in its entries. Afterwards the
 * test checks that the engine holds no more script functions.
 */
using Engine.Scripting;

namespace Zelvo.Tests.assets;

public sealed class LoaderScriptingTests : LoaderScope
{
    [Fact]
    public void Scripts_get_chain_start_and_put_back_loaders_by_type_token()
    {
        ScriptTypes.Register(typeof(AssetLoaderPool).Assembly);
        // InstantLoader lives in the test assembly, which needs its own registration before
        // scripts can name the type.
        ScriptTypes.Register(typeof(InstantLoader).Assembly);
        using var env = new LuaEnvironment();

        var results = env.DoString("""
            local Pool = Zelvo.AssetLoaderPool
            local seen = {}
            local function onFinish(loader) seen[#seen + 1] = loader.Result end
            local loader = Pool.Get(Zelvo.Tests.assets.InstantLoader, "ui/title")
            local function onDisposing(l) seen[#seen + 1] = "disposing " .. l.Uri end
            local function onDisposed() seen[#seen + 1] = "disposed" end
            loader:AsSync():OnFinish(onFinish):OnDisposing(onDisposing)
            loader.Disposed:Add(onDisposed)
            local removed = function() seen[#seen + 1] = "removed" end
            loader:AddFinishCallback(removed)
            loader:RemoveFinishCallback(removed)
            loader:FluntStart()
            local mode = loader.Mode == Zelvo.LoadMode.Sync
            Pool.Put(loader)
            local parked = loader.IsReadyForDisposal
            Pool.CleanupAll()
            loader.Disposing:Remove(onDisposing)
            loader.Disposed:Remove(onDisposed)
            return seen[1], seen[2], seen[3], mode, parked, loader.IsDisposed
            """);

        // Had the removed callback run, "removed" would take one of the first three places.
        Assert.Equal<object?>(["loaded ui/title", "disposing ui/title", "disposed", true, true, true], results);
        // Released delegates are only counted once their finalizers have run, so collection must
        // come before the check.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.True(env.AllDelegatesReleased);
    }
}
