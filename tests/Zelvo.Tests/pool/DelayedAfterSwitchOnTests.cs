/*
 * Checks the two components that act a set time after their object is switched on: one gives the
 * object back to its pool, the other destroys it. The tests place an object at a known game time,
 * step the host in half seconds and look at its state around the deadline. Game time stands at
 * zero until a test steps the host, which is why most of them take a short first frame.
 */
using Engine;

namespace Zelvo.Tests.pool;

public sealed class DelayedAfterSwitchOnTests : PoolScope
{
    /// <summary>Steps of 0.5 s after a first frame of 0.25 s keep every game time exact.</summary>
    private const float Step = 0.5f;

    /// <summary>
    /// The component goes on the template before the instance is made, so the copy carries it. The
    /// instance is then detached because the pool's root is inactive, and under it the timer would
    /// not run.
    /// </summary>
    private GameObject InUseWithRecovery(float delay)
    {
        Template.AddComponent<DelayRecovery>().delay = delay;
        var instance = Template.GetFromPool()!;
        instance.Transform.SetParent(null);
        return instance;
    }

    /// <summary>
    /// Switched on at 0.25 with a delay of 2, the object has waited exactly 2.0 s after four steps
    /// and stays out; the fifth makes 2.5 s and returns it. A delay of 0 turns the return off.
    /// </summary>
    [Theory]
    [InlineData(2f, 4, false)]
    [InlineData(2f, 5, true)]
    [InlineData(0f, 20, false)]
    public void DelayRecovery_returns_its_object_only_once_strictly_more_than_the_delay_has_passed(float delay, int steps, bool returned)
    {
        Host.Step(1, 0.25f);
        var instance = InUseWithRecovery(delay);

        Host.Step(steps, Step);

        Assert.Equal(returned, instance.GetComponent<PoolGameObject>()!.IsPooled);
        Assert.Equal(!returned, instance.ActiveSelf);
    }

    [Fact]
    public void DelayRecovery_restarts_its_timer_at_the_next_switch_on()
    {
        Host.Step(1, 0.25f);
        var instance = InUseWithRecovery(1f);
        Host.Step(3, Step);
        Assert.True(instance.GetComponent<PoolGameObject>()!.IsPooled);

        Assert.Same(instance, Template.GetFromPool());
        // The instance is under the inactive root again after its return, so it must be detached a
        // second time.
        instance.Transform.SetParent(null);
        Host.Step(2, Step);
        Assert.False(instance.GetComponent<PoolGameObject>()!.IsPooled);
        Host.Step(1, Step);
        Assert.True(instance.GetComponent<PoolGameObject>()!.IsPooled);
    }

    [Fact]
    public void A_switch_on_at_game_time_zero_leaves_the_timer_stopped()
    {
        var instance = InUseWithRecovery(1f);

        Host.Step(10, Step);

        Assert.False(instance.GetComponent<PoolGameObject>()!.IsPooled);
    }

    /// <summary>
    /// Ten steps last 5 s, five times the delay, so a timer that kept running after its first try
    /// would warn again.
    /// </summary>
    [Fact]
    public void DelayRecovery_on_an_object_from_no_pool_warns_once()
    {
        Host.Step(1, 0.25f);
        new GameObject("Loose").AddComponent<DelayRecovery>().delay = 1f;

        Host.Step(10, Step);

        Assert.Equal(["Not a pooled object: Loose"], Console.Texts(ConsoleSeverity.Warning));
    }

    [Fact]
    public void DelayDestroy_destroys_its_object_after_the_delay()
    {
        Host.Step(1, 0.25f);
        var obj = new GameObject("Spark");
        obj.AddComponent<DelayDestroy>().delay = 1f;

        Host.Step(2, Step);
        Assert.True(EngineObject.IsAlive(obj));
        Host.Step(1, Step);
        Assert.False(EngineObject.IsAlive(obj));
    }
}
