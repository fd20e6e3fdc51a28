/*
 * Exercises the pool shortcuts on scene objects, from C# and from Lua. They pass through the
 * booted pool manager and key each pool by the template's instance id, so the tests look that pool
 * up on the manager to see what a shortcut did. Without a booted manager the shortcuts throw
 * instead of creating one.
 */
using Engine;
using Engine.Scripting;

namespace Zelvo.Tests.pool;

public sealed class GameObjectExtensionPoolTests : PoolScope
{
    [Fact]
    public void GetFromPool_makes_a_pool_of_one_keyed_by_the_template_id_and_grows_it_by_one()
    {
        var first = Template.GetFromPool()!;
        var pool = Manager.GetPool(Template.InstanceId)!;
        Assert.Equal(0, pool.IdleCount);
        Assert.Equal(Template.InstanceId, first.GetComponent<PoolGameObject>()!.PoolId);

        // The first call took the pool's single instance, so this one has to grow it. Both copies
        // stay under the root while in use, hence two children.
        var second = Template.GetFromPool()!;

        Assert.NotSame(first, second);
        Assert.Equal(2, pool.InUseCount);
        Assert.Equal(2, pool.Root.ChildCount);
    }

    /// <summary>
    /// The second call asks for 10 but gets the same id back, and the idle count stays 3: the size
    /// counts only when the pool is new.
    /// </summary>
    [Fact]
    public void CreatePool_keeps_an_existing_pool_and_the_other_shortcuts_reach_it()
    {
        var id = Template.CreatePool(3);
        Assert.Equal(id, Template.CreatePool(10));
        var pool = Manager.GetPool(id)!;
        Assert.Equal(3, pool.IdleCount);

        var instance = Template.GetFromPool()!;
        instance.ReturnToPool();
        Assert.False(pool.IsInUse());

        Template.ClearPool();
        Assert.Equal(0, pool.IdleCount);

        Template.DeletePool();
        Assert.Null(Manager.GetPool(id));
    }

    [Fact]
    public void The_shortcuts_refuse_clearly_without_a_booted_manager()
    {
        Manager.UnLoad();

        var error = Assert.Throws<InvalidOperationException>(() => Template.GetFromPool());
        Assert.Equal("Module 'GameObjectPoolManager' is not booted.", error.Message);
        Assert.Throws<InvalidOperationException>(GameObjectExtension.ClearAll);
    }

    [Fact]
    public void Scripts_reach_the_shortcuts_as_methods_of_scene_objects()
    {
        // Lua can resolve the Zelvo names only after the assembly's types are registered.
        ScriptTypes.Register(typeof(GameObjectPoolManager).Assembly);
        using var env = new LuaEnvironment();
        env.Global.Set("prefab", Template);

        var results = env.DoString("""
            local id = Zelvo.GameObjectExtension.CreatePool(prefab, 2)
            local instance = prefab:GetFromPool()
            instance:ReturnToPool()
            Zelvo.GameObjectExtension.ClearAll()
            return id
            """);

        // Lua integers come back as long, so the id is widened before comparing. The instance was
        // returned before ClearAll, which therefore deletes the pool.
        Assert.Equal<object?>([(long)Template.InstanceId], results);
        Assert.Null(Manager.GetPool(Template.InstanceId));
    }
}
