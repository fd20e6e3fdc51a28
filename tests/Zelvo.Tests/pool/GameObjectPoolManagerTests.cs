/*
 * Covers the manager that owns the pools: booting, looking pools up by id, routing returned
 * objects, clearing and unloading. The base class has already booted one manager, and each test
 * creates pools on it with explicit ids. Destruction lands at the end of a frame, so tests that
 * check for dead objects step the host first.
 */
using Engine;

namespace Zelvo.Tests.pool;

public sealed class GameObjectPoolManagerTests : PoolScope
{
    [Fact]
    public void Booting_makes_a_surviving_root_and_a_second_boot_only_warns()
    {
        // The base class booted this manager already, so this is the second boot.
        Manager.Boot();

        Assert.Equal(["Module 'GameObjectPoolManager' has been Booted"], Console.Texts(ConsoleSeverity.Warning));
        Assert.Same(Manager, GameObjectPoolManager.Instance);
        Assert.Equal("GameObjectPoolManager", Manager.Name);
        var pool = Manager.Create(1, Template, 1, autoActive: true);
        var root = pool.Root.Parent!.GameObject;
        Assert.Equal("GameObjectPoolManager", root.Name);
        // The root sits outside the active scene, so loading another scene does not take the pools
        // with it.
        Assert.NotEqual(SceneManager.GetActiveScene(), root.Scene);
    }

    [Fact]
    public void Put_routes_by_pool_id_and_warns_when_the_pool_is_gone()
    {
        var pool = Manager.Create(42, Template, 1, autoActive: false);
        var instance = Manager.Get(42)!;
        Manager.Put(instance);
        Assert.False(pool.IsInUse());

        // The instance still carries the marker with id 42 after its pool is deleted, so the
        // manager finds no pool for it, warns with the object as context and leaves it switched
        // on.
        instance = Manager.Get(42)!;
        Manager.DeletePool(42);
        Manager.Put(instance);

        var warning = Assert.Single(Console.Entries, e => e.Severity == ConsoleSeverity.Warning);
        Assert.Equal("No pool available with name: 42", warning.Text);
        Assert.Same(instance, warning.Context);
        Assert.True(instance.ActiveSelf);
        Assert.Null(Manager.GetPool(42));
        Assert.Null(Manager.Get(42));
    }

    [Fact]
    public void Putting_an_object_without_a_pool_marker_warns_and_does_nothing()
    {
        var stranger = new GameObject("Stranger");

        Manager.Put(stranger);

        Assert.Equal(["Not a pooled object: Stranger"], Console.Texts(ConsoleSeverity.Warning));
        Assert.True(stranger.ActiveSelf);
    }

    /// <summary>
    /// Pool 1 has one instance out and one idle, so it loses the idle one but stays registered.
    /// Pool 2 has nothing out, so it is removed and its root destroyed.
    /// </summary>
    [Fact]
    public void ClearAll_empties_every_pool_and_deletes_those_with_nothing_in_use()
    {
        var busy = Manager.Create(1, Template, 2, autoActive: true);
        var idle = Manager.Create(2, Template, 2, autoActive: true);
        Manager.Get(1);

        Manager.ClearAll();
        Host.Step();

        Assert.Same(busy, Manager.GetPool(1));
        Assert.Equal(0, busy.IdleCount);
        Assert.Null(Manager.GetPool(2));
        Assert.False(EngineObject.IsAlive(idle.Root));
    }

    /// <summary>
    /// The id leads to the new pool from now on, but the old root and its two instances are not
    /// destroyed. A caller who wants them gone must delete the old pool first.
    /// </summary>
    [Fact]
    public void Create_with_a_taken_id_replaces_the_pool_and_leaves_the_old_one_in_the_scene()
    {
        var old = Manager.Create(5, Template, 2, autoActive: true);

        var replacement = Manager.Create(5, Template, 1, autoActive: true);
        Host.Step();

        Assert.Same(replacement, Manager.GetPool(5));
        Assert.True(EngineObject.IsAlive(old.Root));
        Assert.Equal(2, old.Root.ChildCount);
    }

    [Fact]
    public void UnLoad_clears_the_pools_destroys_the_root_and_forgets_the_instance()
    {
        var pool = Manager.Create(1, Template, 1, autoActive: true);
        var root = pool.Root.Parent!.GameObject;

        Manager.UnLoad();
        Host.Step();

        Assert.Null(GameObjectPoolManager.Instance);
        Assert.False(EngineObject.IsAlive(root));
        Assert.Empty(Console.Texts(ConsoleSeverity.Error));
    }

    /// <summary>
    /// Unloading still has to forget the instance when the root is already dead, and it reports the
    /// loss as an error instead of throwing.
    /// </summary>
    [Fact]
    public void UnLoad_with_its_root_destroyed_from_outside_reports_it()
    {
        var root = Manager.Create(1, Template, 1, autoActive: true).Root.Parent!.GameObject;
        DestroyNow(root);

        Manager.UnLoad();

        Assert.Equal(["GameObjectPool Root destroyed"], Console.Texts(ConsoleSeverity.Error));
        Assert.Null(GameObjectPoolManager.Instance);
    }
}
