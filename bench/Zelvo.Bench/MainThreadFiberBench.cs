/*
 * Times how long one thread takes to run a million posted actions while four producer threads are
 * still posting them, once through a ConcurrentQueue and once through MainThreadFiber. Both
 * benchmarks post the same cached delegate, which increments run, and loop until run reaches
 * ActionCount. The returned number is how many drain passes that took. The dispatcher needs the
 * headless host and a booted Coroutine first, which the global setup provides.
 */
using System.Collections.Concurrent;
using BenchmarkDotNet.Attributes;
using Engine.Host;

namespace Zelvo.Bench;

/// <summary>
/// One million actions posted from four threads while the main thread drains once per frame, through the
/// dispatcher and through a plain concurrent queue.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 20)]
public class MainThreadFiberBench
{
    private const int ActionCount = 1_000_000;
    /// <summary>
    /// Must divide ActionCount evenly: 4 threads post 250,000 each. With 3, just 999,999 actions
    /// would arrive and the drain loops would never end.
    /// </summary>
    private const int Producers = 4;

    private readonly ConcurrentQueue<Action> plainQueue = new();
    private readonly Action count;
    private Coroutine mCoroutine = null!;
    private MainThreadFiber fiber = null!;
    private int run;

    public MainThreadFiberBench() => count = () => run++;

    [GlobalSetup]
    public void BootDispatcher()
    {
        _ = new HeadlessHost();
        mCoroutine = new Coroutine();
        mCoroutine.Boot();
        fiber = new MainThreadFiber();
        fiber.Boot();
    }

    [GlobalCleanup]
    public void UnloadDispatcher()
    {
        fiber.UnLoad();
        mCoroutine.UnLoad();
    }

    [Benchmark(Baseline = true)]
    public int ConcurrentQueuePostAndDrain()
    {
        // Reset before the producers start, since the loop below compares run with the full count.
        run = 0;
        var producers = StartProducers(() => plainQueue.Enqueue(count));
        var frames = 0;
        while (run < ActionCount)
        {
            while (plainQueue.TryDequeue(out var action)) action();
            frames++;
        }
        JoinAll(producers);
        return frames;
    }

    [Benchmark]
    public int MainThreadFiberPostAndDrain()
    {
        run = 0;
        var producers = StartProducers(() => MainThreadFiber.Execute(count));
        var frames = 0;
        while (run < ActionCount)
        {
            fiber.Drain();
            frames++;
        }
        JoinAll(producers);
        return frames;
    }

    private static Thread[] StartProducers(Action post)
    {
        var producers = new Thread[Producers];
        for (var p = 0; p < Producers; p++)
        {
            producers[p] = new Thread(() =>
            {
                for (var i = 0; i < ActionCount / Producers; i++) post();
            });
            producers[p].Start();
        }
        return producers;
    }

    private static void JoinAll(Thread[] threads)
    {
        foreach (var thread in threads) thread.Join();
    }
}
