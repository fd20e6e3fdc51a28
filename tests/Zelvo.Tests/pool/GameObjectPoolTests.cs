/*
 * Tests a single pool directly, without going through the manager. A pool makes copies of its
 * template under an inactive root, hands them out with Get and takes them back with Put, and a
 * marker component on each copy records its pool id and whether it is idle. The tests follow the
 * idle count, the in-use count and the root's children through growth, outside destruction, double
 * returns and disposal. Instances stay under the inactive root when handed out, so a test that
 * needs one to outlive the root detaches it first.
 */
using Engine;

namespace Zelvo.Tests.pool;

public sealed class GameObjectPoolTests : PoolScope
{
    /// <summary>
    /// The id 7 is what the markers on the copies are checked against.
    /// </summary>
    private GameObjectPool NewPool(int count, PoolInflationType growth = PoolInflationType.Increment) =>
        new(7, Template, new GameObject("Pools").Transform, count, growth);

    /// <summary>
    /// Sizes below one are raised to one, so 0 and -3 both give a single idle instance, while 5 is
    /// taken as it is.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(-3, 1)]
    [InlineData(5, 5)]
    public void A_new_pool_holds_at_least_one_idle_switched_off_instance_under_its_inactive_root(int count, int idle)
    {
        var pool = NewPool(count);

        Assert.Equal(idle, pool.IdleCount);
        Assert.Equal("Coin", pool.Root.Name);
        Assert.False(pool.Root.GameObject.ActiveSelf);
        Assert.Equal("Pools", pool.Root.Parent!.Name);
        Assert.Equal(idle, pool.Root.ChildCount);
        for (var i = 0; i < idle; i++)
        {
            var instance = pool.Root.GetChild(i).GameObject;
            var pooled = instance.GetComponent<PoolGameObject>()!;
            Assert.True(pooled.IsPooled);
            Assert.Equal(7, pooled.PoolId);
            Assert.False(instance.ActiveSelf);
        }
        Assert.False(pool.IsInUse());
    }

    /// <summary>
    /// Idle instances come back last in, first out: second was put last, so it is handed out first.
    /// It is switched on itself but not active in the hierarchy, because its parent is still the
    /// inactive root; the caller has to move it.
    /// </summary>
    [Fact]
    public void Get_hands_out_the_last_put_instance_switched_on_and_left_under_the_root()
    {
        var pool = NewPool(2);
        var first = pool.Get()!;
        var second = pool.Get()!;

        pool.Put(first);
        pool.Put(second);
        var again = pool.Get()!;

        Assert.Same(second, again);
        Assert.True(again.ActiveSelf);
        Assert.False(again.ActiveInHierarchy);
        Assert.False(again.GetComponent<PoolGameObject>()!.IsPooled);
        Assert.Same(pool.Root, again.Transform.Parent);
        Assert.True(pool.IsInUse());
    }

    /// <summary>
    /// With three in use and none idle, Increment adds one, giving 4 made and 0 idle. Double adds
    /// as many as are in use, giving 6 made, of which one is handed out and 2 stay idle.
    /// </summary>
    [Theory]
    [InlineData(PoolInflationType.Increment, 4, 0)]
    [InlineData(PoolInflationType.Double, 6, 2)]
    public void An_empty_pool_with_three_in_use_grows_by_its_rule(PoolInflationType growth, int made, int idleAfter)
    {
        var pool = NewPool(3, growth);
        for (var i = 0; i < 3; i++) pool.Get();

        var grown = pool.Get();

        Assert.NotNull(grown);
        Assert.Equal(made, pool.Root.ChildCount);
        Assert.Equal(idleAfter, pool.IdleCount);
        Assert.Equal(4, pool.InUseCount);
    }

    /// <summary>
    /// Doubling zero would add nothing and leave Get empty-handed, so growth is at least one. The
    /// idle instance is lost either through Clear or by destruction behind the pool's back.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_double_pool_with_nothing_in_use_and_nothing_idle_grows_by_one(bool destroyedFromOutside)
    {
        var pool = NewPool(1, PoolInflationType.Double);
        if (destroyedFromOutside) DestroyNow(pool.Root.GetChild(0).GameObject);
        else pool.Clear();
        Host.Step();

        var instance = pool.Get();

        Assert.True(EngineObject.IsAlive(instance));
        Assert.Equal(0, pool.IdleCount);
        Assert.Equal(1, pool.InUseCount);
    }

