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
    private const int Producers = 4;

    private readonly ConcurrentQueue<Action> mPlainQueue = new();
    private readonly Action mCount;
    private Coroutine mCoroutine = null!;
    private MainThreadFiber mFiber = null!;
    private int mRun;

    public MainThreadFiberBench() => mCount = () => mRun++;

    [GlobalSetup]
    public void BootDispatcher()
    {
        _ = new HeadlessHost();
        mCoroutine = new Coroutine();
        mCoroutine.Boot();
        mFiber = new MainThreadFiber();
        mFiber.Boot();
    }

    [GlobalCleanup]
    public void UnloadDispatcher()
    {
        mFiber.UnLoad();
        mCoroutine.UnLoad();
    }

    [Benchmark(Baseline = true)]
    public int ConcurrentQueuePostAndDrain()
    {
        mRun = 0;
        var producers = StartProducers(() => mPlainQueue.Enqueue(mCount));
        var frames = 0;
        while (mRun < ActionCount)
        {
            while (mPlainQueue.TryDequeue(out var action)) action();
            frames++;
        }
        JoinAll(producers);
        return frames;
    }

    [Benchmark]
    public int MainThreadFiberPostAndDrain()
    {
        mRun = 0;
        var producers = StartProducers(() => MainThreadFiber.Execute(mCount));
        var frames = 0;
        while (mRun < ActionCount)
        {
            mFiber.Drain();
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
