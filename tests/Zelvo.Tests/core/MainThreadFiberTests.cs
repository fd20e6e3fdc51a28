/*
 * Posts actions to MainThreadFiber from worker threads and from the test thread, which plays the
 * main thread, and checks when they run. A worker's post waits until Host.Step drives a frame,
 * while a post from the main thread runs inside the Execute call. The Coroutine has to be booted
 * before the fiber, which BootBoth takes care of. Failures inside actions are read back from the
 * engine console.
 */
using Engine;

namespace Zelvo.Tests.core;

public sealed class MainThreadFiberTests : EngineScope
{
    /// <summary>
    /// A plain list without locking, which relies on the posted actions running on the test thread
    /// and not on the workers.
    /// </summary>
    private readonly List<int> ran = [];
    private readonly Coroutine mCoroutine = new();
    private readonly MainThreadFiber fiber = new();

    private void BootBoth()
    {
        mCoroutine.Boot();
        fiber.Boot();
    }

    /// <summary>
    /// Joining the worker means its posts are complete before the test goes on, so the next
    /// Host.Step sees them all. An exception escaping the post itself would end the process, as
    /// nothing catches it on that thread.
    /// </summary>
    private static void OnWorker(Action post)
    {
        var worker = new Thread(() => post());
        worker.Start();
        worker.Join();
    }

    [Fact]
    public void Posts_from_a_worker_run_in_order_at_the_next_frame_and_a_failure_is_logged()
    {
        BootBoth();
        var workerThread = 0;

        OnWorker(() =>
        {
            workerThread = Environment.CurrentManagedThreadId;
            for (var i = 0; i < 10; i++)
            {
                // The loop variable is shared by all closures; without this copy the actions would
                // see its final value, 10.
                var n = i;
                MainThreadFiber.Execute(n == 2 ? () => throw new InvalidOperationException("third") : () => ran.Add(n));
            }
        });
        Assert.Empty(ran);
        Host.Step();

        // Action 2 throws, yet 3 to 9 still run in the same frame.
        Assert.Equal([0, 1, 3, 4, 5, 6, 7, 8, 9], ran);
        var error = Assert.Single(Console.Texts(ConsoleSeverity.Error));
        Assert.StartsWith("execute failed -> third Stack=", error);
        Assert.Contains(nameof(Posts_from_a_worker_run_in_order_at_the_next_frame_and_a_failure_is_logged), error);
        Assert.NotEqual(Environment.CurrentManagedThreadId, workerThread);
    }

    [Fact]
    public void Execute_on_the_main_thread_runs_inline_and_swallows_failures_into_the_log()
    {
        BootBoth();

        MainThreadFiber.Execute(() => ran.Add(1));
        MainThreadFiber.Execute(() => throw new InvalidOperationException("inline"));
        // A null action does not throw at the caller; it is logged through the same path as a
        // failing one.
        MainThreadFiber.Execute(null);

        Assert.Equal([1], ran);
        Assert.True(fiber.IsInMainThread);
        Assert.Collection(Console.Texts(ConsoleSeverity.Error),
            e => Assert.StartsWith("execute failed -> inline Stack=", e),
            e => Assert.StartsWith("execute failed -> A null action was posted.", e));
    }

    [Fact]
    public void An_action_posting_from_the_main_thread_runs_the_inner_one_nested()
    {
        BootBoth();

        OnWorker(() => MainThreadFiber.Execute(() =>
        {
            ran.Add(1);
            // The outer action already runs on the main thread, so this one runs at once. Had it
            // been queued, the order would be 1, 3, 2.
            MainThreadFiber.Execute(() => ran.Add(2));
            ran.Add(3);
        }));
        Host.Step();

        Assert.Equal([1, 2, 3], ran);
    }

    [Fact]
    public void After_UnLoad_queued_actions_are_discarded_and_later_posts_dropped()
    {
        BootBoth();
        OnWorker(() => MainThreadFiber.Execute(() => ran.Add(1)));

        fiber.UnLoad();
        // The first action was queued while the fiber was live; this one and the next come after
        // UnLoad, and even the main-thread post is dropped instead of run inline.
        OnWorker(() => MainThreadFiber.Execute(() => ran.Add(2)));
        MainThreadFiber.Execute(() => ran.Add(3));
        Host.Step(2);

        Assert.Empty(ran);
        Assert.Empty(Console.Entries);
    }

    [Fact]
    public void Without_a_booted_dispatcher_posts_are_dropped_silently()
    {
        MainThreadFiber.Execute(() => ran.Add(1));
        OnWorker(() => MainThreadFiber.Execute(() => ran.Add(2)));

        Assert.Empty(ran);
        Assert.Empty(Console.Entries);
    }

    [Fact]
    public void The_drain_survives_StopAll_and_runs_every_frame()
    {
        BootBoth();

        Coroutine.StopAll();
        // One post before each of two frames shows that the drain keeps going after StopAll, not
        // just for a single pass.
        OnWorker(() => MainThreadFiber.Execute(() => ran.Add(1)));
        Host.Step();
        OnWorker(() => MainThreadFiber.Execute(() => ran.Add(2)));
        Host.Step();

        Assert.Equal([1, 2], ran);
    }

    [Fact]
    public void Booting_needs_the_routine_runner_first()
    {
        // The failed boot leaves the fiber usable, since BootBoth then boots the same instance.
        Assert.Throws<InvalidOperationException>(fiber.Boot);

        BootBoth();
        Assert.Equal("MainThreadFiber", fiber.Name);
    }

    [Fact]
    public void Posts_from_several_threads_all_run_once()
    {
        BootBoth();
        const int threads = 4, perThread = 2_000;
        var ran = new int[threads * perThread];

        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            for (var i = 0; i < perThread; i++)
            {
                // Each action owns one slot, so thread 3 at step 5 uses 3 * 2000 + 5 = 6005. A
                // lost post would leave 0 there and a doubled one 2.
                var slot = t * perThread + i;
                MainThreadFiber.Execute(() => ran[slot]++);
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        while (workers.Any(w => w.IsAlive)) Host.Step();
        // Workers may post after the last step in the loop, so one more frame drains what is left
        // once they have ended.
        Host.Step();

        Assert.All(ran, count => Assert.Equal(1, count));
    }
}
