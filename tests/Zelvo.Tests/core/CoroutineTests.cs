/*
 * Tests the Coroutine module, which runs enumerators on a runner object in the headless engine
 * supplied by EngineScope. Most tests boot a module, start routines that append to the shared
 * steps list, advance frames with Host.Step and compare the list, so the order of entries is the
 * evidence. StartNew and Stop need a booted module, while StopAll without a runner only reports to
 * the console.
 */
using System.Collections;
using Engine;

namespace Zelvo.Tests.core;

public sealed class CoroutineTests : EngineScope
{
    private readonly List<string> steps = [];

    private Coroutine Booted()
    {
        var module = new Coroutine();
        module.Boot();
        return module;
    }

    /// <summary>
    /// Being an iterator, it adds nothing until it is advanced. With 2 frames it records name0,
    /// name1 and then the end entry. With 0 frames it never waits and records just the end.
    /// </summary>
    private IEnumerator Steps(string name, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            steps.Add(name + i);
            yield return null;
        }
        steps.Add(name + " end");
    }

    private IEnumerator Outer()
    {
        steps.Add("outer");
        yield return Steps("inner", 2);
        steps.Add("outer end");
    }

    [Fact]
    public void Booting_twice_warns_once_and_keeps_one_surviving_runner_object()
    {
        var module = Booted();

        module.Boot();

        // Comparing the whole list also rules out any further warning, so the second Boot accounts
        // for exactly one.
        Assert.Equal(["Module 'Coroutine' has been Booted"], Console.Texts(ConsoleSeverity.Warning));
        var runner = Assert.Single(EngineObject.FindObjectsOfType<Coroutine.CoroutineRunner>());
        Assert.Equal("CoroutineRunner", runner.GameObject.Name);
        Assert.Same(module, Coroutine.Instance);
        Assert.Equal("Coroutine", module.Name);
        // The runner's object lives outside the active scene, so unloading that scene does not
        // take it along.
        Assert.NotEqual(SceneManager.GetActiveScene(), runner.GameObject.Scene);
    }

    /// <summary>
    /// Starting runs straight through the outer routine into the nested one until its first yield,
    /// giving outer and inner0 before any frame. The five steps are more than the routine needs, so
    /// a second completion would show in the count.
    /// </summary>
    [Fact]
    public void Steps_up_to_the_first_wait_run_inside_StartNew_and_onComplete_runs_once_after_the_last()
    {
        Booted();
        var completions = 0;

        Coroutine.StartNew(Outer(), () => { completions++; steps.Add("complete"); });

        Assert.Equal(["outer", "inner0"], steps);
        Host.Step(5);
        Assert.Equal(["outer", "inner0", "inner1", "inner end", "outer end", "complete"], steps);
        Assert.Equal(1, completions);
    }

    /// <summary>
    /// With no yield, the end entry and the callback both happen before StartNew returns, and the
    /// handle it returns is already finished. The later steps check that the callback is not
    /// repeated.
    /// </summary>
    [Fact]
    public void A_routine_that_never_waits_completes_inside_StartNew()
    {
        Booted();
        var completions = 0;

        var handle = Coroutine.StartNew(Steps("sync", 0), () => completions++);

        Assert.Equal(["sync end"], steps);
        Assert.Equal(1, completions);
        Assert.False(handle.IsRunning);
        Host.Step(2);
        Assert.Equal(1, completions);
    }

    /// <summary>
    /// The handle belongs to the outer routine, yet inner1 never appears, so the stop reaches the
    /// enumerator it is waiting on.
    /// </summary>
    [Fact]
    public void Stopping_the_handle_stops_the_nested_routine_and_skips_onComplete()
    {
        Booted();
        var completed = false;
        var handle = Coroutine.StartNew(Outer(), () => completed = true);

        Coroutine.Stop(handle);
        Host.Step(5);

        Assert.Equal(["outer", "inner0"], steps);
        Assert.False(completed);
        Assert.False(handle.IsRunning);
    }

    /// <summary>
    /// Here the awaited routine was started on its own and has its own handle. Stopping the waiter
    /// still ends it, so awaited0, recorded inside StartNew, stays the only entry.
    /// </summary>
    [Fact]
    public void Stopping_a_handle_that_waits_on_another_routine_stops_that_one_too()
    {
        Booted();
        var other = Coroutine.StartNew(Steps("awaited", 3));
        var handle = Coroutine.StartNew(WaitOn(other));

        Coroutine.Stop(handle);
        Host.Step(5);

        Assert.Equal(["awaited0"], steps);
        Assert.False(other.IsRunning);
    }

    private static IEnumerator WaitOn(Routine other)
    {
        yield return other;
    }

    [Fact]
    public void StopAll_stops_every_routine_on_the_runner()
    {
        Booted();
        var first = Coroutine.StartNew(Steps("a", 3));
        var second = Coroutine.StartNew(Steps("b", 3));

        Coroutine.StopAll();
        Host.Step(3);

        Assert.Equal(["a0", "b0"], steps);
        Assert.False(first.IsRunning || second.IsRunning);
    }

    /// <summary>
    /// The order matters: StartNew fails before boot, Stop of null only warns while a module is
    /// booted, and UnLoad clears Instance, after which even a handle that was valid makes Stop
    /// throw.
    /// </summary>
    [Fact]
    public void Stop_of_null_warns_and_without_a_module_StartNew_and_Stop_fail()
    {
        Assert.Throws<InvalidOperationException>(() => Coroutine.StartNew(Steps("x", 1)));
        var module = Booted();
        var handle = Coroutine.StartNew(Steps("x", 1));

        Coroutine.Stop(null);
        module.UnLoad();

        Assert.Equal(["attemp to Stop the 'coroutine' which is null!"], Console.Texts(ConsoleSeverity.Warning));
        Assert.Null(Coroutine.Instance);
        Assert.Throws<InvalidOperationException>(() => Coroutine.StartNew(Steps("y", 1)));
        Assert.Throws<InvalidOperationException>(() => Coroutine.Stop(handle));
    }

    /// <summary>
    /// Covers two ways of having no runner: no module booted yet, and a booted module whose runner
    /// was destroyed. Each call writes one error although the log level is Off.
    /// </summary>
    [Fact]
    public void StopAll_without_a_runner_writes_straight_to_the_console_past_the_level()
    {
        Log.Level = LogLevel.Off;

        Coroutine.StopAll();
        Booted();
        // Destroyed at once because no frame is stepped before the next StopAll, which must
        // already find the runner gone.
        EngineObject.DestroyImmediate(EngineObject.FindObjectOfType<Coroutine.CoroutineRunner>());
        Coroutine.StopAll();

        Assert.Equal(["Coroutine destroyed", "Coroutine destroyed"], Console.Texts(ConsoleSeverity.Error));
    }

    [Fact]
    public void UnLoad_stops_the_routines_and_destroys_the_runner_but_not_its_object()
    {
        var module = Booted();
        var handle = Coroutine.StartNew(Steps("a", 3));
        // The reference is taken before unloading, since a search afterwards could not return the
        // destroyed runner for the checks below.
        var runner = EngineObject.FindObjectOfType<Coroutine.CoroutineRunner>()!;

        module.UnLoad();
        Host.Step();

        Assert.False(handle.IsRunning);
        Assert.True(runner.IsNull());
        // Only the component is destroyed and its GameObject stays alive. The empty error list
        // shows that unloading does not trigger the StopAll message for a missing runner.
        Assert.False(runner.GameObject.IsNull());
        Assert.Empty(Console.Texts(ConsoleSeverity.Error));
    }

    private sealed class OtherHost : Behaviour;

    /// <summary>
    /// UnLoad has already ended the old routine, so old1 never appears. Passing its handle to the
    /// new module must not disturb the new routine, and the foreign one, started on another
    /// behaviour, must also run to its end.
    /// </summary>
    [Fact]
    public void Handles_of_an_earlier_runner_or_another_behaviour_are_left_alone()
    {
        var first = Booted();
        var stale = Coroutine.StartNew(Steps("old", 3));
        first.UnLoad();
        Booted();
        var current = Coroutine.StartNew(Steps("new", 1));
        var foreign = new GameObject("other").AddComponent<OtherHost>().StartRoutine(Steps("foreign", 1));

        Coroutine.Stop(stale);
        Coroutine.Stop(foreign);
        Host.Step(2);

        Assert.Equal(["old0", "new0", "foreign0", "new end", "foreign end"], steps);
        Assert.False(current.IsRunning || foreign.IsRunning);
    }

    /// <summary>
    /// Assert.Same compares references, so the factory must hand out one shared instance for equal
    /// requests, including two calls for 0.5 seconds. For the realtime wait only the type is
    /// checked.
    /// </summary>
    [Fact]
    public void Wait_forwards_come_from_the_factory()
    {
        Assert.Same(YielderFactory.WaitForEndOfFrame(), Coroutine.WaitForEndOfFrame());
        Assert.Same(YielderFactory.WaitForFixedUpdate(), Coroutine.WaitForFixedUpdate());
        Assert.Same(YielderFactory.WaitForSeconds(0.5f), Coroutine.WaitForSeconds(0.5f));
        Assert.IsType<WaitForSecondsRealtime>(Coroutine.WaitForSecondsRealtime(1f));
    }
}
