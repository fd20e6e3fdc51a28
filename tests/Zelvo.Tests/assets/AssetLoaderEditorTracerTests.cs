/*
 * Checks the scene objects that mirror live loaders: a root named AssetLoaders, a group per loader
 * type with its count in the name, and a mirror per loader. The tests call Trace on their own
 * tracer, because the pool does not trace here. The root is shared static state, which is why
 * Dispose calls Unload before the base class cleans up.
 */
using Engine;

namespace Zelvo.Tests.assets;

public sealed class AssetLoaderEditorTracerTests : LoaderScope
{
    private readonly AssetLoaderEditorTracer tracer = new();

    public override void Dispose()
    {
        AssetLoaderEditorTracer.Unload();
        base.Dispose();
    }

    [Fact]
    public void Mirrors_live_loaders_per_type_and_drops_them_once_disposed()
    {
        var kept = Fake("bundles/a");
        var dropped = Fake("bundles/b");
        tracer.Trace(kept);
        tracer.Trace(dropped);
        var root = GameObject.Find("AssetLoaders")!;
        var group = root.Transform.GetChild(0);
        Assert.Equal("FakeLoader (2)", group.Name);
        Assert.NotEqual(SceneManager.GetActiveScene(), root.Scene);

        // Asking for the same uri again adds no loader but raises its count to 2, which the mirror
        // must show.
        Fake("bundles/a");
        // This gives up the last reference and disposes the loader at once. The group and mirrors
        // are checked after the host has stepped.
        AssetLoaderPool.Put(dropped, immediately: true);
        Host.Step(2);

        Assert.Equal("FakeLoader (1)", group.Name);
        var mirror = Assert.Single(group.GameObject.GetComponentsInChildren<AssetLoaderMirror>());
        Assert.Equal("bundles/a", mirror.Name);
        Assert.Equal(2, mirror.RefCount);
    }

    [Fact]
    public void Unload_forgets_the_root_so_the_next_trace_starts_a_new_one()
    {
        tracer.Trace(Fake("a"));
        var first = GameObject.Find("AssetLoaders");

        AssetLoaderEditorTracer.Unload();
        tracer.Trace(Fake("b"));

        // Unload forgets the first root without destroying it, so both mirrors exist, under
        // different roots.
        Assert.Equal(2, EngineObject.FindObjectsOfType<AssetLoaderMirror>().Length);
        Assert.NotSame(first, EngineObject.FindObjectsOfType<AssetLoaderMirror>()[1].Transform.Root.GameObject);
    }

    [Fact]
    public void The_pool_traces_nothing_outside_the_editor()
    {
        Fake("a");

        Assert.Null(GameObject.Find("AssetLoaders"));
    }
}