    [Fact]
    public void Get_skips_idle_instances_destroyed_from_outside()
    {
        var pool = NewPool(2);
        var lower = pool.Get()!;
        var top = pool.Get()!;
        pool.Put(lower);
        pool.Put(top);

        // The top entry is now dead, so Get must drop it and go on to the one below. Both entries
        // are used up by that single call, which leaves no idle instance.
        DestroyNow(top);

        Assert.Same(lower, pool.Get());
        Assert.Equal(0, pool.IdleCount);
    }

    [Fact]
    public void Instances_in_use_destroyed_from_outside_stop_counting()
    {
        var pool = NewPool(1, PoolInflationType.Double);
        var a = pool.Get()!;
        var b = pool.Get()!;

        // This destruction is only queued; the frame that DestroyNow ends carries it out together
        // with the second one.
        EngineObject.Destroy(a);
        DestroyNow(b);

        Assert.False(pool.IsInUse());
        // Growth follows the live count. Had the two dead instances still counted, Double would
        // have added two and left one idle.
        pool.Get();
        Assert.Equal(1, pool.InUseCount);
        Assert.Equal(0, pool.IdleCount);
    }

    /// <summary>
    /// The second Put has to be ignored, since an instance listed as idle twice could be handed to
    /// two callers at once.
    /// </summary>
    [Fact]
    public void Putting_an_idle_instance_again_changes_nothing()
    {
        var pool = NewPool(1);
        var instance = pool.Get()!;

        pool.Put(instance);
        pool.Put(instance);

        Assert.Equal(0, pool.InUseCount);
        Assert.Equal(1, pool.IdleCount);
        Assert.Same(instance, pool.Get());
    }

    [Fact]
    public void Putting_an_object_that_never_came_from_a_pool_warns_and_leaves_it_alone()
    {
        var pool = NewPool(1);
        var stranger = new GameObject("Stranger");

        pool.Put(stranger);

        var warning = Assert.Single(Console.Entries, e => e.Severity == ConsoleSeverity.Warning);
        Assert.Equal("Not a pooled object: Stranger", warning.Text);
        Assert.Same(stranger, warning.Context);
        Assert.Null(stranger.Transform.Parent);
        Assert.True(stranger.ActiveSelf);
        Assert.Equal(1, pool.IdleCount);
    }

    [Fact]
    public void Clear_destroys_idle_instances_and_Dispose_the_root_while_instances_in_use_live_on()
    {
        var pool = NewPool(3);
        var inUse = pool.Get()!;
        // Detached from the root, so that disposing the pool does not destroy it along with its
        // parent.
        inUse.Transform.SetParent(null);
        var idle = pool.Root.GetChild(0).GameObject;

        pool.Clear();
        Host.Step();
        Assert.False(EngineObject.IsAlive(idle));
        Assert.Equal(0, pool.Root.ChildCount);

        pool.Dispose();
        Host.Step();
        Assert.False(EngineObject.IsAlive(pool.Root));
        Assert.True(EngineObject.IsAlive(inUse));
        // A disposed pool gives null instead of growing again.
        Assert.Null(pool.Get());
    }

    /// <summary>
    /// The template parameter accepts other engine objects at compile time, so a wrong kind is
    /// found out by the cast when the pool is built.
    /// </summary>
    [Fact]
    public void A_template_that_is_not_a_scene_object_is_an_invalid_cast()
    {
        Assert.Throws<InvalidCastException>(() => new GameObjectPool(1, Template.Transform, new GameObject().Transform, 1, PoolInflationType.Increment));
    }

    /// <summary>
    /// The strategy must be on the template before the pool is made, so that the copies carry it.
    /// The first "put" comes from filling the pool, before any caller is involved. The instance
    /// stays off even after Get because the template was off and this strategy does no switching.
    /// </summary>
    [Fact]
    public void A_strategy_on_the_template_replaces_switching_on_and_off()
    {
        Template.AddComponent<CountingStrategy>();
        var pool = NewPool(1);
        var idle = pool.Root.GetChild(0).GameObject;

        var instance = pool.Get()!;
        pool.Put(instance);

        var strategy = instance.GetComponent<CountingStrategy>()!;
        Assert.Same(idle, instance);
        Assert.Equal(["put", "get", "put"], strategy.Calls);
        Assert.Same(strategy, instance.GetComponent<PoolGameObject>()!.Strategy);
        Assert.False(instance.ActiveSelf);
    }

    public sealed class CountingStrategy : GameObjectPoolStrategy
    {
        /// <summary>
        /// Kept on the component, so the list read from an instance shows the calls made for that
        /// instance.
        /// </summary>
        public List<string> Calls { get; } = [];

        public override void OnGet(PoolGameObject obj) => Calls.Add("get");

        public override void OnPut(PoolGameObject obj, GameObjectPool pool) => Calls.Add("put");
    }
}
